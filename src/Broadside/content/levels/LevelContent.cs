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

        return layout;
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
