using Broadside.Content;
using Broadside.Content.Ads;
using Broadside.Core;
using Broadside.Platform.Ads;
using Broadside.Platform.Analytics;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;

namespace Broadside.Services;

/// <summary>Registers the local advertising, attribution and analytics services with a runtime.</summary>
public static class GameServices
{
    /// <summary>Input-stage order of the ad service: after the input state (-50), so it sees this frame's clicks.</summary>
    public const int AdServiceInputOrder = 10;

    /// <summary>Render order of the ad overlays.</summary>
    public const int AdOverlayRenderOrder = 200;

    /// <summary>
    /// Reads services.json from the data directory and the house ads from the content folders (the built-in
    /// ones when <paramref name="content"/> is null), and registers the settings, the ad service with its
    /// overlay, the attribution service and the analytics service, applying the fault-injection options.
    /// </summary>
    public static void Register(GameRuntime runtime, IRunOptions options, string dataDir, ContentFiles? content = null)
    {
        var log = runtime.Log;
        var settings = ServiceSettings.Load(Path.Combine(dataDir, ServiceSettings.FileName), log);
        runtime.SetService(settings);

        var houseAds = HouseAds.Load(content ?? new ContentFiles(GameContext.DefaultContentDir(), null, log));
        var defaults = new AdServiceOptions();
        var ads = new LocalAdService(log, runtime.Clock, runtime.GetService<InputState>(), defaults with
        {
            FillRate = options.AdFill ?? defaults.FillRate,
            LoadLatencySeconds = options.AdLatency ?? defaults.LoadLatencySeconds,
            // With no window there is no player to press close: full-window ads end on the game clock.
            AutoDismiss = options.PlaysAsHeadless,
            Seed = options.Seed,
            NetworkName = houseAds.NetworkName ?? defaults.NetworkName,
        });
        runtime.SetService(ads);
        runtime.AddSystem(FrameStage.Input, ads, AdServiceInputOrder);
        // Presses on an ad must not also reach the game's buttons below it.
        runtime.GetService<Broadside.Platform.Ui.UiSystem>()?.AddPointerOverlay(ads);
        runtime.AddSystem(FrameStage.Render, new AdOverlayRenderer(ads, windowed: !options.Headless, houseAds.Creatives), AdOverlayRenderOrder);

        runtime.SetService(new AttributionService(log, runtime.Clock, Path.Combine(dataDir, AttributionService.FileName)));
        runtime.SetService(new AnalyticsService(log, runtime.Clock, Path.Combine(dataDir, AnalyticsService.FileName), options.AnalyticsFail ?? DependencyStatus.Available));

        if (options.AdFill is not null || options.AdLatency is not null || options.AnalyticsFail is not null)
        {
            log.Info($"services: fault injection: ad fill {ads.FillRate:0.##}, ad latency {ads.LoadLatencySeconds:0.###} s, analytics dependency status {options.AnalyticsFail ?? DependencyStatus.Available}");
        }
    }
}
