/*
 * Checks when log lines reach the file of a FileLogSink and how they read there. A behaviour in a
 * booted scene logs lines and looks in the file after each; a child process killed in mid-run
 * shows what survives without a shutdown; a bare EngineLog is used for formatting and allocation.
 * The file is held against a second record of the same lines, kept in memory or printed to the
 * console.
 */
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Log;

public sealed class FileLogSinkTests
{
    /// <summary>Logs what it is told in its frame and notes what the log file held right after each line.</summary>
    private sealed class Chatter : Behaviour
    {
        public required string LogPath;
        public readonly List<(string Line, bool InFileAtOnce)> Seen = new();
        public Queue<(LogLevel Level, string Message)> Say = new();

        protected override void OnFrame()
        {
            // Empties the whole queue in one frame, so lines queued together are logged with no
            // end of frame between them.
            while (Say.TryDequeue(out var entry))
            {
                Log.Write(entry.Level, entry.Message);
                // Read while the sink still has the file open, so it shows what has been pushed
                // out so far, not what closing would add.
                Seen.Add((entry.Message, File.ReadAllText(LogPath).Contains(entry.Message, StringComparison.Ordinal)));
            }
        }
    }

    [Fact]
    public void Lines_reach_the_file_at_the_end_of_their_frame_warnings_and_errors_at_once_word_for_word()
    {
        using var dir = new TempDir();
        var path = dir.File("broadside.log");
        using var t = new TestRuntime();
        // Disposal runs in reverse order of declaration, so the sink lets go of the file before
        // the directory is removed.
        using var sink = new FileLogSink(path);
        t.Log.AddSink(sink);
        var chatter = new Chatter { LogPath = path };
        t.BootScene("Log", rt => rt.Add(new SceneObject("Chatter")).Add(chatter));
        t.Host.Step();

        chatter.Say = new Queue<(LogLevel, string)>(new[]
        {
            (LogLevel.Info, "first of the frame"),
            (LogLevel.Info, "second of the frame"),
            (LogLevel.Warn, "a warning"),
            (LogLevel.Info, "after the warning"),
            (LogLevel.Error, "an error, with ünïcödé and a long tail " + new string('x', 600)),
        });
        t.Host.Step();

        // Held back until a warning or an error pushes out everything before it.
        Assert.Equal(new[] { false, false, true, false, true }, chatter.Seen.Select(s => s.InFileAtOnce));
        // No warning follows this line, so only the end of the frame can have put it in the file.
        chatter.Say.Enqueue((LogLevel.Info, "last before quit"));
        t.Host.Step();
        Assert.Contains("last before quit", File.ReadAllText(path), StringComparison.Ordinal);

        // Logged outside any frame: shutting down has to write it out, after which the file must
        // match the in-memory lines from first to last.
        t.Log.Info("said at quit");
        t.Runtime.Shutdown();
        Assert.Equal(t.Lines.Lines, File.ReadAllLines(path));
    }

    [Fact]
    public void A_game_killed_outright_leaves_every_line_of_the_frames_before_it_in_the_log_file()
    {
        using var dir = new TempDir();
        using var game = GameProcess.Start(new[] { "--headless", "--data-dir", dir.Path, "--quit-after", "1000000" });

        // Ten seconds of boot, some six hundred frames; the console and the file are flushed at the same point.
        game.WaitForLine(l => l.Contains("scene loaded: MainMenu", StringComparison.Ordinal));
        // Signal 9 is SIGKILL, which a process cannot catch, so no shutdown code gets to flush the
        // log.
        game.Signal(9);
        var run = game.WaitForExit();
        Assert.NotEqual(0, run.ExitCode);

        var printed = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The kill may fall within the last printed frame, so that frame is left out. If it is
        // 600, the printed lines up to frame 599 must open the file in the same order; the file
        // may hold more after them.
        var lastFrame = printed.Max(Frame);
        var text = File.ReadAllText(dir.File("broadside.log"));
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        var inFile = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(inFile, l => Assert.Matches(@"^t=\d+\.\d{3} u=\d+\.\d{3} f=\d+ (INFO|WARN|ERROR) ", l));
        var before = printed.Where(l => Frame(l) < lastFrame).ToArray();
        // Without this, a run killed too early would pass by comparing next to nothing.
        Assert.True(before.Length > 10, $"only {before.Length} lines came before frame {lastFrame}");
        Assert.Equal(before, inFile.Take(before.Length));
    }

    [Fact]
    public void An_interpolated_line_reads_as_interpolation_writes_it_and_reaches_the_file_without_allocating()
    {
        using var dir = new TempDir();
        var path = dir.File("broadside.log");
        var log = new EngineLog();
        using var sink = new FileLogSink(path);
        log.AddSink(sink);
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        string? none = null;
        var (x, z, n, level, name) = (-12.345f, 1e-7f, 42, LogLevel.Warn, "Osprey");
        log.Warn($"navigation: '{name}' is stuck at ({x:0.#}, {z:0.#}) [{n,5}|{n,-4}|{none}|{level}|{'c'}|{name,-8}] {n * 2.5:F3}");
        log.Info($"{new string('y', 700)} {n}");
        // The expected text is built by ordinary string interpolation from the same expressions,
        // so alignment, number formats and the null must come out alike: {n,5} is 42 after three
        // spaces, and the null is empty.
        Assert.Equal(
            [$"navigation: '{name}' is stuck at ({x:0.#}, {z:0.#}) [{n,5}|{n,-4}|{none}|{level}|{'c'}|{name,-8}] {n * 2.5:F3}", $"{new string('y', 700)} {n}"],
            memory.Messages);

        // The stuck ship's warning, frame after frame: formatted in a pooled buffer and written as characters.
        log.RemoveSink(memory);
        var p = new System.Numerics.Vector2(103.25f, -7.5f);
        Allocations.AssertSteadyFramesAllocateNothing(() => log.Warn($"navigation: '{name}' is stuck at ({p.X:0.#}, {p.Y:0.#}); planning afresh"), frames: 300);
        log.Flush();
        Assert.EndsWith("WARN navigation: 'Osprey' is stuck at (103.3, -7.5); planning afresh", File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        Assert.Equal(memory.Lines, File.ReadAllLines(path).Take(2));
    }

    /// <summary>
    /// Reads the digits between " f=" and the next space: "t=1.000 u=1.000 f=60 INFO" gives 60. The
    /// line must have that mark, so each line the game prints has to be a log line.
    /// </summary>
    private static long Frame(string line)
    {
        var at = line.IndexOf(" f=", StringComparison.Ordinal);
        var end = line.IndexOf(' ', at + 3);
        return long.Parse(line.AsSpan(at + 3, end - at - 3), System.Globalization.CultureInfo.InvariantCulture);
    }
}
