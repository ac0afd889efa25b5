using Broadside.Core;
using System.Diagnostics;
using Broadside.Scenes;

namespace Broadside.Bench;

/// <summary>
/// The soak: free-mode autoplay, headless, for a stretch of game time, with the battle restarted as often as it
/// takes to reach the scene loads asked for (the pilot's own restarts count too). Measures the managed heap after
/// a full collection, the resident memory after an aggressive one, threads and open file handles at the start,
/// after 10, 20, every 50 and the last of the loads, and at the end. Passes when after the last load the heap and the
/// resident memory are within 10 % of their value after the first 10. Options: --minutes N (game time, default
/// 120), --loads N (default 300), --seed N, and after -- more game options.
/// </summary>
public static class SoakSuite
{
    private const double Goal = 1.10;

    private readonly record struct Figures(double HeapMb, double RssMb, int Threads, int Handles)
    {
        public override string ToString() => $"heap {HeapMb,6:F1} MB, RSS {RssMb,6:F1} MB, threads {Threads,3}, handles {Handles,4}";
    }

    public static int Run(string[] args)
    {
        var minutes = SuiteArgs.Number(args, "--minutes", 120);
        var loads = Math.Max(10, SuiteArgs.Int(args, "--loads", 300));
        var seed = SuiteArgs.Int(args, "--seed", 1);
        var game = new List<string> { "--autoplay", "free", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        var extra = Array.IndexOf(args, "--");
        if (extra >= 0)
        {
            game.AddRange(args[(extra + 1)..]); // more game options, e.g. -- --ad-fill 0
        }

        using var session = new SuiteSession("soak", game.ToArray());
        var runtime = session.Runtime;
        var sw = Stopwatch.StartNew();
        var faults = new List<string>();
        var at = new SortedDictionary<int, Figures>();
        var marks = new[] { 10, 20 }.Concat(Enumerable.Range(1, loads / 50).Select(i => i * 50)).Append(loads).Distinct().ToArray();
        session.Step();
        var start = Measure();
        Console.WriteLine($"soak (free-mode autoplay, headless, seed {seed}): {minutes} min of game time and {loads} scene loads");
        Console.WriteLine($"  start:      {start}");
        var seconds = minutes * 60;
        var every = seconds / loads;
        var nextRestart = every;
        var forced = 0;
        long frame = 0;
        var due = new Dictionary<int, long>();
        try
        {
            while (runtime.Clock.UnscaledTime < seconds || session.SceneLoads < loads || !at.ContainsKey(loads))
            {
                var now = runtime.Clock.UnscaledTime;
                if (session.SceneLoads < loads && (now >= nextRestart || now >= seconds) && runtime.CurrentScene == SceneNames.GamePlay)
                {
                    runtime.LoadScene(SceneNames.GamePlay);
                    forced++;
                    nextRestart = now + every;
                }

                session.Step();
                frame++;
                foreach (var mark in marks)
                {
                    // Measured a second after the load, once the scene it replaced is gone and the new one runs.
                    if (session.SceneLoads >= mark && !due.ContainsKey(mark))
                    {
                        due[mark] = frame + 60;
                    }

                    if (due.TryGetValue(mark, out var when) && when == frame)
                    {
                        at[mark] = Measure();
                        Console.WriteLine($"  {mark,4} loads: {at[mark]} ({runtime.Clock.UnscaledTime / 60:F1} min of game time, {sw.Elapsed.TotalSeconds:F0} s)");
                    }
                }
            }
        }
        catch (Exception e)
        {
            faults.Add($"exception in {runtime.CurrentScene} at {runtime.Clock.UnscaledTime:F2} s: {e}");
        }

        var end = Measure();
        Console.WriteLine($"  end:        {end} ({runtime.Clock.UnscaledTime / 60:F1} min of game time, {session.SceneLoads} loads of which {forced} restarts by the soak)");
        if (at.TryGetValue(10, out var ten) && at.TryGetValue(loads, out var last))
        {
            if (last.HeapMb > ten.HeapMb * Goal)
            {
                faults.Add($"the heap grew from {ten.HeapMb:F1} MB after 10 loads to {last.HeapMb:F1} MB after {loads}");
            }

            if (last.RssMb > ten.RssMb * Goal)
            {
                faults.Add($"RSS grew from {ten.RssMb:F1} MB after 10 loads to {last.RssMb:F1} MB after {loads}");
            }
        }
        else if (faults.Count == 0)
        {
            faults.Add("the loads were not reached");
        }

        return session.Finish("soak", faults, $"heap {start.HeapMb:F1} -> {end.HeapMb:F1} MB, RSS {start.RssMb:F1} -> {end.RssMb:F1} MB, "
            + $"threads {start.Threads} -> {end.Threads}, handles {start.Handles} -> {end.Handles}; {sw.Elapsed.TotalSeconds:F0} s");
    }

    /// <summary>The process's figures; RSS after an aggressive collection, which hands the collector's free memory back.</summary>
    private static Figures Measure()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var heap = GC.GetTotalMemory(false) / 1048576.0;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        var handles = Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : self.HandleCount;
        return new Figures(heap, self.WorkingSet64 / 1048576.0, self.Threads.Count, handles);
    }
}
