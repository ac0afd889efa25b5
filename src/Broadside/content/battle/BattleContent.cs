using System.Text.Json;

namespace Broadside.Content.Battle;

/// <summary>
/// The battle's tuning, <c>content/battle/battle.json</c>: the world scale (world units per metre of the art),
/// the enemy ship template, the player's gun and hit points, the battle camera's distance per ship (garage
/// order), the heavier enemy design of the later levels, what a level pays and what each difficulty does to
/// the enemy guns.
/// </summary>
public sealed record BattleContent
{
    public const string RelativePath = "battle/battle.json";

    /// <summary>The most camera distances a file may list.</summary>
    public const int MaxCamDistances = 64;

    public float WorldScale { get; init; } = 0.4f;

    public EnemyTemplateValues Enemy { get; init; } = EnemyTemplateValues.Default;

    public float PlayerDamage { get; init; } = 10f;

    public float PlayerRange { get; init; } = 100f;

    /// <summary>The player's vessel's full hit points.</summary>
    public float PlayerHealth { get; init; } = 200f;

    public IReadOnlyList<float> CamDistance { get; init; } = new[] { 30f };

    public int HeavyEnemyFromLevel { get; init; } = int.MaxValue;

    public string HeavyEnemyDesign { get; init; } = "enemy1";

    /// <summary>The most "CLICK TO LOCK" tags shown at once, over the nearest live ships in view.</summary>
    public int LockTags { get; init; } = 3;

    /// <summary>Coins per ship sunk, the extra time and the offered ship.</summary>
    public BattlePayout Payout { get; init; } = BattlePayout.Default;

    /// <summary>Factors on the enemy guns' damage and periods per difficulty.</summary>
    public DifficultyTable Difficulty { get; init; } = DifficultyTable.Default;

    /// <summary>The most enemy ship names a file may list.</summary>
    public const int MaxShipNames = 64;

    /// <summary>The enemy ships' names, dealt out by spawn slot (the kill banner says which ship went down).</summary>
    public IReadOnlyList<string> ShipNames { get; init; } = new[] { "Osprey", "Kestrel", "Harrier", "Merlin", "Petrel", "Gannet", "Skua", "Tern" };

    /// <summary>The file's members: names, ranges, units, defaults and meanings.</summary>
    public static ContentShape<BattleContent> Shape { get; } = new ContentShape<BattleContent>(static () => new())
        .Number("WorldScale", 0.01f, 10f, "world units per metre", "the scale the battle builds the art at", c => c.WorldScale, (c, x) => c with { WorldScale = x })
        .Object("Enemy", EnemyTemplateValues.Shape, "the enemy ship template", c => c.Enemy, (c, x) => c with { Enemy = x })
        .Object("Player", new ContentShape<BattleContent>(static () => new())
            .Number("damage", 0f, 100000f, "hit points", "taken from an enemy ship by each shot of the vessel's gun", c => c.PlayerDamage, (c, x) => c with { PlayerDamage = x })
            .Number("range", 1f, 10000f, "world units", "length of the vessel's shot (and of the lock's reach)", c => c.PlayerRange, (c, x) => c with { PlayerRange = x })
            .Number("health", 1f, 100000f, "hit points", "the vessel's full hit points", c => c.PlayerHealth, (c, x) => c with { PlayerHealth = x }, optional: true),
            "the player's vessel", c => c, (_, x) => x)
        .Numbers("CamDistance", 1, MaxCamDistances, 1f, 1000f, "world units",
            "the battle camera's orbit distance per ship, in garage order (one entry per garage ship)", c => c.CamDistance, (c, x) => c with { CamDistance = x })
        .Whole("HeavyEnemyFromLevel", 0, 1000, "level index", "from this campaign level on, every third enemy sails the heavier design", c => c.HeavyEnemyFromLevel, (c, x) => c with { HeavyEnemyFromLevel = x })
        .Text("HeavyEnemyDesign", "the heavier enemy design (an id of ships/designs.json)", c => c.HeavyEnemyDesign, (c, x) => c with { HeavyEnemyDesign = x }, allowEmpty: false)
        .Whole("LockTags", 0, 32, "tags", "the most lock tags shown at once, over the nearest live unlocked ships in view (the rest are found by the next-target key and the radar)", c => c.LockTags, (c, x) => c with { LockTags = x }, optional: true)
        .Object("Payout", BattlePayout.Shape, "what an ended level pays and offers", c => c.Payout, (c, x) => c with { Payout = x }, optional: true)
        .Object("Difficulty", DifficultyTable.Shape, "the enemy guns' damage and periods per difficulty (Easy, Normal, Hard)", c => c.Difficulty, (c, x) => c with { Difficulty = x }, optional: true)
        .Value("ShipNames", "list of texts", $"1 to {MaxShipNames} names, each 1 to 24 characters", string.Empty,
            "the enemy ships' names, dealt out by spawn slot and round again", ReadNames, (c, x) => c with { ShipNames = x }, optional: true, shownDefault: "Osprey, Kestrel, ...");

    private static IReadOnlyList<string> ReadNames(JsonElement el, string path)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() is 0 or > MaxShipNames)
        {
            throw new ContentFault(path, $"a list of 1 to {MaxShipNames} names is needed");
        }

        var names = new List<string>();
        foreach (var item in el.EnumerateArray())
        {
            var name = item.ValueKind == JsonValueKind.String ? item.GetString()!.Trim() : string.Empty;
            if (name.Length is 0 or > 24)
            {
                throw new ContentFault(ContentJson.Item(path, names.Count), "a name of 1 to 24 characters is needed");
            }

            names.Add(name);
        }

        return names;
    }

    /// <summary>The camera distance of ship <paramref name="index"/>: its own entry, else the last one.</summary>
    public float CameraDistanceOf(int index) => CamDistance.Count == 0 ? 30f : CamDistance[Math.Clamp(index, 0, CamDistance.Count - 1)];

    public static BattleContent Load(ContentFiles files) => files.Load(RelativePath, Read, static () => new BattleContent());

    /// <summary>Reads and checks the document; throws <see cref="ContentFault"/> naming the bad field (and carrying every other).</summary>
    public static BattleContent Read(JsonElement root) => Shape.Read(root);

    /// <summary>The designs the file names, for the content check.</summary>
    public IEnumerable<ContentName> Names()
    {
        yield return new ContentName(ContentNameKind.ShipDesign, "Enemy.Design", Enemy.Design);
        yield return new ContentName(ContentNameKind.ShipDesign, "HeavyEnemyDesign", HeavyEnemyDesign);
    }
}
