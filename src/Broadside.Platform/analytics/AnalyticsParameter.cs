namespace Broadside.Platform.Analytics;

/// <summary>One event parameter: a name and a 64-bit integer value.</summary>
public readonly record struct AnalyticsParameter(string Name, long Value);
