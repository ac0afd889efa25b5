namespace Broadside.Content.Battle;

/// <summary>The enemy ship template's values, as <c>content/battle/battle.json</c> gives them; the defaults are the game's own.</summary>
public sealed record EnemyTemplateValues
{
    /// <summary>The values a new enemy ship starts with when no file says otherwise.</summary>
    public static EnemyTemplateValues Default { get; } = new();

    public string Design { get; init; } = "enemy0";

    public float AreaToChase { get; init; } = 70f;

    public float AreaToStop { get; init; } = 34f;

    /// <summary>The hull's turning factor toward the vessel (the file's <c>speed</c>).</summary>
    public float TurnFactor { get; init; } = 0.02f;

    public float DecisionDelay { get; init; } = 1f;

    public float Health { get; init; } = 200f;

    public float Damage { get; init; } = 10f;

    public float Range { get; init; } = 100f;

    public float AgentTurnRate { get; init; } = 60f;

    public float AgentAcceleration { get; init; } = 1.5f;

    /// <summary>The navigation agent's speed while patrolling, in world units per second.</summary>
    public float PatrolSpeed { get; init; } = 1.8f;

    /// <summary>The navigation agent's speed while chasing the vessel.</summary>
    public float ChaseSpeed { get; init; } = 2.2f;

    /// <summary>A waypoint counts as reached this close (inclusive), in world units.</summary>
    public float WaypointRadius { get; init; } = 0.8f;

    /// <summary>Gun 1's first shot and period after each start of shooting, in seconds.</summary>
    public float Gun1Period { get; init; } = 4f;

    /// <summary>Gun 2's first shot and period after each start of shooting, in seconds.</summary>
    public float Gun2Period { get; init; } = 6f;

    /// <summary>Seconds from destruction to the wreck leaving the battle.</summary>
    public float SinkSeconds { get; init; } = 7f;

    /// <summary>The members of the file's <c>Enemy</c> object.</summary>
    public static ContentShape<EnemyTemplateValues> Shape { get; } = new ContentShape<EnemyTemplateValues>(static () => new())
        .Text("Design", "the ship design every enemy sails (an id of ships/designs.json)", v => v.Design, (v, x) => v with { Design = x }, allowEmpty: false)
        .Number("AreaToChase", 1f, 1000f, "world units", "chase distance: beyond it the ship patrols", v => v.AreaToChase, (v, x) => v with { AreaToChase = x })
        .Number("AreaToStop", 0f, 1000f, "world units", "stop distance: at or within it the ship holds position and fires (below AreaToChase)", v => v.AreaToStop, (v, x) => v with { AreaToStop = x })
        .Number("speed", 0f, 100f, "share per second of game time", "the hull's turning factor toward the vessel while chasing", v => v.TurnFactor, (v, x) => v with { TurnFactor = x })
        .Number("decisionDelay", 0.05f, 60f, "seconds", "period of the chase's new destination", v => v.DecisionDelay, (v, x) => v with { DecisionDelay = x })
        .Number("health", 1f, 100000f, "hit points", "an enemy ship's full hit points (the heavier design has 1.5 times as many)", v => v.Health, (v, x) => v with { Health = x })
        .Number("damage", 0f, 100000f, "hit points", "taken from the vessel by each hit of an enemy gun", v => v.Damage, (v, x) => v with { Damage = x })
        .Number("range", 1f, 10000f, "world units", "length of an enemy gun's shot", v => v.Range, (v, x) => v with { Range = x })
        .Number("AgentTurnRate", 1f, 1000f, "degrees per second", "how fast the navigation agent turns", v => v.AgentTurnRate, (v, x) => v with { AgentTurnRate = x })
        .Number("AgentAcceleration", 0.01f, 100f, "world units per second squared", "how fast the navigation agent gathers speed", v => v.AgentAcceleration, (v, x) => v with { AgentAcceleration = x })
        .Number("PatrolSpeed", 0f, 100f, "world units per second", "the agent's speed while patrolling", v => v.PatrolSpeed, (v, x) => v with { PatrolSpeed = x }, optional: true)
        .Number("ChaseSpeed", 0f, 100f, "world units per second", "the agent's speed while chasing the vessel", v => v.ChaseSpeed, (v, x) => v with { ChaseSpeed = x }, optional: true)
        .Number("WaypointRadius", 0.05f, 100f, "world units", "a patrol waypoint counts as reached this close", v => v.WaypointRadius, (v, x) => v with { WaypointRadius = x }, optional: true)
        .Number("Gun1Period", 0.1f, 600f, "seconds", "gun 1's first shot and period after each start of shooting", v => v.Gun1Period, (v, x) => v with { Gun1Period = x }, optional: true)
        .Number("Gun2Period", 0.1f, 600f, "seconds", "gun 2's first shot and period after each start of shooting", v => v.Gun2Period, (v, x) => v with { Gun2Period = x }, optional: true)
        .Number("SinkSeconds", 0f, 600f, "seconds", "from a ship's destruction to its wreck leaving the battle", v => v.SinkSeconds, (v, x) => v with { SinkSeconds = x }, optional: true)
        .Rule(static (v, at) => v.AreaToStop < v.AreaToChase ? Array.Empty<ContentFault>()
            : new[] { new ContentFault(ContentJson.Path(at, "AreaToStop"), $"{v.AreaToStop} must be below AreaToChase ({v.AreaToChase})") });
}
