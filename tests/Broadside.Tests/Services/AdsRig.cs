/*
 * Builds a complete headless game runtime around one AdsManager, so that tests can drive ads frame
 * by frame. The constructor registers the services, boots a "Loading" scene that creates the
 * wrapper, and only then looks the wrapper up and attaches the host. Tests then advance time
 * through StepUntil or Host and read the results from Log, Ads and the files in Dir. Disposing
 * shuts the runtime down and removes Dir.
 */
using Broadside.Content;
using Broadside.Content.Ads;
using Broadside.Core;
using Broadside.Platform.Ads;
using Broadside.Platform.Analytics;
using Broadside.Platform.Hosting;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Services;

namespace Broadside.Tests.Services;

/// <summary>A headless runtime with the local ad and attribution services and one advertising wrapper.</summary>
internal sealed class AdsRig : IDisposable
{
    public AdsRig(double fill = 1.0, double latency = 0.5, bool autoDismiss = true)
    {
        // A fresh GUID folder per rig keeps attribution lines of different tests apart, so line
        // counts stay exact.
        Dir = Path.Combine(Path.GetTempPath(), "broadside-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        var log = new EngineLog();
        log.AddSink(Log);
        Runtime = new GameRuntime(log);
        Input = new InputState();
        Runtime.AddSystem(FrameStage.Input, Input, -50);
        Ads = new LocalAdService(log, Runtime.Clock, Input, new AdServiceOptions
        {
            FillRate = fill,
            LoadLatencySeconds = latency,
            AutoDismiss = autoDismiss,
            NetworkName = HouseAds.Load(new ContentFiles(GameContext.DefaultContentDir(), null, log)).NetworkName!,
        });
        // Both services are set before Boot, since booting builds the scene that holds the
        // wrapper.
        Runtime.SetService(Ads);
        Runtime.AddSystem(FrameStage.Input, Ads, GameServices.AdServiceInputOrder);
        Attribution = new AttributionService(log, Runtime.Clock, Path.Combine(Dir, AttributionService.FileName));
        Runtime.SetService(Attribution);
        Runtime.RegisterScene("Loading", rt =>
        {
            var obj = new SceneObject("AdsManager");
            obj.Add(new AdsManager());
            rt.Add(obj);
        });
        Runtime.Boot("Loading");
        Wrapper = FindWrapper();
        Host = new HeadlessHost(Runtime);
    }

    public string Dir { get; }

    public MemoryLogSink Log { get; } = new();

    public GameRuntime Runtime { get; }

    public InputState Input { get; }

    public LocalAdService Ads { get; }

    public AttributionService Attribution { get; }

    public AdsManager Wrapper { get; }

    public HeadlessHost Host { get; }

    public string Unit0 => Wrapper.InterstitialAdUnitId;

    public string Unit1 => Wrapper.InterstitialAdUnitId1;

    /// <summary>
    /// Counts exact matches over the whole log since construction, not substrings and not just
    /// recent lines.
    /// </summary>
    public int Count(string message) => Log.Messages.Count(m => m == message);

    /// <summary>Steps frames until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 120)
    {
        // The condition is tested before each step, so one that already holds costs no frame. It
        // is seen only between frames: an "== 1" test would miss a count that jumps from 0 to 2 in
        // one step.
        var limit = Runtime.Clock.UnscaledTime + maxSeconds;
        while (!condition())
        {
            Assert.True(Runtime.Clock.UnscaledTime < limit, $"condition not met within {maxSeconds} s");
            Host.Step();
        }
    }

    public AdsManager FindWrapper()
    {
        var found = new List<AdsManager>();
        Runtime.FindBehaviours(found);
        // Fails on zero wrappers as well as on two, so calling it is itself a check for
        // duplicates.
        return Assert.Single(found);
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        try
        {
            // Comes after the shutdown so the runtime has stopped before its files go. An
            // IOException leaves the folder behind instead of failing the test; other exception
            // types still surface.
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
