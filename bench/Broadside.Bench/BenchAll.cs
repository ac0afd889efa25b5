/*
 * Prints a table of benchmark figures, one row as soon as each is known, with a verdict where
 * there is a goal to judge by. Run takes the start-up times first, by launching the game
 * executable through StartUp, then measures the headless fleets through BattleFleetBench, and
 * last, under a display, asks BattleRenderSuite for a child run of each window case. The fleet
 * loop also gathers the cost per ship and the worst steady bytes, which the two summary rows after
 * it need. Rows go through Line, which decides the mark. A missed goal shows in the table alone,
 * as Run returns 0 either way.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Broadside.Platform.Hosting;

namespace Broadside.Bench;

/// <summary>
/// Every headline figure in one run, each beside its goal: start-up to the first frame (headless, and in the
/// window under a display), the headless free-mode battle at 10, 50, 200 and 1,000 ships with the cost per ship
/// and the bytes of a steady frame, and, under a display, level 0, level 9 and the 200-ship battle in a 1280x720
/// window against the clear-and-swap floor, with the 200-ship battle's peak memory. Each window case and each
/// start-up runs in a process of its own. Options: --frames N (headless frames per fleet, default 900),
/// --window-frames N (window frames per case, default 300).
/// </summary>
public static partial class BenchAll
{
    /// <summary>
    /// Run looks up the costs for 200 and 1,000 ships by key after the loop, so both sizes must
    /// stay in this list or that lookup throws.
    /// </summary>
    private static readonly int[] Fleets = [10, 50, 200, 1000];

    public static int Run(string[] args)
    {
        var frames = Number(args, "--frames", 900);
        var windowFrames = Number(args, "--window-frames", 300);
        var display = DisplayProbe.IsAvailable();
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"bench all: load average {BattleRenderSuite.LoadAverage()}, {(display ? "display " + Environment.GetEnvironmentVariable("DISPLAY") : "no display (window figures left out)")}");
        Console.WriteLine($"{"figure",-44} {"measured",-34} goal");

        Line("start-up to first frame, headless", StartUp(headless: true), "-");
        if (display)
        {
            Line("start-up to first frame, window", StartUp(headless: false), "-");
        }

        var perShip = new Dictionary<int, double>();
        double steadyBytes = 0;
        foreach (var ships in Fleets)
        {
            var r = BattleFleetBench.Measure(ships, frames, sinkEverySeconds: 0f);
            // Divides by the ships the result reports, not the number asked for, so losses don't
            // flatter the cost: a median of 1,900 us with 950 afloat is 2.00 us a ship. The floor
            // of 1 avoids dividing by zero when none is left.
            perShip[ships] = r.MedianUs / Math.Max(1, r.Ships);
            steadyBytes = Math.Max(steadyBytes, r.LateBytesPerFrame);
            var goal = ships == 1000 ? "<= 2,000 us" : "-";
            // The fleets without a goal pass true here, but their "-" keeps Line from printing a
            // mark.
            Line($"headless battle, {ships} ships", $"median {r.MedianUs:F0} us, p99 {r.P99Us:F0} us ({r.Ships} afloat)", goal, ships != 1000 || r.MedianUs <= 2000);
            Line($"  bytes per frame, {ships} ships", $"{r.BytesPerFrame:F1} B from 5 s, {r.LateBytesPerFrame:F1} B from 60 s", "0 B", r.LateBytesPerFrame == 0);
        }

        var ratio = perShip[1000] / perShip[200];
        Line("cost per ship at 1,000 / at 200", $"{ratio:F2}x ({perShip[1000]:F2} / {perShip[200]:F2} us)", "<= 1.2x", ratio <= 1.2);
        Line("bytes per steady frame (headless, worst)", $"{steadyBytes:F1} B", "0 B", steadyBytes == 0);

        if (display)
        {
            // The number is the highest allowed ratio of the median frame to the floor; free200 is
            // also held to limits in milliseconds and megabytes below.
            foreach (var (c, ratioGoal) in new[] { ("level0", 5.0), ("level9", 5.0), ("free200", 15.0) })
            {
                var f = BattleRenderSuite.RunChild(c, "1280x720", windowFrames, "");
                // A failed child run costs its own row and no more; the remaining cases are still
                // measured.
                if (f is null)
                {
                    Line($"window 1280x720, {c}", "failed", "-", false);
                    continue;
                }

                // Drops the five letters of "level", so "level9" prints as "level 9".
                var name = c == "free200" ? "200-ship battle" : "level " + c[5..];
                // For free200 both limits must hold: a 15 ms median at 16x the floor is still
                // missed.
                Line($"window 1280x720, {name}", $"median {f.Median:F2} ms, {f.Ratio:F1}x the floor {f.FloorMedian:F2} ms", $"<= {ratioGoal:0}x" + (c == "free200" ? ", <= 16.7 ms" : ""), f.Ratio <= ratioGoal && (c != "free200" || f.Median <= 16.7));
                Line($"  p99, draw calls, triangles", $"{f.P99:F2} ms, {f.DrawCalls}, {f.Triangles:N0}", c == "free200" ? "p99 < 25 ms" : "-", c != "free200" || f.P99 < 25);
                Line($"  3D / UI / swap / simulation", $"{f.Scene3d:F2} / {f.Ui:F2} / {f.Swap:F2} / {f.Simulation:F2} ms", "-");
                Line($"  bytes per frame in the window", $"{f.BytesPerFrame:F1} B", "0 B", f.BytesPerFrame == 0);
                if (c == "free200")
                {
                    Line("peak memory, 200-ship battle (window)", $"{f.PeakMb:F0} MB", "< 300 MB", f.PeakMb < 300);
                }
            }
        }

        Console.WriteLine($"bench all took {clock.Elapsed.TotalSeconds:F0} s; load average now {BattleRenderSuite.LoadAverage()}");
        return 0;
    }

    /// <summary>
    /// Prints no mark when met is null or the goal is "-". The widths 44 and 34 match the heading
    /// row in Run and must change together with it.
    /// </summary>
    private static void Line(string what, string measured, string goal, bool? met = null)
    {
        var mark = met is null || goal == "-" ? "" : met.Value ? "  met" : "  MISSED";
        Console.WriteLine($"{what,-44} {measured,-34} {goal}{mark}");
    }

    /// <summary>Starts the game itself with a short run and reads its start-up log line.</summary>
    private static string StartUp(bool headless)
    {
        // The process id and the -h or -w ending give each launch a data directory of its own, so
        // neither start-up finds what the other left.
        var dir = Path.Combine(Path.GetTempPath(), "broadside-bench-all-" + Environment.ProcessId + (headless ? "-h" : "-w"));
        var game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Broadside.exe" : "Broadside");
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in headless ? new[] { "--headless", "--quit-after", "1" } : ["--quit-after", "1", "--uncapped"])
        {
            info.ArgumentList.Add(a);
        }

        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dir);
        try
        {
            using var p = Process.Start(info)!;
            // Standard error is drained in the background while standard output is read to its
            // end. Reading one after the other could hang, with the game blocked on a full pipe
            // that nobody empties.
            var err = p.StandardError.ReadToEndAsync();
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = err.Result;
            var m = FirstFrame().Match(text);
            return m.Success ? $"{m.Groups[1].Value} ms from process start" : $"no start-up line (exit {p.ExitCode})";
        }
        finally
        {
            try
            {
                // Deleting a directory the game never made throws DirectoryNotFoundException,
                // which is an IOException, so it is swallowed here and the figure still gets
                // returned.
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [GeneratedRegex(@"finished its first frame (\d+) ms")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// Falls back when the option is absent, has no value after it, or its value isn't a whole
    /// number above zero: "--frames 0" gives 900.
    /// </summary>
    private static int Number(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
