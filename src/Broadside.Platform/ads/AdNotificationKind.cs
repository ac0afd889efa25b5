namespace Broadside.Platform.Ads;

/// <summary>The kinds of notification each format can send.</summary>
public enum AdNotificationKind
{
    /// <summary>An ad finished loading and can be shown.</summary>
    Loaded,
    /// <summary>A load found no ad or failed.</summary>
    LoadFailed,
    /// <summary>A loaded ad could not be shown.</summary>
    DisplayFailed,
    /// <summary>An ad appeared on screen.</summary>
    Displayed,
    /// <summary>The player clicked an ad.</summary>
    Clicked,
    /// <summary>A full-window ad was closed.</summary>
    Hidden,
    /// <summary>A rewarded ad was watched to the end; the reward is due.</summary>
    RewardReceived,
    /// <summary>An impression earned revenue.</summary>
    RevenuePaid,
}
