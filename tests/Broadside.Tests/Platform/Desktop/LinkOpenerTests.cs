/*
 * Exercises SystemLinkOpener with a launch delegate in place of a real process start, so no
 * browser opens. The delegate's result stands for the three outcomes: true for started, false for
 * not started, and an exception for a program that is missing. Each test then reads the returned
 * bool together with the log lines caught by a MemoryLogSink. The last test also follows a failure
 * through ScreenNotice, stepping a headless host to move time along.
 */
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
        // A refused link is logged too, with one INFO line just like an opened one.
        Assert.Single(lines.Lines);
        Assert.Contains(" INFO link: ", lines.Lines[0]);
        if (opened && !OperatingSystem.IsWindows())
        {
            var info = launched[0];
            Assert.False(info.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
            // The expected text is the escaped form, so the spaces in "rm -rf ~" arrive as %20 and
            // the semicolon stays inside the single argument.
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
        // Process.Start throws this exception type when the executable cannot be found; Open has
        // to turn it into false.
        var opener = new SystemLinkOpener(log, _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        Assert.False(opener.Open("https://example.org"));
        Assert.Contains(lines.Lines, l => l.Contains(" WARN link: cannot start", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_that_cannot_be_opened_says_so_on_screen_with_its_address_for_a_few_seconds_and_in_the_log(bool throws)
    {
        var runtime = new Broadside.Platform.Runtime.GameRuntime(new EngineLog());
        var lines = new MemoryLogSink();
        runtime.Log.AddSink(lines);
        var opener = new SystemLinkOpener(runtime.Log, _ => throws ? throw new System.ComponentModel.Win32Exception(2, "No such file or directory") : false);
        var notice = ScreenNotice.Of(runtime, windowed: false);
        // The notice learns of failures through Watch, so it is attached before Open is called.
        notice.Watch(opener);
        var host = new Broadside.Platform.Hosting.HeadlessHost(runtime);

        Assert.False(opener.Open("https://example.org/more"));
        host.Step();

        Assert.Contains("https://example.org/more", notice.Current);
        Assert.Contains(lines.Lines, l => l.Contains(" WARN link: ") && l.Contains("https://example.org/more"));
        Assert.Contains(lines.Lines, l => l.Contains(" INFO notice: ") && l.Contains("https://example.org/more"));
        // Half a second short of the limit the notice must still show; the further second carries
        // it past the limit.
        host.StepSeconds(ScreenNotice.ShowSeconds - 0.5);
        Assert.NotNull(notice.Current);
        host.StepSeconds(1);
        Assert.Null(notice.Current);
    }
}
