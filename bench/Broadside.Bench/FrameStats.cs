namespace Broadside.Bench;

/// <summary>Figures over measured frame times, as every whole-frame bench reports them.</summary>
public static class FrameStats
{
    /// <summary>The value at share <paramref name="p"/> (0.5 the median, 0.99 the 99th percentile) of <paramref name="values"/>, nearest rank.</summary>
    public static double Percentile(IReadOnlyCollection<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
