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

    /// <summary>
    /// The run plays as a headless one does (full-window ads end on the game clock, as no player is there to close
    /// them): the host's mode, or in a replay the recorded run's.
    /// </summary>
    bool PlaysAsHeadless { get; }

    /// <summary>The words the options were parsed from.</summary>
    IReadOnlyList<string> Arguments { get; }

    /// <summary>The pilot plays (<c>--autoplay</c>).</summary>
    bool Autoplay { get; }

    /// <summary>The pilot plays free mode rather than the campaign.</summary>
    bool AutoplayFree { get; }

    /// <summary>The pilot's skill by name, or null for the default.</summary>
    string? AutoplaySkill { get; }

    /// <summary>The one battle a report's game process plays, as LEVEL,SHIP,UPGRADES; or null.</summary>
    string? AutoplayBattle { get; }
}
