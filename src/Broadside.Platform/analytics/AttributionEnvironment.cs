namespace Broadside.Platform.Analytics;

/// <summary>Which environment the attribution service reports to.</summary>
public enum AttributionEnvironment
{
    /// <summary>Test traffic, kept apart from real revenue.</summary>
    Sandbox,
    /// <summary>Real traffic.</summary>
    Production,
}
