using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Broadside.Content.Levels;

/// <summary>
/// The battle layouts: <c>content/levels/level-NN.json</c> by level index and <c>content/levels/free-mode.json</c>.
/// Each is read and checked through the content folders; a faulty file names its field in one ERROR and falls back.
/// The campaign has as many levels as there are level files, numbered from 00 without a gap.
/// </summary>
public static class LevelContent
{
    public const string FreeModePath = "levels/free-mode.json";

    /// <summary>The furthest a point may lie from the centre of the map, in world units.</summary>
    public const float MapHalfSize = 240f;

    /// <summary>The most enemy spawn points a layout may hold: each is a ship in the world (the battle benches sail 1,000).</summary>
    public const int MaxEnemyPos = 1000;

    /// <summary>The most patrol waypoints a layout may hold.</summary>
    public const int MaxWayPoints = 100;

    /// <summary>The most islands, and the most rocks, a layout may hold.</summary>
    public const int MaxIslands = 40;

    public const int MaxRocks = 100;

    /// <summary>The most scenery props a layout may hold.</summary>
    public const int MaxScenery = 200;

    /// <summary>The fastest spin a prop may have, in degrees per frame about each axis.</summary>
    public const float MaxSpin = 45f;

    /// <summary>The most campaign levels (the level chooser's grid).</summary>
    public const int MaxLevels = Frontend.MenuContent.MaxLevels;

    public static readonly string[] IslandKinds = { "rocky", "mountain", "small" };

    public static readonly string[] PropKinds = { "lighthouse", "windmill", "buoy", "flag", "radar", "barrel" };

    /// <summary>How far past an island's nominal radius its shore may reach, as a share of the radius.</summary>
    public const float ShoreReach = 1.35f;

    /// <summary>Open water a ship needs round a point, in world units, beyond the reach of the shore.</summary>
    public const float Clearance = 3f;

    private static readonly ContentShape<SeaPoint> PointShape = new ContentShape<SeaPoint>(static () => default)
        .Number("X", -MapHalfSize, MapHalfSize, "world units", "east-west position on the map", p => p.X, (p, x) => p with { X = x })
        .Number("Z", -MapHalfSize, MapHalfSize, "world units", "north-south position on the map", p => p.Z, (p, x) => p with { Z = x });

    private static readonly ContentShape<LevelIsland> IslandShape = new ContentShape<LevelIsland>(static () => new(string.Empty, default, 1f, 0))
        .Choice("Kind", IslandKinds, "the island's kind", l => l.Kind, (l, x) => l with { Kind = x })
        .Number("X", -MapHalfSize, MapHalfSize, "world units", "centre, east-west", l => l.At.X, (l, x) => l with { At = l.At with { X = x } })
        .Number("Z", -MapHalfSize, MapHalfSize, "world units", "centre, north-south", l => l.At.Z, (l, x) => l with { At = l.At with { Z = x } })
        .Number("Size", 0.5f, 120f, "world units", "radius", l => l.Size, (l, x) => l with { Size = x })
        .Whole("Seed", 0, int.MaxValue, string.Empty, "shape seed", l => l.Seed, (l, x) => l with { Seed = x });

    private static readonly ContentShape<LevelProp> PropShape = new ContentShape<LevelProp>(static () => new(string.Empty, default, Vector3.Zero))
        .Choice("Prop", PropKinds, "the prop's model", p => p.Prop, (p, x) => p with { Prop = x })
        .Number("X", -MapHalfSize, MapHalfSize, "world units", "east-west position", p => p.At.X, (p, x) => p with { At = p.At with { X = x } })
        .Number("Z", -MapHalfSize, MapHalfSize, "world units", "north-south position", p => p.At.Z, (p, x) => p with { At = p.At with { Z = x } })
        .Numbers("Spin", 3, 3, -MaxSpin, MaxSpin, "degrees per frame", "turn about x, y and z", p => new[] { p.Spin.X, p.Spin.Y, p.Spin.Z },
            (p, x) => p with { Spin = new Vector3(x[0], x[1], x[2]) }, optional: true);

    private static ContentShape<LevelLayout> Gate(bool player) => new ContentShape<LevelLayout>(static () => new())
        .Number("X", -MapHalfSize, MapHalfSize, "world units", "east-west position", l => (player ? l.Player : l.Finish).X,
            (l, x) => player ? l with { Player = l.Player with { X = x } } : l with { Finish = l.Finish with { X = x } })
        .Number("Z", -MapHalfSize, MapHalfSize, "world units", "north-south position", l => (player ? l.Player : l.Finish).Z,
            (l, x) => player ? l with { Player = l.Player with { Z = x } } : l with { Finish = l.Finish with { Z = x } })
        .Number("Heading", -360f, 360f, "degrees (0 = north)", "facing", l => player ? l.PlayerHeading : l.FinishHeading,
            (l, x) => player ? l with { PlayerHeading = x } : l with { FinishHeading = x });

    /// <summary>A layout file's members: names, ranges, units, defaults and meanings.</summary>
    public static ContentShape<LevelLayout> Shape { get; } = new ContentShape<LevelLayout>(static () => new())
        .Text("Name", "the level's name", l => l.Name, (l, x) => l with { Name = x })
        .Number("Time", 1f, 6000f, "seconds", "the time limit", l => l.Time, (l, x) => l with { Time = x })
        .Whole("NumberOfEnemy", 0, 1000, "ships", "the kill target of a campaign level (at most the ships of EnemyPos; free mode does not use it)", l => l.NumberOfEnemy, (l, x) => l with { NumberOfEnemy = x })
        .Object("Player", Gate(player: true), "where the vessel starts", l => l, (_, x) => x)
        .List("EnemyPos", PointShape, 1, MaxEnemyPos, "one enemy ship per point; each appears 5 units off it on x and z", l => l.EnemyPos, (l, x) => l with { EnemyPos = x })
        .List("WayPoint", PointShape, 1, MaxWayPoints, "the enemy ships' patrol route", l => l.WayPoint, (l, x) => l with { WayPoint = x })
        .List("Islands", IslandShape, 0, MaxIslands, "the islands", l => l.Islands, (l, x) => l with { Islands = x })
        .List("Rocks", IslandShape, 0, MaxRocks, "the rocks", l => l.Rocks, (l, x) => l with { Rocks = x })
        .Object("Finish", Gate(player: false), "the celebration gate", l => l, (_, x) => x)
        .List("Scenery", PropShape, 0, MaxScenery, "the scenery props", l => l.Scenery, (l, x) => l with { Scenery = x })
        .Rule(static (l, _) => Faults(l));

    /// <summary>The file of campaign level <paramref name="index"/>.</summary>
    public static string LevelPath(int index) => "levels/level-" + index.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>
    /// The number of campaign levels: the level files from <c>level-00.json</c> on, without a gap, in the overlay
    /// or built in (at least one, at most <see cref="MaxLevels"/>).
    /// </summary>
    public static int Count(ContentFiles files)
    {
        var n = 0;
        while (n < MaxLevels && Platform.Storage.TextFiles.Exists(files.Resolve(LevelPath(n))))
        {
            n++;
        }

        return Math.Max(1, n);
    }

    /// <summary>
    /// The campaign's level count for this run (<see cref="Count"/>); when <c>frontend/menus.json</c> states another
    /// number, one WARN names it and the level files win.
    /// </summary>
    public static int Campaign(ContentFiles files) => files.Remember("levels/", () =>
    {
        var n = Count(files);
        if (Frontend.MenuContent.Load(files).LevelCount is { } stated && stated != n)
        {
            files.Log.Warn($"{Frontend.MenuContent.RelativePath}: levels: {stated}, but the level files are {LevelPath(0)} to {LevelPath(n - 1)}; the campaign has {n} levels");
        }

        return Tuple.Create(n);
    }).Item1;

    /// <summary>Campaign level <paramref name="index"/>.</summary>
    public static LevelLayout LoadLevel(ContentFiles files, int index) => files.Load(LevelPath(index), Read, Fallback);

    /// <summary>The free-mode layout.</summary>
    public static LevelLayout LoadFreeMode(ContentFiles files) => files.Load(FreeModePath, Read, Fallback);

    /// <summary>An open-sea layout with two ships, used when not even the built-in file can be read.</summary>
    public static LevelLayout Fallback() => new()
    {
        Name = "Open water",
        Time = 180f,
        NumberOfEnemy = 2,
        Player = new SeaPoint(0f, -120f),
        EnemyPos = new[] { new SeaPoint(-40f, 80f), new SeaPoint(40f, 80f) },
        WayPoint = new[] { new SeaPoint(-80f, 60f), new SeaPoint(0f, 140f), new SeaPoint(80f, 60f), new SeaPoint(0f, 0f) },
        Finish = new SeaPoint(0f, 170f),
    };

    /// <summary>Reads and checks one layout; throws <see cref="ContentFault"/> naming the bad field (and carrying every other).</summary>
    public static LevelLayout Read(JsonElement root) => Shape.Read(root);

    /// <summary>Whether <paramref name="p"/> lies clear of every island and rock of <paramref name="layout"/>.</summary>
    public static bool IsOpenWater(LevelLayout layout, SeaPoint p) => LandNear(layout, p) is null;

    // The checks across fields: the kill target within the ships, and every ship's point on open water.
    private static IEnumerable<ContentFault> Faults(LevelLayout layout)
    {
        if (layout.NumberOfEnemy > layout.EnemyPos.Count)
        {
            yield return new ContentFault("NumberOfEnemy", $"{layout.NumberOfEnemy} is more than the {layout.EnemyPos.Count} ships of EnemyPos");
        }

        foreach (var fault in OnOpenWater(layout, "Player", layout.Player).Concat(OnOpenWater(layout, "Finish", layout.Finish)))
        {
            yield return fault;
        }

        for (var i = 0; i < layout.EnemyPos.Count; i++)
        {
            // A ship appears 5 units off its spawn point on x and z: both must be clear.
            var p = layout.EnemyPos[i];
            var fault = OnOpenWater(layout, ContentJson.Item("EnemyPos", i), p).Concat(OnOpenWater(layout, ContentJson.Item("EnemyPos", i), new SeaPoint(p.X + 5f, p.Z + 5f))).FirstOrDefault();
            if (fault is not null)
            {
                yield return fault;
            }
        }

        for (var i = 0; i < layout.WayPoint.Count; i++)
        {
            foreach (var fault in OnOpenWater(layout, ContentJson.Item("WayPoint", i), layout.WayPoint[i]))
            {
                yield return fault;
            }
        }
    }

    private static LevelIsland? LandNear(LevelLayout layout, SeaPoint p)
    {
        foreach (var land in layout.Islands.Concat(layout.Rocks))
        {
            var dx = p.X - land.At.X;
            var dz = p.Z - land.At.Z;
            var clear = (land.Size * ShoreReach) + Clearance;
            if ((dx * dx) + (dz * dz) < clear * clear)
            {
                return land;
            }
        }

        return null;
    }

    private static IEnumerable<ContentFault> OnOpenWater(LevelLayout layout, string field, SeaPoint p)
    {
        if (LandNear(layout, p) is { } land)
        {
            yield return new ContentFault(field, $"{p.X}, {p.Z} is on or next to the {land.Kind} island at {land.At.X}, {land.At.Z}: ships need open water there");
        }
    }
}
