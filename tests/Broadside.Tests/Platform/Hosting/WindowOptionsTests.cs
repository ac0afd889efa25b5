
/*
 * Checks how window size and full screen are read from the command line, and how small the window
 * may be made. Parsing goes through GameOptions.Parse, which gives null and an error text on
 * refusal; the same bad arguments then go to GameApp.Main for its exit code. The least size is
 * asked of WindowPlacement.MinimumFor with plain numbers.
 */
namespace Broadside.Tests.Platform.Hosting;

[Collection(Broadside.Tests.Support.ConsoleStreams.Name)]
public sealed class WindowOptionsTests
{
    [Fact]
    public void Window_size_and_full_screen_come_from_the_command_line()
    {
        var o = GameOptions.Parse(new[] { "--width", "1024", "--height=600", "--fullscreen" }, out var error);

        Assert.Null(error);
        Assert.Equal((1024, 600, true), (o!.Width, o.Height, o.FullScreen));
        var defaults = GameOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal((1280, 720, false), (defaults.Width, defaults.Height, defaults.FullScreen));
    }

    [Theory]
    [InlineData("--width", "wide")]
    [InlineData("--width", "10")]
    [InlineData("--height", "-720")]
    [InlineData("--height", "1e9")]
    public void A_bad_window_size_is_refused_with_an_error_naming_the_option(string option, string value)
    {
        Assert.Null(GameOptions.Parse(new[] { option, value }, out var error));
        Assert.Contains($"'{option}'", error, StringComparison.Ordinal);
        Assert.Equal(2, GameApp.Main(new[] { option, value }));
    }

    [Theory]
    [InlineData(1f, 1920, 1080, 800, 600)]
    [InlineData(2f, 3840, 2160, 1600, 1200)]
    [InlineData(1.5f, 2560, 1440, 1200, 900)]
    [InlineData(2f, 1920, 1080, 1600, 1080)] // a small doubled screen: the monitor bounds it
    [InlineData(2f, 0, 0, 1600, 1200)] // the monitor not known
    [InlineData(float.NaN, 1920, 1080, 800, 600)]
    public void The_least_window_is_800x600_to_the_eye_within_the_monitor(float scale, int monitorWidth, int monitorHeight, int width, int height)
    {
        // 800x600 is multiplied by the scale, then each side is cut to the monitor on its own:
        // scale 2 on 1920x1080 gives 1600x1200, then 1600x1080. A monitor of 0 sets no bound, and
        // a NaN scale counts as 1.
        Assert.Equal((width, height), Broadside.Platform.Hosting.WindowPlacement.MinimumFor(scale, monitorWidth, monitorHeight));
    }
}
