namespace Broadside.Platform.Ads;

/// <summary>The ad formats the local ad service serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    Banner,
    MediumRectangle,
}

/// <summary>Where a banner or medium rectangle sits in the window.</summary>
public enum AdPosition
{
    TopCenter,
    TopLeft,
    TopRight,
    Centered,
    BottomCenter,
    BottomLeft,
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
    Loaded,
    LoadFailed,
    DisplayFailed,
    Displayed,
    Clicked,
    Hidden,
    RewardReceived,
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
