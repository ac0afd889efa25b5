namespace Broadside.Platform.Ads;

/// <summary>The ad formats the local ad service serves.</summary>
public enum AdFormat
{
    /// <summary>A full-window ad shown between screens.</summary>
    Interstitial,
    /// <summary>A full-window video that grants a reward once watched.</summary>
    Rewarded,
    /// <summary>A full-window ad between screens that grants a reward once watched.</summary>
    RewardedInterstitial,
    /// <summary>A strip across the top or bottom of the window.</summary>
    Banner,
    /// <summary>A 300x250 panel in a corner of the window.</summary>
    MediumRectangle,
}
