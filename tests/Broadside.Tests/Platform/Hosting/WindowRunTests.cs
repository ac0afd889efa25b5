/*
 * Runs the game as a child process and judges it from outside, by its exit code, its standard
 * error and the files it leaves. One test drives a window by a script and compares the sizes of
 * its screenshots; the other changes the display variables and expects a refusal.
 */
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Hosting;

/// <summary>The window host in a child process: its size, full screen, and the refusal without a display.</summary>
public sealed class WindowRunTests
{
    [WindowFact]
    public void The_window_opens_at_the_size_asked_for_and_F11_toggles_full_screen()
    {
        using var dir = new TempDir();
        // The waits give each change of window half a second before the picture is taken. The
        // second F11 must undo the first, and "quit" ends the run well inside the ten-second
        // limit.
        File.WriteAllLines(dir.File("script.txt"), new[]
        {
            "wait 0.3", $"screenshot {dir.File("window.png")}", "key F11", "wait 0.5", $"screenshot {dir.File("full.png")}",
            "key F11", "wait 0.5", $"screenshot {dir.File("back.png")}", "quit",
        });

        var run = GameProcess.Run(new[] { "--scene", "Gallery", "--width", "800", "--height", "600", "--script", dir.File("script.txt"), "--data-dir", dir.File("data") }, quitAfterSeconds: 10);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var window = PngImage.Read(dir.File("window.png"));
        var full = PngImage.Read(dir.File("full.png"));
        var back = PngImage.Read(dir.File("back.png"));
        Assert.Equal((800, 600), (window.Width, window.Height));
        // The monitor's size is not known here, so the test needs one larger than 800x600 both
        // ways.
        Assert.True(full.Width > 800 && full.Height > 600, $"full screen is {full.Width}x{full.Height}");
        Assert.Equal((800, 600), (back.Width, back.Height));
    }

    [Theory]
    [DisplayCase(null)]
    [DisplayCase(":77")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_code_3(string? display)
    {
        using var dir = new TempDir();

        var run = GameProcess.Run(
            new[] { "--data-dir", dir.Path },
            quitAfterSeconds: 10,
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, run.ExitCode);
        Assert.Equal("no display: run with --headless or set DISPLAY" + Environment.NewLine, run.Stderr);
        // The refusal must come before a log or any other file is made in the data directory.
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir.Path));
    }
}
