namespace Broadside.Platform.Ads;

/// <summary>How the local ad service behaves: fill, latencies, durations. Fault injection sets the first two.</summary>
public sealed record AdServiceOptions
{
    /// <summary>Chance (0..1) that a load finds an ad.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Seconds (unscaled) a load takes before it completes.</summary>
    public double LoadLatencySeconds { get; init; } = 1.5;

    /// <summary>Seconds (unscaled) from the initialise request to the initialised notification.</summary>
    public double InitLatencySeconds { get; init; } = 0.25;

    /// <summary>Seconds an interstitial counts down before its close button appears.</summary>
    public double InterstitialCloseDelaySeconds { get; init; } = 5.0;

    /// <summary>Length of a rewarded video; the reward is reported at its end.</summary>
    public double VideoSeconds { get; init; } = 12.0;

    /// <summary>Seconds before a banner or medium rectangle that failed to load tries again.</summary>
    public double ViewRetrySeconds { get; init; } = 30.0;

    /// <summary>Seconds a shown banner or medium rectangle keeps one creative before it loads the next.</summary>
    public double ViewRefreshSeconds { get; init; } = 30.0;

    /// <summary>Full-window ads close themselves as soon as they may (the headless host has no player to click).</summary>
    public bool AutoDismiss { get; init; }

    /// <summary>Seed of the fill and revenue draws, so a run repeats.</summary>
    public int Seed { get; init; }

    /// <summary>The network name every ad of this service reports (the game names its own house ads).</summary>
    public string NetworkName { get; init; } = "House Ads";
}
