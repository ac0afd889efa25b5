using System.Diagnostics;
using Broadside.Core;
using Broadside.Platform.Hosting;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Raylib_cs;

namespace Broadside.Bench;

/// <summary>
/// Whole-frame run of the "SeaTrial" scene in a 1280x720 window (run it under Xvfb): the vessel sails ahead
/// and turns while the agents patrol, firing a shell every second; then, in the same window, a bare loop that
/// only clears and swaps (the floor a frame cannot go under). Reports median and 99th-percentile frame times,
/// the frames per second they mean, managed bytes allocated per frame and the frame's draw calls and triangles.
/// Options: --frames N (measured frames, default 1200), --ship N.
/// </summary>
public static class SeaTrialBench
{
    private const int WarmUpFrames = 120;

    public static int Run(string[] args) => RunScene(args, "SeaTrial", 0f);

    /// <summary>The same whole-frame run over the battle of level 0 (the "GamePlay" scene started directly).</summary>
    /// <remarks>
    /// The enemy ships appear 3 s of game time into a battle: the warm-up runs on until 7 s have passed, however
    /// fast the frames are, so the frames measured are the fight's.
    /// </remarks>
    public static int RunBattle(string[] args) => RunScene(args, "GamePlay", 7f);

    /// <summary>Warms up for <see cref="WarmUpFrames"/> frames and at least <paramref name="warmUpSeconds"/> of game time, then measures.</summary>
    private static int RunScene(string[] args, string scene, float warmUpSeconds)
    {
        var frames = SuiteArgs.Int(args, "--frames", 1200);
        var ship = SuiteArgs.Int(args, "--ship", 2);
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 3;
        }

        var data = Path.Combine(Path.GetTempPath(), "broadside-bench-" + Environment.ProcessId);
        var options = GameOptions.Parse(["--scene", scene, "--ship", ship.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data], out var error)
            ?? throw new InvalidOperationException(error);
        var log = new EngineLog();
        var session = GameApp.Create(options, log, data, GameContext.DefaultContentDir()) ?? throw new InvalidOperationException(scene + " did not boot");
        var runtime = session.Runtime;
        var input = runtime.RequireService<InputState>();
        foreach (var hide in (Environment.GetEnvironmentVariable("BENCH_HIDE") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            runtime.FindPath(hide)?.SetShown(false);
        }
        var host = new WindowHost(runtime, new WindowOptions(1280, 720, VSync: false, MaxFps: 0));
        if (!host.Open())
        {
            return 3;
        }

        var times = new List<double>(frames);
        var sw = new Stopwatch();
        long bytes = 0;
        var warmUp = -1;
        for (var i = 0; warmUp < 0 || i < warmUp + frames; i++)
        {
            if (warmUp < 0 && i >= WarmUpFrames && runtime.Clock.Time >= warmUpSeconds)
            {
                warmUp = i;
            }

            Sail(input, runtime.Clock.UnscaledTime, i);

            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.RunFrame();
            var ms = sw.Elapsed.TotalMilliseconds;
            if (warmUp >= 0)
            {
                times.Add(ms);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        var drawCalls = host.Scene!.DrawCalls;
        var triangles = host.Scene.Triangles;
        var particles = host.Scene.ParticlesDrawn;

        var floor = new List<double>(frames / 2);
        for (var i = 0; i < frames / 2; i++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            floor.Add(sw.Elapsed.TotalMilliseconds);
        }

        host.Close();
        Console.WriteLine();
        Console.WriteLine($"{scene} bench: 1280x720, ship {ship}, {drawCalls} draw calls, {triangles:N0} triangles, {particles} particles drawn in the last frame");
        Report(scene + " frame", times, bytes);
        Report("clear + swap (floor)", floor, 0);
        return 0;
    }

    /// <summary>Frame <paramref name="frame"/>'s helm: full ahead with the rudder to starboard now and then, a shot every second of frames.</summary>
    internal static void Sail(InputState input, double now, int frame)
    {
        input.InjectKey(Key.W, now + 1.0);
        input.InjectKey(Key.D, (frame / 240) % 2 == 0 ? now + 0.5 : 0);
        if (frame % 60 == 0)
        {
            input.InjectKey(Key.Space, now + 0.05);
        }
    }

    private static void Report(string what, List<double> times, long bytes)
    {
        var median = FrameStats.Percentile(times, 0.5);
        Console.WriteLine($"  {what,-20}: median {median:F2} ms ({1000.0 / median:F0} FPS), p99 {FrameStats.Percentile(times, 0.99):F2} ms over {times.Count} frames; {(double)bytes / times.Count:F1} B allocated per frame");
    }
}
