/*
 * Plays recordings back through the game and checks that they end as recorded, drift where they
 * were altered, or are refused. RunGame parses options and runs the game in this process, with
 * WithStderr holding standard error for the length of the run. Some cases start from the committed
 * recording, and others make a new one with --record and play that. Cases that edit a recording
 * but must get past its checksum pass the text through Resealed; those about truncation or
 * corruption leave the checksum wrong or missing.
 */
using Broadside.Core;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Broadside.Platform.Log;
using Broadside.Tests.Support;

namespace Broadside.Tests.App;

/// <summary>
/// Recording and replaying whole runs. The committed recording is the pilot winning level 0 headless (it stops
/// after the win is saved, before the pilot spends the coins); when the game's behaviour or content changes on
/// purpose it no longer matches, and is made again with:
/// <c>dotnet run --project src/Broadside -- --headless --scene GamePlay --autoplay --data-dir $(mktemp -d) --quit-after 76
/// --record tests/Broadside.Tests/App/replays/level0-win.replay</c>
/// The refused replays' cases capture the process's standard error, so the class shares the console streams' collection.
/// </summary>
[Collection(ConsoleStreams.Name)]
public sealed class ReplayTests
{
    /// <summary>
    /// The recording is read from beside the test assembly, not from the source tree, so it must be
    /// copied to the output when the tests are built.
    /// </summary>
    private static readonly string Level0Win = Path.Combine(AppContext.BaseDirectory, "App", "replays", "level0-win.replay");

    /// <summary>
    /// Only for arguments that parse. A conflict between options is refused earlier, so that case
    /// calls Main through WithStderr instead.
    /// </summary>
    private static (int Exit, string Stderr) RunGame(MemoryLogSink lines, params string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        Assert.Null(error);
        return WithStderr(() => GameApp.Run(options!, extraSink: lines));
    }

    /// <summary>
    /// Standard error belongs to the whole process, so two of these calls must not overlap. The
    /// text is read before the finally block restores the old writer, and an exception from the run
    /// still restores it.
    /// </summary>
    private static (int Exit, string Stderr) WithStderr(Func<int> run)
    {
        var stderr = new StringWriter();
        var saved = Console.Error;
        Console.SetError(stderr);
        try
        {
            var exit = run();
            return (exit, stderr.ToString());
        }
        finally
        {
            Console.SetError(saved);
        }
    }

    /// <summary>The recording with its text changed and its checksum made to fit again, as a careful hand would.</summary>
    private static string Resealed(string text)
    {
        // The sum covers everything before the last 'check ', so the old checksum line is dropped
        // and a new one written. Text without such a line makes LastIndexOf return -1, and the
        // slice throws.
        var body = text[..(text.LastIndexOf("check ", StringComparison.Ordinal))];
        var sum = 0xcbf29ce484222325UL;
        foreach (var b in Encoding.ASCII.GetBytes(body))
        {
            // This is 64-bit FNV-1a: exclusive-or first, then multiply, with the product wrapping
            // at 64 bits. Swapping the two steps gives a different sum, which the game would
            // reject as corrupt.
            sum = (sum ^ b) * 0x100000001b3UL;
        }

        // The sum is written as 16 lower-case hex digits padded with zeros, so a small sum keeps
        // its full width.
        return body + $"check {sum:x16}\n";
    }

    [Fact]
    public void The_committed_level_0_win_replays_headless_to_the_same_LevelCompleted_and_coins()
    {
        var lines = new MemoryLogSink();
        var (exit, stderr) = RunGame(lines, "--headless", "--replay", Level0Win);

        Assert.True(exit == GameApp.ExitOk, $"exit {exit}: {stderr}{string.Join('\n', lines.Messages.Where(m => m.StartsWith("replay", StringComparison.Ordinal)))}");
        // The count must start with 1 to 9, so a replay that compared no hashes at all cannot
        // pass.
        Assert.Contains(lines.Messages, m => Regex.IsMatch(m, @"^replay: ended as recorded at frame \d+; [1-9]\d* state hashes matched$"));
        Assert.Contains("replay: the record at the end: Coins 700, LevelCompleted 1", lines.Messages);
        Assert.Contains(lines.Messages, m => m.StartsWith("GameData saved to the preference store: ", StringComparison.Ordinal) && m.Contains("\"LevelCompleted\":1,\"Coins\":700"));
    }

    [Fact]
    public void A_live_run_keeps_its_replay_and_the_replay_ends_with_the_same_record_and_log_lines()
    {
        using var dir = new TempDir();
        var script = dir.File("run.txt");
        File.WriteAllLines(script, ["key W 3", "wait 4", "tap 640 360", "key D 1", "wait 2", "key Escape", "wait 1", "key Escape", "wait 1", "quit"]);
        var live = new MemoryLogSink();
        Assert.Equal(GameApp.ExitOk, RunGame(live, "--headless", "--scene", "GamePlay", "--seed", "5", "--data-dir", dir.File("data"), "--script", script, "--record", dir.File("run.replay")).Exit);

        var kept = dir.File("data/replays/last.replay");
        // The copy the game keeps by itself must match the requested recording byte for byte, so
        // replaying either one tests both.
        Assert.Equal(File.ReadAllBytes(dir.File("run.replay")), File.ReadAllBytes(kept));
        var replayed = new MemoryLogSink();
        // Neither scene nor seed is given here; GamePlay and seed 5 have to come out of the
        // recording.
        Assert.Equal(GameApp.ExitOk, RunGame(replayed, "--headless", "--replay", kept).Exit);

        // The start-up line says how long the process took, the analytics service comes up on a worker thread (its
        // line is stamped with whatever frame the main thread is in), the settings line names the run's own folder,
        // and a replay adds its own lines; all else is the same.
        static IEnumerable<string> Game(MemoryLogSink sink) =>
            sink.Lines.Where(l => !l.Contains(" INFO start-up: ", StringComparison.Ordinal) && !l.Contains(" INFO replay: ", StringComparison.Ordinal)
                && !l.Contains(" INFO settings: no ", StringComparison.Ordinal)
                && !l.Contains(" INFO analytics: service up", StringComparison.Ordinal));
        // The lines are compared in order and with their time and frame stamps, so an event that
        // comes one frame late fails even if the final record is the same.
        Assert.Equal(Game(live), Game(replayed));
        Assert.Contains(replayed.Messages, m => m.StartsWith("replay: ended as recorded at frame ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Ahead", "I", "key I 3")] // the vessel only sails on the rebound key
    [InlineData("Fire", "G", "key G 0.1")] // the gun only fires on it
    public void A_run_recorded_with_its_own_settings_replays_with_them_to_the_same_end_writing_no_settings_file(string action, string key, string drive)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // Ahead and Fire get different pad buttons, because the settings file has to give both the
        // keys and the pad list for the rebound action.
        var pad = action == "Ahead" ? "\"LeftStickUp\", \"RightTrigger\"" : "\"South\"";
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "padDeadZone": 0.35, "mouseSensitivity": 150, "bindings": { "{{action}}": { "keys": ["{{key}}"], "pad": [{{pad}}] } } }""");
        var script = dir.File("run.txt");
        File.WriteAllLines(script, ["wait 1", drive, "wait 2", "quit"]);
        Assert.Equal(GameApp.ExitOk, RunGame(new MemoryLogSink(), "--headless", "--scene", "GamePlay", "--data-dir", data, "--script", script, "--record", dir.File("run.replay")).Exit);

        var replayed = new MemoryLogSink();
        // The replay gets a fresh data directory without a settings file, so the rebound key can
        // only work if the recording carries the settings. Read with the default bindings, the key
        // would not drive the ship or the gun, and the state would drift.
        var (exit, stderr) = RunGame(replayed, "--headless", "--replay", dir.File("run.replay"), "--data-dir", dir.File("replay"));

        Assert.True(exit == GameApp.ExitOk, $"exit {exit}: {stderr}{string.Join('\n', replayed.Messages.Where(m => m.StartsWith("replay", StringComparison.Ordinal)))}");
        Assert.Contains(replayed.Messages, m => m.StartsWith("replay: ended as recorded at frame ", StringComparison.Ordinal));
        Assert.False(File.Exists(dir.File("replay/settings.json")));
    }

    [Theory]
    [InlineData("W", "S")] // the held key turned round: the vessel goes astern
    [InlineData("Space", "F")] // a shot from the gun turned into a shell from the cannon
    public void A_replay_whose_events_were_changed_reports_its_first_drift_and_exits_4(string from, string to)
    {
        using var dir = new TempDir();
        var lines = File.ReadAllText(Level0Win).Split('\n');
        var keyFrom = (int)Enum.Parse<Broadside.Platform.Input.Key>(from);
        var keyTo = (int)Enum.Parse<Broadside.Platform.Input.Key>(to);
        long changedAt = -1;
        for (var i = 0; i < lines.Length; i++)
        {
            var w = lines[i].Split(' ');
            // The 'or' belongs to the pattern, so all three tests apply: an event line, a third
            // field of 4 or 5, and the old key's number in the sixth field. Checking the first
            // field first keeps shorter lines of other kinds from being indexed too far.
            if (w[0] == "e" && w[2] is "4" or "5" && w[5] == keyFrom.ToString(CultureInfo.InvariantCulture))
            {
                w[5] = keyTo.ToString(CultureInfo.InvariantCulture);
                lines[i] = string.Join(' ', w);
                // Only the first changed frame is kept; later matches are rewritten too but do not
                // move it.
                changedAt = changedAt < 0 ? long.Parse(w[1], CultureInfo.InvariantCulture) : changedAt;
            }
        }

        // Fails if the recording never uses the key, since the replay would then be unchanged and
        // prove nothing.
        Assert.True(changedAt > 0);
        var changed = dir.File("changed.replay");
        // Without a fitting checksum the replay would be refused with exit 2 before any frame was
        // played.
        File.WriteAllText(changed, Resealed(string.Join('\n', lines)));
        // State is compared only at the recorded hashes, so drift shows at the first hash on or
        // after the change, not at the change itself. If events change at frame 100 and hashes
        // stand at 60 and 120, the report must name 120.
        var firstHashAfter = lines.Select(l => l.Split(' ')).First(w => w[0] == "h" && long.Parse(w[1], CultureInfo.InvariantCulture) >= changedAt);

        var log = new MemoryLogSink();
        var (exit, _) = RunGame(log, "--headless", "--replay", changed);

        Assert.Equal(GameApp.ExitReplayDrift, exit);
        // A note follows when another compile of this version made the recording, as for the committed one.
        Assert.StartsWith($"replay: drift at frame {firstHashAfter[1]} (second {firstHashAfter[2]}): the state differs from the recorded run's",
            Assert.Single(log.Messages, m => m.StartsWith("replay: drift", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("truncated", "is truncated (it stops after frame ")]
    [InlineData("flipped", "is corrupt (its checksum does not match its contents)")]
    [InlineData("garbled", "is corrupt (line 13: ")]
    [InlineData("text", "is not a replay (it does not begin with 'broadside-replay')")]
    [InlineData("empty", "is not a replay (it does not begin with 'broadside-replay')")]
    [InlineData("build", "was recorded by Broadside 0.0.1; this is Broadside ")]
    [InlineData("content", "was recorded over other content (content ")]
    [InlineData("missing", "': no such file")]
    public void A_replay_that_cannot_be_played_gets_one_line_and_exit_2_touching_no_data(string fault, string expected)
    {
        using var dir = new TempDir();
        var text = File.ReadAllText(Level0Win);
        var file = dir.File("bad.replay");
        var args = new List<string> { "--headless", "--replay", file, "--data-dir", dir.File("data") };
        // The 'missing' case has no branch: the file is never written, and that is its fault.
        switch (fault)
        {
            case "truncated":
                // Cutting the text in half loses the closing checksum line, which is reported as
                // truncation and not as a wrong checksum.
                File.WriteAllText(file, text[..(text.Length / 2)]);
                break;
            case "flipped":
                // The seed line changes but the old checksum stays, so the text still reads well
                // and only the sum gives it away.
                File.WriteAllText(file, text.Replace("\nseed 0\n", "\nseed 1\n"));
                break;
            case "garbled":
                File.WriteAllText(file, Resealed(text.Replace("\nstart\n", "\nstart\nx 1 2\n")));
                break;
            case "text":
                File.WriteAllText(file, "GameData\n");
                break;
            case "empty":
                File.WriteAllText(file, "");
                break;
            case "build":
                File.WriteAllText(file, Resealed(Regex.Replace(text, "\nbuild [^\n]*\n", "\nbuild 0.0.1\n")));
                break;
            case "content":
                File.WriteAllText(file, text);
                var level = dir.File("content/levels/level-00.json");
                Directory.CreateDirectory(Path.GetDirectoryName(level)!);
                // A trailing space leaves the JSON's meaning alone but changes its bytes, so the
                // content check has to notice differences that play would not show.
                File.WriteAllText(level, File.ReadAllText(Path.Combine(GameContext.DefaultContentDir(), "levels", "level-00.json")) + " ");
                args.AddRange(["--content", dir.File("content")]);
                break;
        }

        var (exit, stderr) = RunGame(new MemoryLogSink(), args.ToArray());

        Assert.Equal(GameApp.ExitUsage, exit);
        Assert.StartsWith($"Broadside: replay '{file}", stderr);
        Assert.Contains(expected, stderr);
        // Unlike a bad option, a bad replay must not be followed by the usage text.
        Assert.Single(stderr.TrimEnd('\n').Split('\n'));
        Assert.False(Directory.Exists(dir.File("data")));
    }

    /// <summary>
    /// In the last row x.replay does not exist, yet the complaint must be about --seed: the clash
    /// of options is reported ahead of the missing file.
    /// </summary>
    [Theory]
    [InlineData("--record {dir}/nowhere/run.replay", "option '--record': the folder '{dir}/nowhere' does not exist")]
    [InlineData("--record {dir}", "option '--record': '{dir}' is a folder")]
    [InlineData("--replay x.replay --seed 3", "option '--seed' cannot be used with '--replay' (the recording gives the run's options)")]
    public void A_record_path_that_cannot_be_written_or_an_option_a_replay_takes_from_its_recording_exits_2_touching_no_data(string args, string expected)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var words = new List<string> { "--headless", "--data-dir", data };
        words.AddRange(args.Split(' ').Select(w => w.Replace("{dir}", dir.Path)));
        // Main takes the raw words, so errors from parsing and errors from checking paths arrive
        // by the same route, as text and an exit code.
        var (exit, stderr) = WithStderr(() => GameApp.Main(words.ToArray()));

        Assert.Equal(GameApp.ExitUsage, exit);
        Assert.StartsWith("Broadside: " + expected.Replace("{dir}", dir.Path), stderr);
        Assert.False(Directory.Exists(data));
    }
}
