namespace Broadside.Platform.Analytics;

/// <summary>The outcome of the analytics dependency check. 0 is available; every other value is a failure.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the analytics service needs is in place.</summary>
    Available = 0,
    /// <summary>A dependency is missing.</summary>
    Missing = 1,
    /// <summary>A dependency is switched off.</summary>
    Disabled = 2,
    /// <summary>A dependency is too old.</summary>
    Outdated = 3,
    /// <summary>A dependency is being updated.</summary>
    Updating = 4,
    /// <summary>A dependency is present but broken.</summary>
    Invalid = 5,
    /// <summary>A dependency may not be used.</summary>
    PermissionDenied = 6,
    /// <summary>Some other fault.</summary>
    Other = 7,
}
