using System.Text.Json;

namespace Broadside.Content.Garage;

/// <summary>
/// The garage's data, <c>content/garage/ships.json</c>: the ships in garage order (index i is ship i of the
/// progress record) with the design of each preview model, the coin price that unlocks it, its camera
/// framing and its hit points; the prices of the two upgrade tiers, the ships the coin unlock sells and the ship only a video unlocks.
/// </summary>
public sealed record GarageContent
{
    public const string RelativePath = "garage/ships.json";

    /// <summary>The highest price a designer may set.</summary>
    public const int MaxPrice = 1_000_000;

    /// <summary>The most hit points a designer may give a ship.</summary>
    public const int MaxHealth = 100_000;

    /// <summary>The most ships a garage may hold.</summary>
    public const int MaxShips = 64;

    /// <summary>The game's own garage values (no ships) when no file says otherwise.</summary>
    public static GarageContent Default { get; } = new();

    public IReadOnlyList<GarageShip> Ships { get; init; } = Array.Empty<GarageShip>();

    /// <summary>Coin price of the first tier of a speed or brake upgrade.</summary>
    public int FirstTierPrice { get; init; } = 200;

    /// <summary>Coin price of the second tier of a speed or brake upgrade.</summary>
    public int SecondTierPrice { get; init; } = 300;

    /// <summary>The lowest ship index the coin unlock sells.</summary>
    public int FirstCoinShip { get; init; } = 1;

    /// <summary>The highest ship index the coin unlock sells.</summary>
    public int LastCoinShip { get; init; } = 9;

    /// <summary>The ship that only a rewarded video (or a level's reward) unlocks.</summary>
    public int VideoOnlyShip { get; init; } = 1;

    private static readonly ContentShape<GarageShip> ShipShape = new ContentShape<GarageShip>(static () => new(string.Empty, 0))
        .Text("design", "the design of the preview model and of the vessel in battle (an id of ships/designs.json)", s => s.Design, (s, x) => s with { Design = x }, allowEmpty: false)
        .Whole("price", 0, MaxPrice, "coins", "what the coin unlock asks for the ship", s => s.Price, (s, x) => s with { Price = x })
        .Number("framing", -1000f, 1000f, "world units", "how far the preview camera moves along its own x axis to frame the ship", s => s.Framing, (s, x) => s with { Framing = x }, optional: true)
        .Whole("health", 1, MaxHealth, "hit points", "the ship's full hit points in battle (the garage shows them as its hull)", s => s.Health, (s, x) => s with { Health = x }, optional: true, shownDefault: "Player.health of battle/battle.json");

    /// <summary>The file's members: names, ranges, units, defaults and meanings.</summary>
    public static ContentShape<GarageContent> Shape { get; } = new ContentShape<GarageContent>(static () => new())
        .List("ships", ShipShape, 1, MaxShips, "the garage's ships in order: ship i is ship i of record.json", g => g.Ships, (g, x) => g with { Ships = x })
        .Whole("firstTierPrice", 0, MaxPrice, "coins", "price of the first tier of a speed or a brake upgrade", g => g.FirstTierPrice, (g, x) => g with { FirstTierPrice = x }, optional: true)
        .Whole("secondTierPrice", 0, MaxPrice, "coins", "price of the second tier of a speed or a brake upgrade", g => g.SecondTierPrice, (g, x) => g with { SecondTierPrice = x }, optional: true)
        .Object("coinUnlock", new ContentShape<GarageContent>(static () => new())
            .Whole("first", 0, MaxShips, "garage index", "the lowest ship the coin unlock sells", g => g.FirstCoinShip, (g, x) => g with { FirstCoinShip = x }, optional: true)
            .Whole("last", 0, 999, "garage index", "the highest ship the coin unlock sells", g => g.LastCoinShip, (g, x) => g with { LastCoinShip = x }, optional: true),
            "the ships a locked ship's coin unlock sells (indexes from first to last)", g => g, (_, x) => x, optional: true)
        .Whole("videoOnlyShip", 0, 999, "garage index", "the ship that only a rewarded video (or a level's offer) unlocks", g => g.VideoOnlyShip, (g, x) => g with { VideoOnlyShip = x }, optional: true);

    /// <summary>The prices in ship order, as the garage's price list takes them.</summary>
    public int[] Prices()
    {
        var prices = new int[Ships.Count];
        for (var i = 0; i < prices.Length; i++)
        {
            prices[i] = Ships[i].Price;
        }

        return prices;
    }

    /// <summary>Every ship's full hit points in ship order; a ship that gives none has <paramref name="vesselHealth"/>.</summary>
    public float[] HitPoints(float vesselHealth) => Ships.Select(s => s.HitPoints(vesselHealth)).ToArray();

    /// <summary>The framing offsets in ship order, as the garage's camera takes them.</summary>
    public float[] Framings() => Ships.Select(s => s.Framing).ToArray();

    /// <summary>A garage of the first ship alone, when not even the built-in file can be read.</summary>
    public static GarageContent Fallback() => new() { Ships = new[] { new GarageShip("player0", 0) } };

    /// <summary>The file through the game's content folders (read once per run).</summary>
    public static GarageContent Load(ContentFiles files) => files.Load(RelativePath, Read, Fallback);

    /// <summary>Reads and checks the document; throws <see cref="ContentFault"/> naming the bad field.</summary>
    public static GarageContent Read(JsonElement root) => Shape.Read(root);

    /// <summary>
    /// The garage as it can be played when the starting record (<c>record.json</c>) has <paramref name="recordShips"/>
    /// ships: a garage ship past its list has no record to unlock, upgrade or choose, so it is left out, with one
    /// WARN per run (the content check refuses it).
    /// </summary>
    public static GarageContent Sailable(ContentFiles files, int recordShips) => files.Remember(RelativePath + " (sailable)", () =>
    {
        var garage = Load(files);
        if (garage.Ships.Count <= recordShips || recordShips <= 0)
        {
            return garage;
        }

        files.Log.Warn($"{RelativePath}: ships[{recordShips}]: no ship {recordShips} in record.json (ShipUgradeSystem has {recordShips}); ships {recordShips} to {garage.Ships.Count - 1} are left out of the garage");
        return garage with { Ships = garage.Ships.Take(recordShips).ToArray() };
    });

    /// <summary>The designs the file names, for the content check.</summary>
    public IEnumerable<ContentName> Names()
    {
        for (var i = 0; i < Ships.Count; i++)
        {
            yield return new ContentName(ContentNameKind.ShipDesign, $"ships[{i}].design", Ships[i].Design);
        }
    }
}
