namespace Broadside.Platform.Ads;

/// <summary>The reward a completed rewarded ad reports.</summary>
public readonly record struct AdReward(string Label, int Amount);
