using System.Text.Json;
using System.Text.Json.Nodes;

namespace Broadside.Core;

/// <summary>
/// A stored record that lacks a field would load it as 0 or false (no coins, level 0, both switches off) and
/// the next save would keep that. Each field it lacks (at the top, in a ship entry, in a step) is taken from
/// the starting record instead, with one line naming it; a record lacking most of the fields a load copies is
/// not taken for a record at all. Names are case-sensitive: <c>coins</c> is not <c>Coins</c>.
/// </summary>
public static class RecordCompletion
{
    /// <summary>The top-level fields a load copies into the live record.</summary>
    private static readonly string[] Loaded = { "ShipUgradeSystem", "LevelCompleted", "Coins", "Music", "Sound" };

    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The stored document <paramref name="text"/> with every member it lacks taken from <paramref name="starting"/>
    /// (the same text when it lacks none), one line per member added to <paramref name="notes"/>. Null, with the
    /// fault, when most of the loaded fields are missing.
    /// </summary>
    public static string? Complete(string text, GameData starting, List<string> notes, out string? fault)
    {
        fault = null;
        JsonObject? stored;
        try
        {
            stored = JsonNode.Parse(text, documentOptions: Reading) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return text; // read as it is, as the serializer read it
        }

        if (stored is null)
        {
            return text;
        }

        var absent = Loaded.Where(name => !stored.ContainsKey(name)).ToList();
        if (absent.Count * 2 > Loaded.Length)
        {
            fault = $"the document: most of the record's fields are missing ({string.Join(", ", absent.Select(n => n + Casing(stored, n)))})";
            return null;
        }

        var template = (JsonObject)JsonSerializer.SerializeToNode(starting, GameDataJson.Options)!;
        var before = notes.Count;
        Fill(stored, template, string.Empty, notes);
        return notes.Count == before ? text : stored.ToJsonString();
    }

    private static void Fill(JsonObject stored, JsonObject template, string at, List<string> notes)
    {
        foreach (var (name, value) in template)
        {
            if (at.Length == 0 && !Loaded.Contains(name))
            {
                continue; // not copied by a load, so not missed
            }

            var path = at + name;
            if (!stored.TryGetPropertyValue(name, out var have))
            {
                stored[name] = value?.DeepClone();
                var shown = value is JsonValue ? $" ({value.ToJsonString()})" : string.Empty;
                notes.Add($"GameData: the stored record has no {path}{Casing(stored, name)}; {path} is taken from the starting record{shown}");
                continue;
            }

            if (have is JsonObject inner && value is JsonObject innerTemplate)
            {
                Fill(inner, innerTemplate, path + ".", notes);
            }
            else if (have is JsonArray ships && value is JsonArray shipTemplates)
            {
                for (var i = 0; i < Math.Min(ships.Count, shipTemplates.Count); i++)
                {
                    if (ships[i] is JsonObject ship && shipTemplates[i] is JsonObject shipTemplate)
                    {
                        Fill(ship, shipTemplate, $"{path}[{i}].", notes);
                    }
                }
            }
        }
    }

    /// <summary>A member under another casing of the name, which the reader does not take for it.</summary>
    private static string Casing(JsonObject stored, string name)
    {
        foreach (var (key, _) in stored)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase) && !string.Equals(key, name, StringComparison.Ordinal))
            {
                return $" ('{key}' is not read: names are case-sensitive)";
            }
        }

        return string.Empty;
    }
}
