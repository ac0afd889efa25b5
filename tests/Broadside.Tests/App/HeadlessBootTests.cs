using System.Text.Json;
using System.Text.RegularExpressions;
using Broadside;
using Broadside.Platform.Log;
using Broadside.Tests.Support;

namespace Broadside.Tests.App;

public sealed class HeadlessBootTests
{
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
            "screenshot " + dir.File("shot.png"),
            "quit",
        });

        var first = new MemoryLogSink();
        Assert.Equal(0, RunGame(dir, first, "--script", script, "--quit-after", "30"));

        Assert.Equal("scene loaded: Loading", first.Messages.First(m => m.StartsWith("scene loaded", StringComparison.Ordinal)));
        Assert.Contains("Game is played first time. No GameData found.", first.Messages);
        Assert.Contains(first.Messages, m => m == "script line 4: cannot understand 'fly away'");
        Assert.Contains(first.Messages, m => m == "script line 5: cannot understand 'wait -1'");
        Assert.Contains(first.Lines, l => l.Contains(" WARN script line 6: screenshot", StringComparison.Ordinal));
        Assert.False(File.Exists(dir.File("shot.png")));
        var saved = first.Lines.Single(l => l.Contains("GameData saved to the preference store", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^t=1\.5\d\d u=1\.5\d\d f=9\d INFO "), saved); // quit right after the wait

        using var tree = JsonDocument.Parse(File.ReadAllText(dir.File("tree.json")));
        var controller = tree.RootElement.EnumerateArray().Single(e => e.GetProperty("path").GetString() == "GameManager");
        Assert.Equal("GameManager", controller.GetProperty("behaviours")[0].GetString());
        Assert.True(controller.GetProperty("shown").GetBoolean());
        Assert.Equal(3, controller.GetProperty("position").GetArrayLength());

        var logFile = File.ReadAllLines(dir.File("broadside.log"));
        Assert.All(logFile, l => Assert.Matches(new Regex(@"^t=\d+\.\d{3} u=\d+\.\d{3} f=\d+ (INFO|WARN|ERROR) "), l));
        Assert.Contains("\"GameData\"", File.ReadAllText(dir.File("prefs.json")));

        var second = new MemoryLogSink();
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
    public void Bad_command_lines_name_the_option(string args, string expected)
    {
        Assert.Null(GameOptions.Parse(args.Split(' '), out var error));
        Assert.Equal(expected, error);
        Assert.Equal(GameApp.ExitUsage, GameApp.Main(args.Split(' ')));
    }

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
        var o = GameOptions.Parse(new[] { "--seed=7", "--scene", "Loading", "--quit-after", "2.5", "--data-dir", "/tmp/x" }, out var error)!;
        Assert.Null(error);
        Assert.Equal((7, "Loading", 2.5, "/tmp/x"), (o.Seed, o.Scene, o.QuitAfter!.Value, o.ResolveDataDir()));
    }
}
