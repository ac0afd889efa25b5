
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
}
