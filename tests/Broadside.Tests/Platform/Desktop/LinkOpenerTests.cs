using System.Diagnostics;
using Broadside.Platform.Log;
using Broadside.Platform.Desktop;

namespace Broadside.Tests.Platform.Desktop;

public sealed class LinkOpenerTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/a?b=c&d=e;rm -rf ~", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("example.org", false)]
    public void Only_web_addresses_are_handed_to_the_opener_as_one_argument(string? link, bool opened)
    {
        var log = new EngineLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var launched = new List<ProcessStartInfo>();
        var opener = new SystemLinkOpener(log, info =>
        {
            launched.Add(info);
            return true;
        });

        Assert.Equal(opened, opener.Open(link));

        Assert.Equal(opened ? 1 : 0, launched.Count);
        Assert.Single(lines.Lines);
        Assert.Contains(" INFO link: ", lines.Lines[0]);
        if (opened && !OperatingSystem.IsWindows())
        {
            var info = launched[0];
            Assert.False(info.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
            Assert.Equal(new Uri(link!.Trim()).AbsoluteUri, Assert.Single(info.ArgumentList));
            Assert.Equal(string.Empty, info.Arguments);
        }
    }

    [Fact]
    public void A_missing_opener_is_a_warning_not_a_crash()
    {
        var log = new EngineLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var opener = new SystemLinkOpener(log, _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        Assert.False(opener.Open("https://example.org"));
        Assert.Contains(lines.Lines, l => l.Contains(" WARN link: cannot start", StringComparison.Ordinal));
    }
}
