namespace Broadside.Platform.Backend;

/// <summary>
/// Caps how much of the screen a frame's particles may cover, counted in screens (each particle's projected
/// area, summed): a mass of overlapping explosions in front of the camera would otherwise have the rasteriser
/// fill the same pixels a dozen times for a cloud that reads the same with half its puffs. Over the budget
/// the faintest particles are left out first, until what is left fits.
/// </summary>
internal static class ParticleBudget
{
    /// <summary>
    /// Makes the runtime's sorter of key and item spans ahead, which it otherwise makes (and keeps) at the first sort:
    /// the first frame whose particles go over the budget then allocates nothing.
    /// </summary>
    public static void Prepare()
    {
        Span<float> keys = [2f, 1f];
        Span<float> items = [0f, 1f];
        keys.Sort(items);
    }

    /// <summary>
    /// The weight at or below which particles are left out so that the coverage of those kept stays within
    /// <paramref name="budget"/>; negative (nothing left out) when all of them fit. Particles of equal weight
    /// are kept or left out together. <paramref name="keys"/> and <paramref name="items"/> are scratch at
    /// least as long as <paramref name="coverage"/>.
    /// </summary>
    public static float Threshold(ReadOnlySpan<float> coverage, ReadOnlySpan<float> weight, float budget, Span<float> keys, Span<float> items)
    {
        var total = 0f;
        for (var i = 0; i < coverage.Length; i++)
        {
            total += coverage[i];
        }

        if (total <= budget)
        {
            return -1f;
        }

        // Strongest first; keep them while they fit, and stop at the first that does not.
        var n = coverage.Length;
        for (var i = 0; i < n; i++)
        {
            keys[i] = -weight[i];
            items[i] = coverage[i];
        }

        keys[..n].Sort(items[..n]);
        total = 0f;
        for (var i = 0; i < n; i++)
        {
            total += items[i];
            if (total > budget)
            {
                return -keys[i];
            }
        }

        return -1f;
    }
}
