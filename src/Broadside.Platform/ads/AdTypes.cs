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

/// <summary>Where a banner or medium rectangle sits in the window.</summary>
public enum AdPosition
{
    /// <summary>Centred along the top edge.</summary>
    TopCenter,
    /// <summary>In the top-left corner.</summary>
    TopLeft,
    /// <summary>In the top-right corner.</summary>
    TopRight,
    /// <summary>In the middle of the window.</summary>
    Centered,
    /// <summary>Centred along the bottom edge.</summary>
    BottomCenter,
    /// <summary>In the bottom-left corner.</summary>
    BottomLeft,
    /// <summary>In the bottom-right corner.</summary>
    BottomRight,
}

/// <summary>Why a load or a show failed. The enum names are the codes' symbolic names.</summary>
public enum AdErrorCode
{
    /// <summary>No ad was available for the request (the fill rate said no).</summary>
    NoFill = 1,

    /// <summary>The service was asked for something before it finished initialising.</summary>
    NotInitialized = 2,

    /// <summary>A show of a unit that has no loaded ad.</summary>
    AdNotReady = 3,

    /// <summary>A full-window ad was asked for while another one is on screen.</summary>
    FullScreenAdAlreadyShowing = 4,

    /// <summary>The unit identifier is empty or belongs to another format.</summary>
    InvalidUnit = 5,
}

/// <summary>An error handed to load-failed and display-failed notifications.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    /// <summary>The code's symbolic name, as the notification handlers log it.</summary>
    public string CodeName => Code.ToString();
}

/// <summary>What the service tells about one ad: unit, network, placement and the impression's revenue in US dollars.</summary>
public sealed record AdInfo(string UnitId, AdFormat Format, string NetworkName, string? Placement, double Revenue, int Creative);

/// <summary>The reward a completed rewarded ad reports.</summary>
public readonly record struct AdReward(string Label, int Amount);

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

/// <summary>One queued notification; the service delivers them on the main thread in the frame loop.</summary>
public readonly record struct AdNotification(AdNotificationKind Kind, AdFormat Format, string UnitId, AdInfo? Info, AdError? Error, AdReward Reward);

/// <summary>Notification handlers for one format. Handlers run on the main thread, from the service's frame step.</summary>
public sealed class AdEvents
{
    internal AdEvents(AdFormat format) => Format = format;

    /// <summary>The format these notifications belong to.</summary>
    public AdFormat Format { get; }

    /// <summary>A unit finished loading: unit identifier and the loaded ad.</summary>
    public event Action<string, AdInfo>? Loaded;

    /// <summary>A load failed: unit identifier and the error.</summary>
    public event Action<string, AdError>? LoadFailed;

    /// <summary>A show failed: the error and the ad (or a stand-in when nothing was loaded).</summary>
    public event Action<AdError, AdInfo>? DisplayFailed;

    /// <summary>The ad is on screen.</summary>
    public event Action<string, AdInfo>? Displayed;

    /// <summary>The player clicked the ad.</summary>
    public event Action<string, AdInfo>? Clicked;

    /// <summary>The player closed a full-window ad.</summary>
    public event Action<string, AdInfo>? Hidden;

    /// <summary>A rewarded ad played to its end.</summary>
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    /// <summary>An impression was paid for.</summary>
    public event Action<string, AdInfo>? RevenuePaid;

    internal void Deliver(in AdNotification n)
    {
        switch (n.Kind)
        {
            case AdNotificationKind.Loaded:
                Loaded?.Invoke(n.UnitId, n.Info!);
                break;
            case AdNotificationKind.LoadFailed:
                LoadFailed?.Invoke(n.UnitId, n.Error!);
                break;
            case AdNotificationKind.DisplayFailed:
                DisplayFailed?.Invoke(n.Error!, n.Info!);
                break;
            case AdNotificationKind.Displayed:
                Displayed?.Invoke(n.UnitId, n.Info!);
                break;
            case AdNotificationKind.Clicked:
                Clicked?.Invoke(n.UnitId, n.Info!);
                break;
            case AdNotificationKind.Hidden:
                Hidden?.Invoke(n.UnitId, n.Info!);
                break;
            case AdNotificationKind.RewardReceived:
                RewardReceived?.Invoke(n.UnitId, n.Reward, n.Info!);
                break;
            case AdNotificationKind.RevenuePaid:
                RevenuePaid?.Invoke(n.UnitId, n.Info!);
                break;
        }
    }
}
