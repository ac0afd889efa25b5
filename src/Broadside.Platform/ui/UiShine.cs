using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>
/// A gleam that sweeps across its element on a loop while enabled (the level chooser highlights the next level
/// with it). Runs on unscaled time, so it keeps moving on paused screens. Switch it with <see cref="Behaviour.Enabled"/>.
/// </summary>
public sealed class UiShine : Behaviour
{
    /// <summary>Seconds one sweep takes from the left edge to the right.</summary>
    public float SweepSeconds { get; set; } = 0.9f;

    /// <summary>Seconds of rest between sweeps.</summary>
    public float PauseSeconds { get; set; } = 1.2f;

    /// <summary>Width of the band as a share of the element's width.</summary>
    public float BandWidth { get; set; } = 0.28f;

    /// <summary>Colour at the band's bright middle.</summary>
    public ColorF Color { get; set; } = new(1f, 1f, 0.92f, 0.55f);

    /// <summary>Where the band's middle stands, as a share of the width (below 0 or above 1 while resting), at <paramref name="seconds"/>.</summary>
    public float Phase(double seconds)
    {
        var period = float.Max(0.01f, SweepSeconds + PauseSeconds);
        var t = (float)(seconds % period);
        if (t >= SweepSeconds)
        {
            return -1f;
        }

        var half = BandWidth * 0.5f;
        return -half + ((1f + BandWidth) * (t / float.Max(SweepSeconds, 0.01f)));
    }
}
