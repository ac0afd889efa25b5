namespace Broadside.Platform.Ads;

/// <summary>One queued notification; the service delivers them on the main thread in the frame loop.</summary>
public readonly record struct AdNotification(AdNotificationKind Kind, AdFormat Format, string UnitId, AdInfo? Info, AdError? Error, AdReward Reward);
