namespace Broadside.Pilot;

/// <summary>
/// How well the pilot plays: how long it takes to act on what it sees, how soon it locks on and how often it
/// fires, whether it fires beyond the gun's reach, and whether it keeps its distance and breaks off when hurt.
/// </summary>
public sealed record PilotSkill(
    string Name,
    double ReactionSeconds,
    double LockSeconds,
    double FireSeconds,
    bool FiresOutOfRange,
    bool Evades,
    float BreakOffHealth,
    float CloseTo)
{
    /// <summary>A first-time player: slow to react and to lock, fires slowly and also beyond reach, sails straight in and stays.</summary>
    public static readonly PilotSkill Newcomer = new("newcomer", 1.2, 1.6, 1.1, FiresOutOfRange: true, Evades: false, BreakOffHealth: 0f, CloseTo: 0.4f);

    /// <summary>A practised player: quick, fires fast and only in reach, holds the enemies at the edge of its range, breaks off below 30 % health.</summary>
    public static readonly PilotSkill Good = new("good", 0.35, 0.4, 0.45, FiresOutOfRange: false, Evades: true, BreakOffHealth: 0.3f, CloseTo: 0.8f);

    /// <summary>Every skill by name.</summary>
    public static readonly IReadOnlyList<PilotSkill> All = new[] { Newcomer, Good };

    /// <summary>The skill of that name (any case); null when there is none.</summary>
    public static PilotSkill? Named(string? name) =>
        All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}
