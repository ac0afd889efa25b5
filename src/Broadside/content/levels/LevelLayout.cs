namespace Broadside.Content.Levels;

/// <summary>
/// One battle layout as a level file gives it: the time limit, the kill target, where the vessel starts, the
/// enemy spawn points, the patrol waypoints, the land, the finish gate and the scenery.
/// </summary>
public sealed record LevelLayout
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
