namespace Broadside.Platform.Analytics;

/// <summary>One paid ad impression: source identifier, revenue with its currency, network, unit and placement.</summary>
public sealed record AdRevenueRecord(string Source, double Revenue, string Currency, string NetworkName, string UnitId, string? Placement);
