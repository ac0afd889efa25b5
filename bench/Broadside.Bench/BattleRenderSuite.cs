using System.Diagnostics;
using System.Globalization;
using Broadside.Battle;
using Broadside.Core;
using Broadside.Platform.Automation;
using Broadside.Platform.Hosting;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Raylib_cs;

namespace Broadside.Bench;

/// <summary>
/// Whole frames of the game's own battle in the window (run it under Xvfb), uncapped: a campaign level, and free
/// mode laid over with 50, 200 and 500 ships on open water (the headless battle bench's layout), the vessel
/// unsinkable and the clock long, at 1280x720 and 1920x1080. Each case runs in a child process of its own (a
/// fresh window, heap and peak memory); after its battle frames the same window runs the clear-and-swap floor.
/// For each: median and p99 frame time, the ratio to the floor, draw calls, triangles, managed bytes per frame,
/// peak resident memory and the mean time of the frame's parts: the 3D drawing's CPU side, the UI and ads (the
/// rest of the render stage), the swap (where the software rasteriser does its work), the simulation (the other
/// steps). Options: --cases level0,level9,free50,free200,free500, --sizes 1280x720,1920x1080, --frames N (default
/// 600), --shot DIR (a screenshot of every case after the warm-up, named CASE-WxH.png), --ui-scale PERCENT (the
/// settings' UI scale the battles run at, 75 to 200; default the settings' own), --leave-out LAYERS (a diagnostic:
/// sea, ships, land, particles, ui, comma-separated, left out of every frame, see <see cref="LeftOutLayers"/>),
/// --raster-parts (a diagnostic: the rasteriser's wait part by part, see <see cref="RasterParts"/>), --fixed-step
/// (every frame steps the game by 1/60 s whatever it took, so two builds' screenshots show the same moment).
/// </summary>
public static class BattleRenderSuite
{
    private const int WarmUpFrames = 120;
    private const float WarmUpSeconds = 7f;
    private const string ResultTag = "RESULT ";
    private const string PartsTag = "PARTS ";

    /// <summary>One case's figures, as a child prints them and the parent reads them back.</summary>
    internal sealed record Figures(string Case, int Width, int Height, double Median, double P99, double FloorMedian, int DrawCalls, int Triangles, double BytesPerFrame, double PeakMb, double Scene3d, double Ui, double Swap, double Simulation, int Ships)
    {
        public double Ratio => Median / Math.Max(FloorMedian, 1e-6);

        public string Line() => string.Create(CultureInfo.InvariantCulture,
            $"{Case} {Width} {Height} {Median:F3} {P99:F3} {FloorMedian:F3} {DrawCalls} {Triangles} {BytesPerFrame:F1} {PeakMb:F0} {Scene3d:F3} {Ui:F3} {Swap:F3} {Simulation:F3} {Ships}");

        public static Figures? Parse(string line)
        {
            var p = line.Split(' ');
            if (p.Length != 15)
            {
                return null;
            }

            double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
            int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
            return new Figures(p[0], I(1), I(2), D(3), D(4), D(5), I(6), I(7), D(8), D(9), D(10), D(11), D(12), D(13), I(14));
        }
    }

    public static int Run(string[] args)
    {
        var cases = SuiteArgs.Text(args, "--cases", "level0,level9,free50,free200,free500").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var sizes = SuiteArgs.Text(args, "--sizes", "1280x720,1920x1080").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var frames = Number(args, "--frames", 600);
        var shots = SuiteArgs.Text(args, "--shot", "");
        var uiScale = SuiteArgs.Text(args, "--ui-scale", "");
        var leaveOut = SuiteArgs.Text(args, "--leave-out", "");
        LeftOutLayers.Parse(leaveOut);
        var parts = (args.Contains("--raster-parts") ? "parts" : "") + (args.Contains("--fixed-step") ? ",fixed" : "");
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return 3;
        }

        Console.WriteLine($"window battle bench: {frames} frames a case, uncapped, each case in its own process{(leaveOut.Length > 0 ? $", left out: {leaveOut}" : "")}; load average {LoadAverage()}");
        Header();
        foreach (var size in sizes)
        {
            foreach (var c in cases)
            {
                var f = RunChild(c, size, frames, shots, uiScale, leaveOut, parts);
                Console.WriteLine(f is null ? $"{c,-8} {size,-10} failed" : Row(f));
            }
        }

        return 0;
    }

    internal static void Header() =>
        Console.WriteLine($"{"case",-8} {"size",-10} {"median",8} {"p99",8} {"floor",7} {"ratio",6} {"calls",6} {"triangles",10} {"B/frame",8} {"peak MB",7}  3D / UI / swap / sim (ms)");

    internal static string Row(Figures f) =>
        $"{f.Case,-8} {f.Width + "x" + f.Height,-10} {f.Median,6:F2}ms {f.P99,6:F2}ms {f.FloorMedian,5:F2}ms {f.Ratio,5:F1}x {f.DrawCalls,6} {f.Triangles,10:N0} {f.BytesPerFrame,8:F1} {f.PeakMb,7:F0}  {f.Scene3d:F2} / {f.Ui:F2} / {f.Swap:F2} / {f.Simulation:F2}  {f.Ships} ships";

    /// <summary>Runs one case in a child process of this bench and reads its figures back; null when it failed.</summary>
    internal static Figures? RunChild(string c, string size, int frames, string shots, string uiScale = "", string leaveOut = "", string parts = "")
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileName(Environment.ProcessPath!).StartsWith("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            info.ArgumentList.Add(typeof(BattleRenderSuite).Assembly.Location);
        }

        foreach (var a in new[] { "render-battle-case", c, size, frames.ToString(CultureInfo.InvariantCulture), shots, uiScale, leaveOut, parts })
        {
            info.ArgumentList.Add(a);
        }

        using var child = Process.Start(info)!;
        var err = child.StandardError.ReadToEndAsync();
        Figures? result = null;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(ResultTag, StringComparison.Ordinal))
            {
                result = Figures.Parse(line[ResultTag.Length..]);
            }
            else if (line.StartsWith(PartsTag, StringComparison.Ordinal))
            {
                Console.WriteLine($"{c,-8} {size,-10} rasteriser's wait by part (ms): {line[PartsTag.Length..]}");
            }
        }

        child.WaitForExit();
        if (result is null)
        {
            var text = err.Result;
            Console.Error.WriteLine($"{c} {size}: exit {child.ExitCode}; {text[^Math.Min(text.Length, 600)..]}");
        }

        return result;
    }

    /// <summary>The child's side: one case at one size; prints its figures on a line of its own.</summary>
    public static int RunCase(string[] args)
    {
        var c = args[0];
        var wh = args[1].Split('x');
        var (width, height) = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
        var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        var shots = args.Length > 3 ? args[3] : "";
        var leftOut = args.Length > 5 ? LeftOutLayers.Parse(args[5]) : null;
        var free = c.StartsWith("free", StringComparison.OrdinalIgnoreCase);
        var number = int.Parse(c[(free ? 4 : 5)..], CultureInfo.InvariantCulture);

        var dir = Path.Combine(Path.GetTempPath(), "broadside-render-battle-" + Environment.ProcessId);
        var data = Path.Combine(dir, "data");
        var parse = new List<string> { "--scene", "GamePlay", "--data-dir", data, "--uncapped", "--width", wh[0], "--height", wh[1] };
        if (free)
        {
            var overlay = Path.Combine(dir, "content");
            BattleFleetBench.WriteFleetLayout(overlay, number);
            parse.AddRange(["--content", overlay]);
        }

        var options = GameOptions.Parse(parse.ToArray(), out var error) ?? throw new InvalidOperationException(error);
        var log = new EngineLog();
        Directory.CreateDirectory(data);
        if (args.Length > 4 && int.TryParse(args[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent))
        {
            File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"uiScale\": {percent}}}");
        }

        using var logFile = new FileLogSink(Path.Combine(data, "broadside.log"));
        log.AddSink(logFile);
        try
        {
            var session = GameApp.Create(options, log, data, GameContext.DefaultContentDir()) ?? throw new InvalidOperationException("the battle did not boot");
            var runtime = session.Runtime;
            if (args.Length > 6 && args[6].EndsWith(",fixed", StringComparison.Ordinal))
            {
                runtime.SetService<IFrameTimeSource>(new FixedSteps());
            }

            var host = new WindowHost(runtime, new WindowOptions(width, height, VSync: false, MaxFps: 0, Uncapped: true));
            if (!host.Open())
            {
                return 3;
            }

            leftOut?.Install(runtime);
            var rasterParts = args.Length > 6 && args[6].StartsWith("parts", StringComparison.Ordinal) ? RasterParts.Attach(host.Scene!) : null;
            host.RunFrame();
            var manager = GameManager.instance!;
            manager.FreeMode = free;
            manager.SelectedLevel = free ? 0 : number;
            runtime.LoadScene("GamePlay");
            var input = runtime.RequireService<InputState>();
            var times = new List<double>(frames);
            var scene = new double[4];
            var sw = new Stopwatch();
            long bytes = 0;
            var warmUp = -1;
            var label = $"{c} {width}x{height}";
            for (var i = 0; warmUp < 0 || i < warmUp + frames; i++)
            {
                Hold(runtime);
                if (warmUp < 0 && i >= WarmUpFrames && runtime.Clock.Time >= WarmUpSeconds)
                {
                    warmUp = i;
                    BenchMarks.Log.Measuring(label);
                    if (shots.Length > 0 && runtime.GetService<IScreenCapture>() is { } capture)
                    {
                        Directory.CreateDirectory(shots);
                        capture.TryCapture(Path.Combine(shots, $"{c}-{width}x{height}.png"));
                        host.RunFrame();
                    }
                }

                SeaTrialBench.Sail(input, runtime.Clock.UnscaledTime, i);
                leftOut?.Apply(runtime);
                rasterParts?.Count(warmUp >= 0);

                var before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.RunFrame();
                var ms = sw.Elapsed.TotalMilliseconds;
                if (warmUp >= 0)
                {
                    times.Add(ms);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    var t = runtime.Timings;
                    var render = t.StepSeconds(FrameStep.Render) * 1e3;
                    var drawn = host.Scene!.StepSeconds * 1e3;
                    scene[0] += drawn;
                    scene[1] += render - drawn;
                    scene[2] += ms - (t.WorkSeconds * 1e3);
                    scene[3] += (t.WorkSeconds * 1e3) - render;
                }
            }

            BenchMarks.Log.Measured(label);
            var drawCalls = host.Scene!.DrawCalls;
            var triangles = host.Scene.Triangles;
            var ships = GamePlayHandler.instance?.EnemyRobot.Count(s => s is { IsRemoved: false }) ?? 0;
            var floor = new List<double>(frames / 2);
            for (var i = 0; i < Math.Max(frames / 2, 100); i++)
            {
                sw.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.SkyBlue);
                Raylib.EndDrawing();
                floor.Add(sw.Elapsed.TotalMilliseconds);
            }

            var peak = PeakMegabytes();
            host.Close();
            var n = times.Count;
            var figures = new Figures(c, width, height, FrameStats.Percentile(times, 0.5), FrameStats.Percentile(times, 0.99), FrameStats.Percentile(floor, 0.5), drawCalls, triangles, (double)bytes / n, peak, scene[0] / n, scene[1] / n, scene[2] / n, scene[3] / n, ships);
            if (rasterParts is not null)
            {
                Console.WriteLine(PartsTag + rasterParts.Line());
            }

            Console.WriteLine(ResultTag + figures.Line());
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A sixtieth of a second every frame, however long the frame took.</summary>
    private sealed class FixedSteps : IFrameTimeSource
    {
        public float NextFrameSeconds(float hostSeconds) => 1f / 60f;
    }

    /// <summary>
    /// Neither the vessel's end nor the clock's may end the battle while it is measured. The clock is wound back to
    /// the level's own time when it runs low, so the countdown shows what a player's does (labels made when the
    /// battle starts), not a time no level has.
    /// </summary>
    private static void Hold(GameRuntime runtime)
    {
        var battle = GamePlayHandler.instance;
        if (battle?.ObjectToChase?.Get<PlayerManager>() is { } vessel)
        {
            vessel.health = float.MaxValue;
        }

        var manager = GameManager.instance;
        var full = battle is null || manager is null ? 0f : battle.LayoutInPlay(manager.FreeMode, manager.SelectedLevel)?.Time ?? 0f;
        if (full > 0f && runtime.FindBehaviour<TimerScript>() is { } timer && timer.timeLeft < float.Min(20f, full / 2f))
        {
            timer.timeLeft = full;
        }
    }

    /// <summary>The process's peak resident memory (VmHWM) in MB; 0 where the system does not say.</summary>
    internal static double PeakMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024d;
                }
            }
        }
        catch (IOException)
        {
        }

        return 0d;
    }

    /// <summary>The one-minute load average and the cores, for figures taken on a shared machine.</summary>
    internal static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0] + $" on {Environment.ProcessorCount} cores";
        }
        catch (IOException)
        {
            return $"unknown, {Environment.ProcessorCount} cores";
        }
    }

    private static int Number(string[] args, string name, int fallback) =>
        int.TryParse(SuiteArgs.Text(args, name, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
