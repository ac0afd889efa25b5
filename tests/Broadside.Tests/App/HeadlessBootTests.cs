/*
 * Boots the game headless inside the test process and judges it by exit code, log lines and the
 * files it leaves. Cases with valid options go through RunGame, which parses the arguments,
 * insists that they parse, and runs the game with a memory sink to read back. Refusal cases go
 * through the game's Main with standard error swapped for a string, since a parse error would stop
 * RunGame at its own assertion. Runs that must see each other's saves share one temporary
 * directory, as the boot case's two runs do.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Broadside;
using Broadside.Platform.Log;
using Broadside.Tests.Support;

namespace Broadside.Tests.App;

/// <summary>
/// The game run in this process from its command line. Refusals print to the process's standard error, which one
/// case here captures, so these share a collection with the other classes that make the game refuse a command line.
/// The cases that run the game as a child process live in classes of their own and run in parallel.
/// </summary>
[Collection(ConsoleStreams.Name)]
public sealed class HeadlessBootTests
{
    /// <summary>
    /// The arguments must parse: an error fails the test here, before the game starts. A value
    /// refused only once the game knows its content, such as a ship number past the garage, still
    /// comes back as the exit code.
    /// </summary>
    private static int RunGame(TempDir dir, MemoryLogSink lines, params string[] args)
    {
        var all = new List<string> { "--headless", "--data-dir", dir.Path };
        all.AddRange(args);
        var options = GameOptions.Parse(all, out var error);
        Assert.Null(error);
        return GameApp.Run(options!, extraSink: lines);
    }

    [Fact]
    public void A_scripted_headless_run_boots_saves_on_quit_and_the_next_run_loads_the_record()
    {
        using var dir = new TempDir();
        var script = dir.File("boot.txt");
        File.WriteAllLines(script, new[]
        {
            "# boot, look around, leave",
            "wait 1.5",
            "dump " + dir.File("tree.json"),
            "fly away",
            "wait -1",
            "key 999",
            "tap 1e39 1e39",
            "screenshot " + dir.File("shot.png"),
            "quit",
        });

        var first = new MemoryLogSink();
        // The 30 seconds are only a backstop; the script's own quit should end the run at about
        // 1.5.
        Assert.Equal(0, RunGame(dir, first, "--script", script, "--quit-after", "30"));

        Assert.Equal("scene loaded: Loading", first.Messages.First(m => m.StartsWith("scene loaded", StringComparison.Ordinal)));
        Assert.Contains("Game is played first time. No GameData found.", first.Messages);
        Assert.Single(first.Lines, l => Regex.IsMatch(l, @" f=1 INFO start-up: the headless host finished its first frame \d+ ms after the process started$"));
        Assert.Contains(first.Messages, m => m == "script line 4: cannot understand 'fly away'");
        Assert.Contains(first.Messages, m => m == "script line 5: cannot understand 'wait -1'");
        Assert.Contains(first.Messages, m => m == "script line 6: cannot understand 'key 999'");
        Assert.Contains(first.Messages, m => m == "script line 7: cannot understand 'tap 1e39 1e39'");
        Assert.Contains(first.Lines, l => l.Contains(" WARN script line 8: screenshot", StringComparison.Ordinal));
        // A screenshot asked of the headless host gives a warning and no file.
        Assert.False(File.Exists(dir.File("shot.png")));
        var saved = first.Lines.Single(l => l.Contains("GameData saved to the preference store", StringComparison.Ordinal));
        // Frames 90 to 99 fit a step of 1/60 second: 1.5 × 60 = 90. A refused line that used up
        // time, or a quit that came late, would push the save past this range.
        Assert.Matches(new Regex(@"^t=1\.5\d\d u=1\.5\d\d f=9\d INFO "), saved); // quit right after the wait

        using var tree = JsonDocument.Parse(File.ReadAllText(dir.File("tree.json")));
        // Single also fails if two objects in the dump share the path GameManager.
        var controller = tree.RootElement.EnumerateArray().Single(e => e.GetProperty("path").GetString() == "GameManager");
        Assert.Equal("GameManager", controller.GetProperty("behaviours")[0].GetString());
        Assert.True(controller.GetProperty("shown").GetBoolean());
        Assert.Equal(3, controller.GetProperty("position").GetArrayLength());

        var logFile = File.ReadAllLines(dir.File("broadside.log"));
        Assert.All(logFile, l => Assert.Matches(new Regex(@"^t=\d+\.\d{3} u=\d+\.\d{3} f=\d+ (INFO|WARN|ERROR) "), l));
        Assert.Contains("\"GameData\"", File.ReadAllText(dir.File("prefs.json")));

        var second = new MemoryLogSink();
        // The same directory is used again, so the record saved by the first run is what this one
        // must find.
        Assert.Equal(0, RunGame(dir, second, "--quit-after", "0.5"));
        Assert.Contains("GameData loaded from the preference store.", second.Messages);
        Assert.DoesNotContain("Game is played first time. No GameData found.", second.Messages);
    }

    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--seed", "option '--seed' needs a value (N)")]
    [InlineData("--seed x", "option '--seed': 'x' is not a whole number")]
    [InlineData("--quit-after -3", "option '--quit-after': '-3' is not a number of seconds above 0")]
    [InlineData("--headless=yes", "option '--headless' takes no value")]
    [InlineData("--ship -1", "option '--ship': '-1' is not a whole number from 0 to 9999")]
    [InlineData("--data-dir --headless", "option '--data-dir' needs a value (DIR)")]
    [InlineData("--headless --data-dir {data} --script {dir}/missing.txt", "option '--script': no script file '{dir}/missing.txt'")]
    [InlineData("--headless --data-dir {data} --script {dir}", "option '--script': no script file '{dir}'")]
    [InlineData("--headless --data-dir {data} --content {dir}/missing --quit-after 1", "option '--content': no content folder '{dir}/missing'")]
    [InlineData("--headless --data-dir {data} --content /dev/null --quit-after 1", "option '--content': '/dev/null' is not a folder")]
    [InlineData("--headless --data-dir {data} --scene Nowhere", "option '--scene': no scene named 'Nowhere' (scenes: Loading, ")]
    [InlineData("--headless --data-dir {data} --scene SeaTrial --ship 9999", "option '--ship': no ship 9999 (the garage has ships 0 to ")]
    public void Bad_command_lines_exit_2_with_one_line_naming_the_option_and_the_usage_touching_no_data(string args, string expected)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // Splitting comes before the placeholders are filled in, so a temporary path with a space
        // in it stays one argument. The option values in the cases themselves therefore cannot
        // contain spaces.
        var words = args.Split(' ').Select(w => w.Replace("{data}", data).Replace("{dir}", dir.Path)).ToArray();
        expected = expected.Replace("{dir}", dir.Path);

        var stderr = new StringWriter();
        // The old writer is put back in the finally block, so a throwing run cannot leave later
        // tests writing into this string.
        var saved = Console.Error;
        Console.SetError(stderr);
        int exit;
        try
        {
            exit = GameApp.Main(words);
        }
        finally
        {
            Console.SetError(saved);
        }

        Assert.Equal(GameApp.ExitUsage, exit);
        var text = stderr.ToString();
        // Everything up to the first newline is the complaint, and the remainder must equal the
        // usage text exactly, so a second message in between fails the test. The expected text is
        // only a prefix, which lets the scene and ship cases stop before the counts that depend on
        // content.
        var firstLine = text[..text.IndexOf('\n')];
        Assert.StartsWith("Broadside: " + expected, firstLine);
        Assert.Equal(GameOptions.Usage(), text[(firstLine.Length + 1)..]);
        // The refusal must come before the data directory is created, even in the cases that are
        // checked against content.
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// Both values lie within the 0 to 9999 that the parser accepts, so RunGame gets past its
    /// assertion and the refusal comes from the garage's size. The value 6 is the near edge and
    /// 9999 the far one.
    /// </summary>
    [Theory]
    [InlineData("6")]
    [InlineData("9999")]
    public void A_ship_index_past_the_garage_is_a_bad_value(string ship)
    {
        using var dir = new TempDir();
        var lines = new MemoryLogSink();
        Assert.Equal(GameApp.ExitUsage, RunGame(dir, lines, "--scene", "SeaTrial", "--ship", ship));
        Assert.DoesNotContain("scene loaded: SeaTrial", lines.Messages);
    }

    [Fact]
    public void Options_parse_with_separate_or_inline_values()
    {
        // The seed is given inline with '=' and the others as separate words, so both forms are
        // read in one command line.
        var o = GameOptions.Parse(new[] { "--seed=7", "--scene", "Loading", "--quit-after", "2.5", "--data-dir", "/tmp/x" }, out var error)!;
        Assert.Null(error);
        Assert.Equal((7, "Loading", 2.5, "/tmp/x"), (o.Seed, o.Scene, o.QuitAfter!.Value, o.ResolveDataDir()));
    }
}
