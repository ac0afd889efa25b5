using Broadside.Battle;
using Broadside.Core;
using Broadside.Platform.Ads;
using Broadside.Platform.Analytics;
using Broadside.Platform.Audio;
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Scenes;
using Broadside.Scenes.Shared;
using Broadside.Screens;
using Broadside.Tests.Support;

namespace Broadside.Tests.Screens;

/// <summary>
/// The whole game, headless, in a small battle: the long-lived objects, a level driver with one layout per
/// campaign level (each <see cref="TimeLimit"/> long) and the real in-level screens; or, with <c>world</c>,
/// the real "GamePlay" scene of the chosen level and ship with its ships and sea. Ads load in 0.05 s and close
/// themselves once watched, as in any headless run.
/// </summary>
internal sealed class BattleRig : IDisposable
{
    public const string SceneName = "TestBattle";

    private readonly TempDir _dir = new();

    public BattleRig(bool freeMode = false, int level = 0, float timeLimit = 120f, Action<GameData>? record = null, double adFill = 1.0, bool world = false, string[]? extraOptions = null, int ship = 0)
    {
        var options = GameOptions.Parse(new[] { "--headless", "--data-dir", _dir.Path, "--ad-latency", "0.05", "--ad-fill", adFill.ToString(System.Globalization.CultureInfo.InvariantCulture) }.Concat(extraOptions ?? Array.Empty<string>()).ToArray(), out var error)
            ?? throw new InvalidOperationException(error);
        var log = new EngineLog();
        log.AddSink(Lines);
        (Runtime, Game) = GameApp.Create(options, log, _dir.Path, GameContext.DefaultContentDir())!.Value;
        record?.Invoke(Game.Record);
        Runtime.GetService<AnalyticsService>()!.DefaultInstance.ToString();
        Host = new HeadlessHost(Runtime);
        TimeLimit = timeLimit;
        Runtime.RegisterScene(SceneName, rt =>
        {
            CoreObjects.EnsureFor(rt, Game);
            var handler = new GamePlayHandler();
            for (var i = 0; i < 10; i++)
            {
                handler.GameLevels.Add(new Level { Time = TimeLimit, NumberOfEnemy = 3 });
            }

            handler.freeMode.Time = TimeLimit;
            rt.Add(new SceneObject("GamePlayHandler")).Add(handler);
            InLevelScreens.Build(rt, Game, out _);
        });

        // Into the battle through the registry the game uses; "GamePlay" itself builds the same screens.
        Host.Step();
        Manager.FreeMode = freeMode;
        Manager.SelectedLevel = level;
        Manager.SelectedShipIndex = ship;
        Runtime.LoadScene(world ? SceneNames.GamePlay : SceneName);
        Host.Step();
        Host.Step();
    }

    public MemoryLogSink Lines { get; } = new();

    public GameRuntime Runtime { get; }

    public GameContext Game { get; }

    public HeadlessHost Host { get; }

    public float TimeLimit { get; }

    public GameManager Manager => GameManager.instance!;

    public UIManager Screens => UIManager.instance!;

    public GamePlayHandler Battle => GamePlayHandler.instance!;

    public TimerScript Timer => Screens.Timerscript!.Get<TimerScript>()!;

    public LocalAdService Ads => Runtime.GetService<LocalAdService>()!;

    public AudioOutput Audio => Runtime.GetService<AudioOutput>()!;

    public string DataDir => _dir.Path;

    public int Count(string message) => Lines.Messages.Count(m => m == message);


    /// <summary>Presses the shown button bound to <paramref name="handler"/>, as a script's <c>press</c> does.</summary>
    public void Press(string handler)
    {
        var surface = Runtime.GetService<Broadside.Platform.Automation.IAutomationSurface>()!;
        var found = new List<SceneObject>();
        surface.FindButtons(handler, null, found);
        Assert.True(found.Count == 1, $"{found.Count} shown buttons bound to {handler}");
        Assert.True(surface.TryLocate(found[0], out var at), $"{found[0].Path} cannot be located");
        var input = Runtime.GetService<Broadside.Platform.Input.InputState>()!;
        input.InjectPress(at);
        Host.Step();
        input.InjectRelease(at);
        Host.Step();
    }

    /// <summary>Steps until the ad service has a rewarded video ready.</summary>
    public void WaitForRewardedVideo()
    {
        for (var i = 0; i < 600 && !Ads.IsReady(AdFormat.Rewarded, Broadside.Services.AdsManager.Instance!.RewardedAdUnitId); i++)
        {
            Host.Step();
        }
    }

    /// <summary>Steps until no full-window ad is up (headless ads close themselves once they allow it).</summary>
    public void WaitForFullScreenAdToClose()
    {
        for (var i = 0; i < 1200 && Ads.IsShowingFullScreen; i++)
        {
            Host.Step();
        }

        Assert.False(Ads.IsShowingFullScreen, "a full-window ad stayed up");
    }

    /// <summary>Presses a watch button and steps until its video has played and closed.</summary>
    public void WatchVideoFrom(string handler)
    {
        WaitForFullScreenAdToClose();
        WaitForRewardedVideo();
        Press(handler);
        Assert.True(Ads.IsShowingFullScreen && Ads.FullScreen.Format == AdFormat.Rewarded, "no rewarded video started");
        WaitForFullScreenAdToClose();
        Host.Step();
    }

    /// <summary>The analytics lines written so far.</summary>
    public string[] AnalyticsLines() => AnalyticsFile.Lines(Runtime);

    /// <summary>The stored record as the preference file holds it now.</summary>
    public string StoredRecord() => File.ReadAllText(Path.Combine(DataDir, "prefs.json"));

    public void Dispose()
    {
        Runtime.Shutdown();
        _dir.Dispose();
    }
}
