using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Broadside.Battle;
using Broadside.Content.Levels;
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Platform.Navigation;
using Broadside.Platform.Runtime;

namespace Broadside.Bench;

/// <summary>
/// One headless frame of a free-mode battle, for BenchmarkDotNet suites that compare one setting of it with N enemy ships: the real "GamePlay" scene of the free-mode
/// layout, its spawn points replaced by N points on open water round the vessel (laid over the built-in
/// file as a designer would with --content). The vessel is made unsinkable so the battle never ends; the
/// ships near it chase and fire, the rest patrol. The frame is the whole runtime step: physics, navigation,
/// the enemy driver and every behaviour and UI layout; nothing is drawn.
/// </summary>
public class BattleFleetFrame
{
    private GameRuntime _runtime = null!;
    private string _dir = "";
    private Broadside.Battle.BattleHud _hud = null!;

    [Params(10, 50, 200)]
    public int Ships { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "broadside-battle-bench-" + Environment.ProcessId + "-" + Ships);
        var overlay = Path.Combine(_dir, "content");
        BattleFleetBench.WriteFleetLayout(overlay, Ships);
        var options = GameOptions.Parse(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--content", overlay, "--scene", "GamePlay"], out var error)
            ?? throw new InvalidOperationException(error);
        var session = GameApp.Create(options, new EngineLog(), Path.Combine(_dir, "data"), GameContext.DefaultContentDir())
            ?? throw new InvalidOperationException("the battle did not boot");
        _runtime = session.Runtime;
        _runtime.Step(1f / 60f);
        GameManager.instance!.FreeMode = true;
        _runtime.LoadScene("GamePlay");
        for (var f = 0; f < 3; f++)
        {
            _runtime.Step(1f / 60f);
        }

        // Neither the vessel's end nor the clock's may end the battle while it is measured.
        if (GamePlayHandler.instance!.ObjectToChase?.Get<PlayerManager>() is { } vessel)
        {
            vessel.health = float.MaxValue;
        }

        var timer = _runtime.FindBehaviour<TimerScript>()!;
        timer.timeLeft = 1e7f;

        // Past the spawning, the first plans and the JIT: every ship under way.
        for (var f = 0; f < 600; f++)
        {
            _runtime.Step(1f / 60f);
        }

        _hud = Broadside.Battle.BattleHud.Of(_runtime)!;
        var ships = GamePlayHandler.instance!.EnemyRobot.Count(s => s is not null);
        var chasing = GamePlayHandler.instance.EnemyRobot.Count(s => s?.Get<EnemyScript>() is { currentState: EnemyScript.EnemyStates.Chasing });
        Console.WriteLine($"// {ships} ships, {chasing} chasing, {NavigationWorld.For(_runtime).PlansMade} plans made in 10 s; HUD: {_hud.RadarShips.Count} on the radar, {_hud.MarkersShown} edge markers");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A battle that ended while measured would have timed empty frames.
        var b = GamePlayHandler.instance!;
        Console.WriteLine($"// at the end: battle {(b.activeEnemy ? "still running" : "ENDED")}, {b.EnemyRobot.Count(s => s is { IsRemoved: false })} ships, {_runtime.Clock.Time:F0} s of game time");
        _runtime.Shutdown();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public void Frame() => _runtime.Step(1f / 60f);

    /// <summary>The battle HUD's own frame alone (radar dots and edge markers for every ship, the status, the keys), as the frame above runs it.</summary>
    [Benchmark]
    public void Hud() => _hud.Refresh();
}
