using System.Text.Json;
using Broadside.Platform.Log;
using Broadside.Platform.Storage;

namespace Broadside.Content.Garage;

/// <summary>One ship of the garage: the design its preview model is built from and its coin price.</summary>
public sealed record GarageShip(string Design, int Price);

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

    /// <summary>A garage of the first ship alone, when no file can be read.</summary>
    public static GarageContent Fallback() => new() { Ships = new[] { new GarageShip("player0", 0) } };

    /// <summary>Loads and checks the file; on a fault logs one ERROR naming the file and field and returns <see cref="Fallback"/>.</summary>
    public static GarageContent Load(string path, EngineLog log)
    {
        if (!TextFiles.TryRead(path, out var text, out var error))
        {
            log.Error($"{path}: cannot be read ({error}); the garage shows the first ship alone");
            return Fallback();
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return Read(doc.RootElement, out var fault) ?? Failed(path, fault, log);
        }
        catch (JsonException e)
        {
            return Failed(path, $"not valid JSON ({e.Message})", log);
        }
    }

    /// <summary>Reads the document; null and the faulty field with what is wrong when a field is bad.</summary>
    public static GarageContent? Read(JsonElement root, out string fault)
    {
        fault = string.Empty;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("ships", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            fault = "ships: an array is needed";
            return null;
        }

        if (list.GetArrayLength() == 0)
        {
            fault = "ships: at least one ship is needed";
            return null;
        }

        var ships = new List<GarageShip>();
        foreach (var entry in list.EnumerateArray())
        {
            var at = $"ships[{ships.Count}]";
            if (entry.ValueKind != JsonValueKind.Object)
            {
                fault = $"{at}: an object is needed";
                return null;
            }

            if (!entry.TryGetProperty("design", out var design) || design.ValueKind != JsonValueKind.String || design.GetString()!.Trim().Length == 0)
            {
                fault = $"{at}.design: a design id is needed";
                return null;
            }

            if (!entry.TryGetProperty("price", out var price) || price.ValueKind != JsonValueKind.Number || !price.TryGetInt32(out var coins) || coins < 0 || coins > MaxPrice)
            {
                fault = $"{at}.price: a whole number from 0 to {MaxPrice} is needed";
                return null;
            }

            ships.Add(new GarageShip(design.GetString()!, coins));
        }

        return new GarageContent { Ships = ships };
    }

    private static GarageContent Failed(string path, string fault, EngineLog log)
    {
        log.Error($"{path}: {fault}; the garage shows the first ship alone");
        return Fallback();
    }
}
