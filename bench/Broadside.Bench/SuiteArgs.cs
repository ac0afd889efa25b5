namespace Broadside.Bench;

/// <summary>The benches' and suites' command-line options: a named word or number, or its fallback when absent.</summary>
public static class SuiteArgs
{
    /// <summary>The word after <paramref name="name"/>, or <paramref name="fallback"/> when the option is absent.</summary>
    public static string Text(string[] args, string name, string fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
    }

    /// <summary>The whole number after <paramref name="name"/> (0 or more), or <paramref name="fallback"/> when absent or not one.</summary>
    public static int Int(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) && v >= 0 ? v : fallback;
    }

    /// <summary>The number after <paramref name="name"/> (0 or more), or <paramref name="fallback"/> when absent or not one.</summary>
    public static double Number(string[] args, string name, double fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length
            && double.TryParse(args[at + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v
            : fallback;
    }
}
