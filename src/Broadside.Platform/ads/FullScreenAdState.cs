namespace Broadside.Platform.Ads;

/// <summary>What the overlay needs to draw the full-window ad on screen.</summary>
public readonly record struct FullScreenAdState(
    bool Active,
    AdFormat Format,
    AdInfo? Info,
    double Elapsed,
    double CountdownSeconds,
    bool CloseAvailable,
    bool RewardSent);
