namespace Broadside.Platform.Ads;

/// <summary>What the overlay needs to draw one banner or medium rectangle.</summary>
public readonly record struct AdViewState(string UnitId, AdFormat Format, AdPosition Position, ColorF Background, AdInfo Creative);
