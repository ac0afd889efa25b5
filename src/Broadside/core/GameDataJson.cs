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
}
