namespace Broadside.Platform.Ads;

/// <summary>What the service tells about one ad: unit, network, placement and the impression's revenue in US dollars.</summary>
public sealed record AdInfo(string UnitId, AdFormat Format, string NetworkName, string? Placement, double Revenue, int Creative);
