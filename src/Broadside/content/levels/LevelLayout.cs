using System.Numerics;

namespace Broadside.Content.Levels;

/// <summary>A point on the sea plane, in battle world units.</summary>
public readonly record struct SeaPoint(float X, float Z)
{
    /// <summary>The point at sea level.</summary>
    public Vector3 ToWorld() => new(X, 0f, Z);
}

/// <summary>An island or rock of a layout: its kind ("rocky", "mountain", "small"), centre, radius in world units and shape seed.</summary>
public sealed record LevelIsland(string Kind, SeaPoint At, float Size, int Seed);

/// <summary>A scenery prop ("lighthouse", "windmill", "buoy", "flag", "radar", "barrel") with an optional spin in degrees per frame.</summary>
public sealed record LevelProp(string Prop, SeaPoint At, Vector3 Spin);

/// <summary>
/// One battle layout as a level file gives it: the time limit, the kill target, where the vessel starts, the
/// enemy spawn points, the patrol waypoints, the land, the finish gate and the scenery.
/// </summary>
public sealed class LevelLayout
{
    public string Name { get; init; } = "";

    public float Time { get; init; }

    public int NumberOfEnemy { get; init; }

    public SeaPoint Player { get; init; }

    public float PlayerHeading { get; init; }

    public IReadOnlyList<SeaPoint> EnemyPos { get; init; } = Array.Empty<SeaPoint>();

    public IReadOnlyList<SeaPoint> WayPoint { get; init; } = Array.Empty<SeaPoint>();

    public IReadOnlyList<LevelIsland> Islands { get; init; } = Array.Empty<LevelIsland>();

    public IReadOnlyList<LevelIsland> Rocks { get; init; } = Array.Empty<LevelIsland>();

    public SeaPoint Finish { get; init; }

    public float FinishHeading { get; init; }

    public IReadOnlyList<LevelProp> Scenery { get; init; } = Array.Empty<LevelProp>();
}
