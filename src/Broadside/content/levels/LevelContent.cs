using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Broadside.Content.Levels;

/// <summary>
/// The battle layouts: <c>content/levels/level-NN.json</c> by level index and <c>content/levels/free-mode.json</c>.
/// Each is read and checked through the content folders; a faulty file names its field in one ERROR and falls back.
/// </summary>
public static class LevelContent
{
    public const string FreeModePath = "levels/free-mode.json";

    /// <summary>The furthest a point may lie from the centre of the map, in world units.</summary>
    public const float MapHalfSize = 240f;

    public static readonly string[] IslandKinds = { "rocky", "mountain", "small" };

    public static readonly string[] PropKinds = { "lighthouse", "windmill", "buoy", "flag", "radar", "barrel" };

    /// <summary>The file of campaign level <paramref name="index"/>.</summary>
    public static string LevelPath(int index) => "levels/level-" + index.ToString("00", CultureInfo.InvariantCulture) + ".json";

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

    /// <summary>Reads and checks one layout; throws <see cref="ContentFault"/> naming the bad field.</summary>
    public static LevelLayout Read(JsonElement root)
    {
        var enemies = Points(root, "EnemyPos");
        var layout = new LevelLayout
        {
            Name = ContentJson.String(root, "Name"),
            Time = ContentJson.Float(root, "Time", 1f, 6000f),
            NumberOfEnemy = ContentJson.Int(root, "NumberOfEnemy", 0, 1000),
            Player = Point(ContentJson.Object(root, "Player"), "Player"),
            PlayerHeading = ContentJson.Float(ContentJson.Object(root, "Player"), "Heading", -360f, 360f, "Player"),
            EnemyPos = enemies,
            WayPoint = Points(root, "WayPoint"),
            Islands = Islands(root, "Islands"),
            Rocks = Islands(root, "Rocks"),
            Finish = Point(ContentJson.Object(root, "Finish"), "Finish"),
            FinishHeading = ContentJson.Float(ContentJson.Object(root, "Finish"), "Heading", -360f, 360f, "Finish"),
            Scenery = Props(root),
        };

        if (layout.NumberOfEnemy > enemies.Count)
        {
            throw new ContentFault("NumberOfEnemy", $"{layout.NumberOfEnemy} is more than the {enemies.Count} ships of EnemyPos");
        }

        OnOpenWater(layout, "Player", layout.Player);
        OnOpenWater(layout, "Finish", layout.Finish);
        for (var i = 0; i < layout.EnemyPos.Count; i++)
        {
            // A ship appears 5 units off its spawn point on x and z: both must be clear.
            OnOpenWater(layout, ContentJson.Item("EnemyPos", i), layout.EnemyPos[i]);
            OnOpenWater(layout, ContentJson.Item("EnemyPos", i), new SeaPoint(layout.EnemyPos[i].X + 5f, layout.EnemyPos[i].Z + 5f));
        }

        for (var i = 0; i < layout.WayPoint.Count; i++)
        {
            OnOpenWater(layout, ContentJson.Item("WayPoint", i), layout.WayPoint[i]);
        }

        return layout;
    }

    /// <summary>How far past an island's nominal radius its shore may reach, as a share of the radius.</summary>
    public const float ShoreReach = 1.35f;

    /// <summary>Open water a ship needs round a point, in world units, beyond the reach of the shore.</summary>
    public const float Clearance = 3f;

    /// <summary>Whether <paramref name="p"/> lies clear of every island and rock of <paramref name="layout"/>.</summary>
    public static bool IsOpenWater(LevelLayout layout, SeaPoint p) => LandNear(layout, p) is null;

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

    private static void OnOpenWater(LevelLayout layout, string field, SeaPoint p)
    {
        if (LandNear(layout, p) is { } land)
        {
            throw new ContentFault(field, $"{p.X}, {p.Z} is on or next to the {land.Kind} island at {land.At.X}, {land.At.Z}: ships need open water there");
        }
    }

    private static SeaPoint Point(JsonElement el, string at) =>
        new(ContentJson.Float(el, "X", -MapHalfSize, MapHalfSize, at), ContentJson.Float(el, "Z", -MapHalfSize, MapHalfSize, at));

    private static List<SeaPoint> Points(JsonElement root, string name)
    {
        var list = new List<SeaPoint>();
        foreach (var el in ContentJson.Array(root, name).EnumerateArray())
        {
            list.Add(Point(el, ContentJson.Item(name, list.Count)));
        }

        return list;
    }

    private static List<LevelIsland> Islands(JsonElement root, string name)
    {
        var list = new List<LevelIsland>();
        foreach (var el in ContentJson.Array(root, name).EnumerateArray())
        {
            var at = ContentJson.Item(name, list.Count);
            var kind = ContentJson.String(el, "Kind", at, allowEmpty: false);
            if (Array.IndexOf(IslandKinds, kind) < 0)
            {
                throw new ContentFault(ContentJson.Path(at, "Kind"), $"'{kind}' is not one of {string.Join(", ", IslandKinds)}");
            }

            list.Add(new LevelIsland(kind, Point(el, at), ContentJson.Float(el, "Size", 0.5f, 120f, at), ContentJson.Int(el, "Seed", 0, int.MaxValue, at)));
        }

        return list;
    }

    private static List<LevelProp> Props(JsonElement root)
    {
        var list = new List<LevelProp>();
        foreach (var el in ContentJson.Array(root, "Scenery").EnumerateArray())
        {
            var at = ContentJson.Item("Scenery", list.Count);
            var prop = ContentJson.String(el, "Prop", at, allowEmpty: false);
            if (Array.IndexOf(PropKinds, prop) < 0)
            {
                throw new ContentFault(ContentJson.Path(at, "Prop"), $"'{prop}' is not one of {string.Join(", ", PropKinds)}");
            }

            var spin = Vector3.Zero;
            if (el.TryGetProperty("Spin", out var s))
            {
                if (s.ValueKind != JsonValueKind.Array || s.GetArrayLength() != 3 || s.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
                {
                    throw new ContentFault(ContentJson.Path(at, "Spin"), "three numbers (degrees per frame about x, y, z) are needed");
                }

                spin = new Vector3(s[0].GetSingle(), s[1].GetSingle(), s[2].GetSingle());
            }

            list.Add(new LevelProp(prop, Point(el, at), spin));
        }

        return list;
    }
}
