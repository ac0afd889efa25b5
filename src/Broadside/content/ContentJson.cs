using System.Text.Json;

namespace Broadside.Content;

/// <summary>
/// Readers for the fields of a data file. Each takes the parent object, the member's name and the path of
/// the parent (empty at the top), and throws a <see cref="ContentFault"/> naming the full field when the
/// member is missing or of the wrong kind or range.
/// </summary>
public static class ContentJson
{
    /// <summary>The path of <paramref name="name"/> under <paramref name="at"/>.</summary>
    public static string Path(string at, string name) => at.Length == 0 ? name : $"{at}.{name}";

    /// <summary>The path of entry <paramref name="index"/> of the array at <paramref name="at"/>.</summary>
    public static string Item(string at, int index) => $"{at}[{index}]";

    public static JsonElement Object(JsonElement parent, string name, string at = "")
    {
        var el = Member(parent, name, at);
        if (el.ValueKind != JsonValueKind.Object)
        {
            throw new ContentFault(Path(at, name), "an object is needed");
        }

        return el;
    }

    public static JsonElement Array(JsonElement parent, string name, string at = "")
    {
        var el = Member(parent, name, at);
        if (el.ValueKind != JsonValueKind.Array)
        {
            throw new ContentFault(Path(at, name), "an array is needed");
        }

        return el;
    }

    public static string String(JsonElement parent, string name, string at = "", bool allowEmpty = true)
    {
        var el = Member(parent, name, at);
        if (el.ValueKind != JsonValueKind.String)
        {
            throw new ContentFault(Path(at, name), "a text is needed");
        }

        var text = el.GetString()!;
        if (!allowEmpty && text.Trim().Length == 0)
        {
            throw new ContentFault(Path(at, name), "must not be empty");
        }

        return text;
    }

    /// <summary>A text member that may be absent or null; then <paramref name="absent"/>.</summary>
    public static string? OptionalString(JsonElement parent, string name, string at = "", string? absent = null)
    {
        if (parent.ValueKind != JsonValueKind.Object || !parent.TryGetProperty(name, out var el) || el.ValueKind == JsonValueKind.Null)
        {
            return absent;
        }

        return el.ValueKind == JsonValueKind.String ? el.GetString() : throw new ContentFault(Path(at, name), "a text or null is needed");
    }

    public static int Int(JsonElement parent, string name, int min, int max, string at = "")
    {
        var el = Member(parent, name, at);
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out var value))
        {
            throw new ContentFault(Path(at, name), "a whole number is needed");
        }

        return value >= min && value <= max ? value : throw new ContentFault(Path(at, name), $"{value} is outside {min} to {max}");
    }

    public static float Float(JsonElement parent, string name, float min, float max, string at = "")
    {
        var el = Member(parent, name, at);
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw new ContentFault(Path(at, name), "a number is needed");
        }

        var value = (float)d;
        return value >= min && value <= max ? value : throw new ContentFault(Path(at, name), $"{d} is outside {min} to {max}");
    }

    public static bool Bool(JsonElement parent, string name, string at = "")
    {
        var el = Member(parent, name, at);
        return el.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentFault(Path(at, name), "true or false is needed"),
        };
    }

    private static JsonElement Member(JsonElement parent, string name, string at)
    {
        if (parent.ValueKind != JsonValueKind.Object)
        {
            throw new ContentFault(at.Length == 0 ? "(document)" : at, "an object is needed");
        }

        return parent.TryGetProperty(name, out var el) ? el : throw new ContentFault(Path(at, name), "missing");
    }

    /// <summary>A colour written as "#rrggbb" or "#rrggbbaa"; throws a <see cref="ContentFault"/> naming <paramref name="at"/>.</summary>
    public static Platform.ColorF Colour(JsonElement e, string at) =>
        (e.ValueKind == JsonValueKind.String ? Platform.ColorF.FromHex(e.GetString()!) : null)
        ?? throw new ContentFault(at, e.ValueKind == JsonValueKind.String ? "a colour \"#rrggbb\" or \"#rrggbbaa\" is needed" : "a text is needed");
}
