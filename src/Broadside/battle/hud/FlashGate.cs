namespace Broadside.Battle;

/// <summary>
/// Lets a screen flash through at most <see cref="MaxPerSecond"/> times a second (a flash asked for sooner is
/// dropped, not queued), and never while the comfort switch asks for fewer flashes.
/// </summary>
public sealed class FlashGate
{
    /// <summary>The most flashes in any one second.</summary>
    public const int MaxPerSecond = 3;

    /// <summary>The shortest time between two flashes.</summary>
    public const double MinGap = 1.0 / MaxPerSecond;

    private double _last = double.NegativeInfinity;

    /// <summary>Read on every flash; null means flashes are allowed.</summary>
    public IFlashComfort? Comfort { get; set; }

    /// <summary>True (and the flash counted) when a flash asked for at <paramref name="now"/> may show.</summary>
    public bool TryFlash(double now)
    {
        if (Comfort is { ReduceFlashes: true } || now - _last < MinGap)
        {
            return false;
        }

        _last = now;
        return true;
    }
}
