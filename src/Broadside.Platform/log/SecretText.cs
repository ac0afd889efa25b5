namespace Broadside.Platform.Log;

/// <summary>Shortens keys, tokens and identifiers before they reach a log line.</summary>
public static class SecretText
{
    private const int Shown = 4;

    /// <summary>The first four characters followed by an ellipsis; short or empty values are hidden entirely.</summary>
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "(empty)";
        }

        // A value no longer than what would be shown is masked whole, so it never appears in full.
        return value.Length <= Shown ? "…" : string.Concat(value.AsSpan(0, Shown), "…");
    }
}
