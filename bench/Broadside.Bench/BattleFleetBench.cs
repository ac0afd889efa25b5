using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Broadside.Battle;
using Broadside.Content.Levels;
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Platform.Navigation;
using Broadside.Platform.Runtime;

namespace Broadside.Bench;

/// <summary>
/// Whole headless frames of a free-mode battle with N enemy ships: the real "GamePlay" scene of the free-mode
/// layout, its spawn points replaced by N points on open water round the vessel (laid over the built-in file as a
/// designer would with --content). The vessel is made unsinkable and the clock long, so the battle never ends;
/// the ships near it chase and fire, the rest patrol. A frame is the whole runtime step: physics, navigation, the
/// enemy driver, every behaviour and the UI's layout; nothing is drawn.
/// <para>
/// For each fleet: median and 99th-percentile frame time, the cost per ship, managed bytes allocated per frame
/// (measured from 5 s into the battle, two seconds after the ships appear, and again over ten seconds from the first
/// minute on) and the mean time of each frame step. The log goes to a file, as in the game.
/// A short untimed battle runs first, so the first fleet is not timed while the JIT still compiles.
/// Then one free-mode battle of 200 ships in which the bench sinks a ship every second, so the respawns are
/// measured too. Options: --ships 10,50,200,500,1000, --frames N (measured frames per fleet, default 1800),
/// --sink-frames N (frames of the sinking run, default 1800; 0 skips it), --systems (also the mean time of every
/// frame system and of each behaviour type's per-frame hooks, the costliest first).
/// </para>
/// </summary>
public static class BattleFleetBench
{
    private const float StartSeconds = 5f;
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var fleets = SuiteArgs.Text(args, "--ships", "10,50,200,500,1000").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var frames = Number(args, "--frames", 1800);
        var sinkFrames = Number(args, "--sink-frames", 1800);
        var systems = args.Contains("--systems");
        Console.WriteLine($"headless battle bench: free mode, {frames} frames of 1/60 s per fleet from {StartSeconds:0} s into the battle; {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"ships",6} {"median",10} {"p99",10} {"per ship",10} {"B/frame",9} {"max B",7} {"B@60s",7}  mean time per step (us)");
        // The first battle of a process is timed while the JIT still compiles and tiers up the frame's code (its
        // first fleet came out twice as dear per ship as the same fleet measured again): a short battle runs first, untimed.
        Measure(50, 300, sinkEverySeconds: 0f);
        var perShip = new Dictionary<int, double>();
        foreach (var ships in fleets)
        {
            var r = Measure(ships, frames, sinkEverySeconds: 0f, systems);
            perShip[r.Ships] = r.MedianUs / Math.Max(1, r.Ships);
            Console.WriteLine($"{r.Ships,6} {r.MedianUs,8:F0}us {r.P99Us,8:F0}us {r.MedianUs / Math.Max(1, r.Ships),8:F2}us {r.BytesPerFrame,9:F1} {r.MaxBytes,7} {r.LateBytesPerFrame,7:F1}  {r.Steps}");
            if (r.Note.Length > 0)
            {
                Console.WriteLine("       " + r.Note);
            }

            if (r.Breakdown.Length > 0)
            {
                Console.WriteLine("       " + r.Breakdown);
            }
        }

        if (perShip.TryGetValue(200, out var at200) && perShip.TryGetValue(1000, out var at1000))
        {
            Console.WriteLine($"cost per ship at 1,000 / at 200: {at1000 / at200:F2}x");
        }

        if (sinkFrames > 0)
        {
            var r = Measure(200, sinkFrames, sinkEverySeconds: 1f);
            Console.WriteLine($"200 ships, one sunk a second (free-mode respawns): median {r.MedianUs:F0}us, p99 {r.P99Us:F0}us, {r.BytesPerFrame:F1} B/frame (max {r.MaxBytes} B), {r.LateBytesPerFrame:F1} B/frame from 60 s; {r.Note}");
        }

        return 0;
    }

    internal sealed record Result(int Ships, double MedianUs, double P99Us, double BytesPerFrame, long MaxBytes, double LateBytesPerFrame, string Steps, string Note, string Breakdown = "");

    private const float LateSeconds = 60f;
    private const int LateFrames = 600;

    internal static Result Measure(int ships, int frames, float sinkEverySeconds, bool systems = false)
    {
        var dir = Path.Combine(Path.GetTempPath(), "broadside-battle-bench-" + Environment.ProcessId + "-" + ships);
        var overlay = Path.Combine(dir, "content");
        var placed = WriteFleetLayout(overlay, ships);
        var options = GameOptions.Parse(["--headless", "--data-dir", Path.Combine(dir, "data"), "--content", overlay, "--scene", "GamePlay"], out var error)
            ?? throw new InvalidOperationException(error);
        var log = new EngineLog();
        using var logFile = new FileLogSink(Path.Combine(dir, "data", "broadside.log"));
        log.AddSink(logFile);
        var session = GameApp.Create(options, log, Path.Combine(dir, "data"), GameContext.DefaultContentDir())
            ?? throw new InvalidOperationException("the battle did not boot");
        var runtime = session.Runtime;
        try
        {
            runtime.Step(Dt);
            GameManager.instance!.FreeMode = true;
            runtime.LoadScene("GamePlay");
            runtime.Step(Dt);
            // Neither the vessel's end nor the clock's may end the battle while it is measured.
            // 99 minutes: far past the measured minute and inside the countdown's labels made ahead, as in a real battle.
            runtime.FindBehaviour<TimerScript>()!.timeLeft = 99 * 60f;
            while (runtime.Clock.Time < StartSeconds)
            {
                if (GamePlayHandler.instance!.ObjectToChase?.Get<PlayerManager>() is { } vessel)
                {
                    vessel.health = float.MaxValue;
                }

                runtime.Step(Dt);
            }

            var battle = GamePlayHandler.instance!;
            var times = new double[frames];
            var steps = new double[FrameOrder.Steps.Length];
            long bytes = 0;
            long maxBytes = 0;
            var sunk = 0;
            var nextSink = runtime.Clock.Time + sinkEverySeconds;
            var sw = new Stopwatch();
            // Room for every system and behaviour type from the start, so the timing allocates nothing per frame.
            var ticks = systems ? new Dictionary<object, long>(256) : null;
            runtime.Systems.Ticks = ticks;
            runtime.Lifecycle.Ticks = ticks;
            var early = $"{ships} ships from {StartSeconds:0} s";
            var later = $"{ships} ships from {LateSeconds:0} s";
            BenchMarks.Log.Measuring(early);
            for (var f = 0; f < frames; f++)
            {
                Sink(runtime, battle, sinkEverySeconds, ref nextSink, ref sunk);
                var before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                runtime.Step(Dt);
                times[f] = sw.Elapsed.TotalMicroseconds;
                var used = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += used;
                maxBytes = Math.Max(maxBytes, used);
                for (var s = 0; s < steps.Length; s++)
                {
                    steps[s] += runtime.Timings.StepSeconds(FrameOrder.Steps[s]);
                }
            }

            runtime.Systems.Ticks = null;
            runtime.Lifecycle.Ticks = null;
            BenchMarks.Log.Measured(early);

            // Bytes once the first minute is over: what a long battle allocates frame after frame.
            while (runtime.Clock.Time < LateSeconds)
            {
                Sink(runtime, battle, sinkEverySeconds, ref nextSink, ref sunk);
                runtime.Step(Dt);
            }

            long late = 0;
            BenchMarks.Log.Measuring(later);
            for (var f = 0; f < LateFrames; f++)
            {
                Sink(runtime, battle, sinkEverySeconds, ref nextSink, ref sunk);
                var before = GC.GetAllocatedBytesForCurrentThread();
                runtime.Step(Dt);
                late += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            BenchMarks.Log.Measured(later);
            var live = battle.EnemyRobot.Count(s => s is { IsRemoved: false });
            var chasing = battle.EnemyRobot.Count(s => s?.Get<EnemyScript>() is { currentState: EnemyScript.EnemyStates.Chasing });
            var stepText = string.Join(" ", Enumerable.Range(0, steps.Length)
                .Where(s => steps[s] / frames * 1e6 >= 0.5)
                .Select(s => $"{FrameOrder.Steps[s]} {steps[s] / frames * 1e6:F0}"));
            var note = (placed < ships ? $"only {placed} open-water points; " : "")
                + $"{live} ships afloat, {chasing} chasing, {NavigationWorld.For(runtime).Agents.Count} agents, {NavigationWorld.For(runtime).PlansMade} plans"
                + (sinkEverySeconds > 0f ? $", {sunk} sunk" : "")
                + $", battle {(battle.activeEnemy ? "running" : "ENDED")} at {runtime.Clock.Time:F0} s";
            return new Result(live, FrameStats.Percentile(times, 0.5), FrameStats.Percentile(times, 0.99), (double)bytes / frames, maxBytes, (double)late / LateFrames, stepText, note,
                ticks is null ? "" : Breakdown(ticks, frames));
        }
        finally
        {
            runtime.Shutdown();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Mean microseconds a frame of each system and behaviour type that took at least one, the costliest first.
    private static string Breakdown(Dictionary<object, long> ticks, int frames) => "by system: " + string.Join(", ", ticks
        .Select(kv => (Name: kv.Key is Type t ? t.Name : kv.Key.GetType().Name, Us: kv.Value * 1e6 / Stopwatch.Frequency / frames))
        .Where(e => e.Us >= 1d)
        .OrderByDescending(e => e.Us)
        .Select(e => $"{e.Name} {e.Us:F0}"));

    private static void Sink(GameRuntime runtime, GamePlayHandler battle, float everySeconds, ref double next, ref int sunk)
    {
        if (everySeconds > 0f && runtime.Clock.Time >= next)
        {
            next += everySeconds;
            if (SinkOne(battle))
            {
                sunk++;
            }
        }
    }

    private static bool SinkOne(GamePlayHandler battle)
    {
        foreach (var ship in battle.EnemyRobot)
        {
            if (ship is { IsRemoved: false } && ship.Get<EnemyScript>() is { EnemyAlive: true } enemy)
            {
                enemy.TakeDamage(enemy.health + 1f);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The built-in free-mode layout with <paramref name="ships"/> spawn points on open water in rings round the
    /// vessel, 14 m apart, closer where the map holds no more at that spacing. Returns the points placed.
    /// </summary>
    internal static int WriteFleetLayout(string overlay, int ships)
    {
        var builtIn = Path.Combine(GameContext.DefaultContentDir(), LevelContent.FreeModePath);
        var layout = LevelContent.Read(JsonDocument.Parse(File.ReadAllText(builtIn)).RootElement);
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(builtIn))!.AsObject();
        var points = new System.Text.Json.Nodes.JsonArray();
        for (var spacing = 14f; spacing >= 6f && points.Count < ships; spacing -= 1f)
        {
            points = Rings(layout, ships, spacing);
        }

        node["EnemyPos"] = points;
        node["NumberOfEnemy"] = 0;
        node["Time"] = 6000;
        var path = Path.Combine(overlay, LevelContent.FreeModePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), System.Text.Encoding.UTF8);
        return points.Count;
    }

    private static System.Text.Json.Nodes.JsonArray Rings(LevelLayout layout, int ships, float spacing)
    {
        var points = new System.Text.Json.Nodes.JsonArray();
        var centre = layout.Player;
        for (var ring = 1; points.Count < ships && ring < 80; ring++)
        {
            var radius = 30f + (ring * spacing);
            var around = (int)(float.Tau * radius / spacing);
            for (var k = 0; k < around && points.Count < ships; k++)
            {
                var a = float.Tau * k / around;
                var p = new SeaPoint(centre.X + (float.Cos(a) * radius), centre.Z + (float.Sin(a) * radius));
                var shifted = new SeaPoint(p.X + 5f, p.Z + 5f);
                if (float.Abs(shifted.X) < LevelContent.MapHalfSize - 10f && float.Abs(shifted.Z) < LevelContent.MapHalfSize - 10f
                    && LevelContent.IsOpenWater(layout, p) && LevelContent.IsOpenWater(layout, shifted))
                {
                    points.Add(new System.Text.Json.Nodes.JsonObject { ["X"] = Math.Round(p.X, 1), ["Z"] = Math.Round(p.Z, 1) });
                }
            }
        }

        return points;
    }

    private static int Number(string[] args, string name, int fallback) =>
        int.TryParse(SuiteArgs.Text(args, name, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;
}
