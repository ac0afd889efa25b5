using System.Diagnostics;
using BenchmarkDotNet.Running;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Replay;
using Broadside.Platform.Runtime;

namespace Broadside.Bench;

/// <summary>
/// The <c>replay</c> suite: what recording costs a frame, how fast a recorded level-0 battle replays headless, and the
/// repeatable physics solver against the default one (<see cref="SolverCostBench"/>, BenchmarkDotNet; any further
/// arguments go to it). The first two are timed by hand, as a BenchmarkDotNet run would go far past a recording's
/// size bound.
/// </summary>
public static class ReplaySuite
{
    private const int Batches = 11;
    private const int BatchFrames = 5000;

    // Enough for the tiered JIT to settle on its optimised code, and with the batches well under the size bound.
    private const int WarmUpFrames = 20000;

    public static int Run(string[] args)
    {
        RecordingCost();
        ReplaySpeed();
        BenchmarkRunner.Run<SolverCostBench>(args: args);
        return 0;
    }

    /// <summary>
    /// Two runtimes of 200 objects whose only system is the input state, stepped like a window run (the time step
    /// changes every frame, so each frame writes it) with a key pressed or released every frame: one records, one
    /// does not. Batches of frames alternate between them; the medians' difference is the recording's cost a frame
    /// (the hash and the flush once a second count in it, one frame in sixty).
    /// </summary>
    private static void RecordingCost()
    {
        var file = Path.Combine(Path.GetTempPath(), $"broadside-record-bench-{Environment.ProcessId}.replay");
        var plain = MakeStepper(null).Step;
        var recorded = MakeStepper(file);
        var plainTimes = new List<double>(Batches);
        var recordedTimes = new List<double>(Batches);
        long recordedBytes = 0;
        plain(WarmUpFrames);
        recorded.Step(WarmUpFrames);
        Action plainBatch = () => plain(BatchFrames);
        Action recordedBatch = () => recorded.Step(BatchFrames);
        for (var b = 0; b < Batches; b++)
        {
            plainTimes.Add(Time(plainBatch) / BatchFrames);
            var before = GC.GetAllocatedBytesForCurrentThread();
            recordedTimes.Add(Time(recordedBatch) / BatchFrames);
            recordedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var recorder = recorded.Recorder!;
        var bytes = recorder.Bytes;
        var cut = recorder.Cut;
        recorder.Finish("quit");
        File.Delete(file);
        var without = Median(plainTimes);
        var with = Median(recordedTimes);
        Console.WriteLine();
        Console.WriteLine($"recording: frame {with:F2} us recording, {without:F2} us not: {with - without:F2} us a frame for the recording; "
            + $"{(double)recordedBytes / (Batches * BatchFrames):F2} B allocated a frame; {bytes / (double)(WarmUpFrames + (Batches * BatchFrames)):F1} B of file a frame{(cut ? " (CUT at the bound)" : "")}");
    }

    private sealed record Stepper(Action<int> Step, ReplayRecorder? Recorder);

    private static Stepper MakeStepper(string? record)
    {
        var rt = new GameRuntime(new EngineLog());
        var input = new InputState();
        rt.SetService(input);
        rt.AddSystem(FrameStage.Input, input, order: -50);
        rt.RegisterScene("Empty", r =>
        {
            for (var i = 0; i < 200; i++)
            {
                r.Add(new SceneObject("Object" + i));
            }
        });
        rt.Boot("Empty");
        var recorder = record is null ? null : ReplayRecorder.Start(rt, new ReplayHeader("bench", "bench", "bench", 0, false, [], "{}"), [record]);
        var frame = 0;
        return new Stepper(n =>
        {
            for (var i = 0; i < n; i++)
            {
                var now = rt.Clock.UnscaledTime;
                input.Queue.Post((frame & 1) == 0 ? InputEvent.KeyDown(InputSource.Window, now, Key.W) : InputEvent.KeyUp(InputSource.Window, now, Key.W));
                rt.Step((frame++ & 1) == 0 ? 0.0166f : 0.0167f);
            }
        }, recorder);
    }

    /// <summary>
    /// Records scripts/level0-win.txt headless (the level won: both enemies sunk), then replays it headless five times
    /// in this process (the first warms up) with the console quiet, and reports game seconds per wall second.
    /// </summary>
    private static void ReplaySpeed()
    {
        var script = FindUp(Path.Combine("scripts", "level0-win.txt"));
        var dir = Path.Combine(Path.GetTempPath(), $"broadside-replay-bench-{Environment.ProcessId}");
        var file = Path.Combine(dir, "level0-win.replay");
        Directory.CreateDirectory(dir);
        var quiet = Console.Out;
        var times = new List<double>();
        ReplayRecording? recording = null;
        try
        {
            Console.SetOut(TextWriter.Null);
            Play(["--headless", "--scene", "GamePlay", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--record", file]);
            recording = ReplayRecording.Read(file, out _);
            for (var i = 0; i < 5; i++)
            {
                var wall = Time(() => Play(["--headless", "--replay", file])) / 1e6;
                if (i > 0)
                {
                    times.Add(wall);
                }
            }
        }
        finally
        {
            Console.SetOut(quiet);
            Directory.Delete(dir, recursive: true);
        }

        var seconds = (recording?.Frames ?? 0) / 60.0;
        var median = Median(times);
        Console.WriteLine($"replay speed: the level-0 win ({recording?.Frames} frames, {seconds:F1} s of game time) replays headless in {median:F2} s (median of {times.Count}): {seconds / median:F0}x real time");
        Console.WriteLine();
    }

    private static void Play(string[] args)
    {
        var options = GameOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
        var exit = GameApp.Run(options);
        if (exit != 0)
        {
            throw new InvalidOperationException($"the run exited {exit}");
        }
    }

    private static string FindUp(string relative)
    {
        for (var dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            var path = Path.Combine(dir, relative);
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException($"{relative} not found above {AppContext.BaseDirectory}");
    }

    /// <summary>Microseconds <paramref name="work"/> took.</summary>
    private static double Time(Action work)
    {
        var start = Stopwatch.GetTimestamp();
        work();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
