using System.Text.Json;
using System.Text.Json.Serialization;

namespace Broadside.Core;

/// <summary>The stored document's serializer settings: public fields, no indentation, no type information.</summary>
public static class GameDataJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        PropertyNamingPolicy = null,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string Serialize(GameData data) => JsonSerializer.Serialize(data, Options);

    /// <summary>Parses a document; null for an empty text or a JSON null. Throws JsonException when malformed.</summary>
    public static GameData? Parse(string text) =>
        string.IsNullOrWhiteSpace(text) ? null : JsonSerializer.Deserialize<GameData>(text, Options);

    /// <summary>
    /// Parses a document (null for an empty text or a JSON null); false with the fault, led by the field that
    /// failed (<c>Coins: ...</c>, <c>ShipUgradeSystem[2].shipSpeed: ...</c>), when it is not a record.
    /// </summary>
    public static bool TryParse(string text, out GameData? data, out string fault)
    {
        fault = string.Empty;
        try
        {
            data = Parse(text);
            return true;
        }
        catch (JsonException e)
        {
            var field = e.Path is null or "$" ? "the document" : e.Path.StartsWith("$.", StringComparison.Ordinal) ? e.Path[2..] : e.Path;
            var message = e.Message;
            var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
            fault = $"{field}: {(cut > 0 ? message[..cut] : message)}";
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // Text the reader cannot decode (a lone surrogate in a member name) rather than a wrong value.
            fault = $"the document: {e.Message}";
        }

        data = null;
        return false;
    }
}
