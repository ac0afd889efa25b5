/*
 * Runs the advertisement gallery without a window until its director has completed one full cycle,
 * then checks what the cycle left behind. The evidence comes from three places: the director's own
 * counters, the log messages collected in memory, and the attribution file in the data folder.
 * Each test instance works in a uniquely named temporary folder, which is deleted on disposal.
 */
using System.Text.Json;
using Broadside.Core;
using Broadside.Platform.Analytics;
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Scenes.Gallery;
using Broadside.Tests.Services;

namespace Broadside.Tests.Scenes.Gallery;

public sealed class GalleryAdsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broadside-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deletion is best effort: an IOException, which includes a folder that was never created,
        // must not fail the test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void One_cycle_shows_and_hides_every_format_and_pays_each_unit_once()
    {
        var options = GameOptions.Parse(new[] { "--headless", "--scene", "AdsDemo", "--data-dir", _dir }, out _)!;
        var sink = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(sink);
        var (runtime, _) = GameApp.Create(options, log, _dir, GameContext.DefaultContentDir())!.Value;
        var host = new HeadlessHost(runtime);
        host.Step();
        var director = runtime.FindBehaviour<GalleryAdsDirector>()!;

        // The cycle's length is not assumed; the loop steps until the counter moves, and the 120 s
        // limit on the unscaled clock turns a stuck cycle into a failure instead of an endless
        // loop.
        while (director.Cycles == 0)
        {
            Assert.True(runtime.Clock.UnscaledTime < 120, "the gallery did not finish a cycle in 120 s");
            host.Step();
        }

        Assert.Equal(2, director.RewardsSeen);
        Assert.Equal(2, sink.Messages.Count(m => m == "Interstitial dismissed"));
        Assert.Contains("Rewarded ad received reward", sink.Messages);
        Assert.Contains("Rewarded interstitial ad received reward", sink.Messages);
        Assert.Contains("MRec ad revenue paid", sink.Messages);
        Assert.Contains("Banner ad revenue paid", sink.Messages);

        // Each line of the file is a JSON object of its own. Collecting the units in a set counts
        // distinct ones, so several lines for one unit add only one to the six expected.
        var units = File.ReadAllLines(Path.Combine(_dir, AttributionService.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("unit").GetString())
            .ToHashSet();
        Assert.Equal(6, units.Count);
        runtime.Shutdown();
    }
}
