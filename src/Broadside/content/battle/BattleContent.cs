using System.Text.Json;

namespace Broadside.Content.Battle;

/// <summary>
/// The battle's tuning, <c>content/battle/battle.json</c>: the world scale (world units per metre of the art),
/// the enemy ship template, the player's gun, the battle camera's distance per ship (garage order) and the
/// heavier enemy design of the later levels.
/// </summary>
public sealed class BattleContent
{
    public const string RelativePath = "battle/battle.json";

    public float WorldScale { get; init; } = 0.4f;

    public EnemyTemplateValues Enemy { get; init; } = new("enemy0", 70f, 34f, 0.02f, 1f, 200f, 10f, 100f, 60f, 1.5f);

    public float PlayerDamage { get; init; } = 10f;

    public float PlayerRange { get; init; } = 100f;

    public IReadOnlyList<float> CamDistance { get; init; } = new[] { 30f };

    public int HeavyEnemyFromLevel { get; init; } = int.MaxValue;

    public string HeavyEnemyDesign { get; init; } = "enemy1";

    /// <summary>The camera distance of ship <paramref name="index"/>: its own entry, else the last one.</summary>
    public float CameraDistanceOf(int index) => CamDistance.Count == 0 ? 30f : CamDistance[Math.Clamp(index, 0, CamDistance.Count - 1)];

    public static BattleContent Load(ContentFiles files) => files.Load(RelativePath, Read, static () => new BattleContent());

    /// <summary>Reads and checks the document; throws <see cref="ContentFault"/> naming the bad field.</summary>
    public static BattleContent Read(JsonElement root)
    {
        var e = ContentJson.Object(root, "Enemy");
        var enemy = new EnemyTemplateValues(
            ContentJson.String(e, "Design", "Enemy", allowEmpty: false),
            ContentJson.Float(e, "AreaToChase", 1f, 1000f, "Enemy"),
            ContentJson.Float(e, "AreaToStop", 0f, 1000f, "Enemy"),
            ContentJson.Float(e, "speed", 0f, 100f, "Enemy"),
            ContentJson.Float(e, "decisionDelay", 0.05f, 60f, "Enemy"),
            ContentJson.Float(e, "health", 1f, 100000f, "Enemy"),
            ContentJson.Float(e, "damage", 0f, 100000f, "Enemy"),
            ContentJson.Float(e, "range", 1f, 10000f, "Enemy"),
            ContentJson.Float(e, "AgentTurnRate", 1f, 1000f, "Enemy"),
            ContentJson.Float(e, "AgentAcceleration", 0.01f, 100f, "Enemy"));
        if (enemy.AreaToStop >= enemy.AreaToChase)
        {
            throw new ContentFault("Enemy.AreaToStop", $"{enemy.AreaToStop} must be below AreaToChase ({enemy.AreaToChase})");
        }

        var p = ContentJson.Object(root, "Player");
        var cams = new List<float>();
        foreach (var el in ContentJson.Array(root, "CamDistance").EnumerateArray())
        {
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetSingle(out var d) || !(d > 1f && d < 1000f))
            {
                throw new ContentFault(ContentJson.Item("CamDistance", cams.Count), "a distance from 1 to 1000 is needed");
            }

            cams.Add(d);
        }

        return new BattleContent
        {
            WorldScale = ContentJson.Float(root, "WorldScale", 0.01f, 10f),
            Enemy = enemy,
            PlayerDamage = ContentJson.Float(p, "damage", 0f, 100000f, "Player"),
            PlayerRange = ContentJson.Float(p, "range", 1f, 10000f, "Player"),
            CamDistance = cams,
            HeavyEnemyFromLevel = ContentJson.Int(root, "HeavyEnemyFromLevel", 0, 1000),
            HeavyEnemyDesign = ContentJson.String(root, "HeavyEnemyDesign", allowEmpty: false),
        };
    }

    /// <summary>The designs the file names, for the content check.</summary>
    public IEnumerable<ContentName> Names()
    {
        yield return new ContentName(ContentNameKind.ShipDesign, "Enemy.Design", Enemy.Design);
        yield return new ContentName(ContentNameKind.ShipDesign, "HeavyEnemyDesign", HeavyEnemyDesign);
    }
}
