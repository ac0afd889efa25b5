using System.Text.Json;

namespace Broadside.Content.Garage;

/// <summary>
/// The garage's data, <c>content/garage/ships.json</c>: the ships in garage order (index i is ship i of the
/// progress record) with the design of each preview model and the coin price that unlocks it.
/// </summary>
public sealed class GarageContent
{
    public const string RelativePath = "garage/ships.json";

    /// <summary>The highest price a designer may set.</summary>
    public const int MaxPrice = 1_000_000;

    public IReadOnlyList<GarageShip> Ships { get; init; } = Array.Empty<GarageShip>();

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

    /// <summary>A garage of the first ship alone, when not even the built-in file can be read.</summary>
    public static GarageContent Fallback() => new() { Ships = new[] { new GarageShip("player0", 0) } };

    /// <summary>The file through the game's content folders (read once per run).</summary>
    public static GarageContent Load(ContentFiles files) => files.Load(RelativePath, Read, Fallback);

    /// <summary>Reads and checks the document; throws <see cref="ContentFault"/> naming the bad field.</summary>
    public static GarageContent Read(JsonElement root)
    {
        var list = ContentJson.Array(root, "ships");
        if (list.GetArrayLength() == 0)
        {
            throw new ContentFault("ships", "at least one ship is needed");
        }

        var ships = new List<GarageShip>();
        foreach (var entry in list.EnumerateArray())
        {
            var at = ContentJson.Item("ships", ships.Count);
            ships.Add(new GarageShip(ContentJson.String(entry, "design", at, allowEmpty: false), ContentJson.Int(entry, "price", 0, MaxPrice, at)));
        }

        return new GarageContent { Ships = ships };
    }

    /// <summary>The designs the file names, for the content check.</summary>
    public IEnumerable<ContentName> Names()
    {
        for (var i = 0; i < Ships.Count; i++)
        {
            yield return new ContentName(ContentNameKind.ShipDesign, $"ships[{i}].design", Ships[i].Design);
        }
    }
}
