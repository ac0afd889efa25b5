using Broadside.Platform.Analytics;

namespace Broadside.Core;

/// <summary>
/// The run's choices from the command line as the layers below the application read them; the application's
/// option parser provides them.
/// </summary>
public interface IRunOptions
{
    /// <summary>No window: the headless host drives the frames.</summary>
    bool Headless { get; }

    /// <summary>The seed of the run's random source.</summary>
    int Seed { get; }

    /// <summary>The scene started in place of "Loading", or null.</summary>
    string? Scene { get; }

    /// <summary>The ship index given with <c>--ship</c>, in garage order, or null.</summary>
    int? Ship { get; }

    /// <summary>The folder of data files laid over the built-in content, or null.</summary>
    string? ContentOverlay { get; }

    /// <summary>The ad fill rate forced for fault injection, or null.</summary>
    double? AdFill { get; }

    /// <summary>The ad load latency in seconds forced for fault injection, or null.</summary>
    double? AdLatency { get; }

    /// <summary>The analytics dependency status forced for fault injection, or null.</summary>
    DependencyStatus? AnalyticsFail { get; }

    /// <summary>Battles start with the development overlay drawn.</summary>
    bool DebugOverlay { get; }
}
