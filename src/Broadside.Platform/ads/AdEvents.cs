namespace Broadside.Platform.Ads;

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
