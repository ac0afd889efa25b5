/*
 * Runs the game as a separate process with --check-content on a temporary overlay of two edited
 * content files, then judges it by exit code, printed lines and the data directory.
 */
using System.Text.Json.Nodes;
using Broadside.Tests.Content;
using Broadside.Tests.Support;

namespace Broadside.Tests.App;

public sealed class ContentCheckCommandTests
{
    [Theory]
    [InlineData(3.5, 0, "no faults")]
    [InlineData("fast", 2, "Enemy.ChaseSpeed: a number is needed")]
    public void Check_content_prints_every_fault_with_file_and_field_and_exits_without_starting_the_game(object chaseSpeed, int exit, string expected)
    {
        using var dir = new TempDir();
        var overlay = dir.File("mine");
        var data = dir.File("data");
        // 3.5 stays a JSON number and passes; "fast" becomes a string, which must give exit code
        // 2.
        var battle = ContentCheckTests.Overlay(overlay, "battle/battle.json", n => n["Enemy"]!["ChaseSpeed"] = JsonValue.Create(chaseSpeed));
        ContentCheckTests.Overlay(overlay, "levels/level-03.json", n => n["Name"] = "Lighthouse Reef, retuned");

        var run = GameProcess.Run(new[] { "--check-content", overlay, "--data-dir", data }, quitAfterSeconds: 5);

        Assert.True(run.ExitCode == exit, $"exit {run.ExitCode}: {run.Stdout}{run.Stderr}");
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A fault line must match whole, starting with the edited file's path; the clean line is
        // matched only by its ending.
        Assert.Contains(lines, l => exit == 0 ? l.EndsWith($"with {overlay} laid over it: no faults", StringComparison.Ordinal) : l == $"{battle}: {expected}");
        Assert.DoesNotContain("GameData", run.Stdout, StringComparison.Ordinal);
        // A data directory here would mean the run went beyond checking.
        Assert.False(Directory.Exists(data));
    }
}
