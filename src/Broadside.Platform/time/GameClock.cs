using Broadside.Platform.Log;

namespace Broadside.Platform.Time;

/// <summary>
/// The runtime's two clocks. Scaled time advances by the unscaled frame time multiplied by
/// <see cref="Scale"/>; unscaled time always advances. Accumulated in double so a time scale
/// of 0.0001 still moves the scaled clock forward by a representable amount every frame.
/// A hold (<see cref="Held"/>) stops the scaled clock apart from the scale, so whatever sets the scale
/// meanwhile keeps its own rules and its value counts again once the hold ends.
/// </summary>
public sealed class GameClock : ILogClock
{
    private float _scale = 1f;

    /// <summary>The global time scale. Negative values are clamped to 0.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>While true the scaled clock stands still whatever <see cref="Scale"/> says; the scale is kept and counts again once released.</summary>
    public bool Held { get; set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Frames completed so far; the frame being run has this number.</summary>
    public long Frame { get; private set; }

    double ILogClock.ScaledSeconds => Time;

    double ILogClock.UnscaledSeconds => UnscaledTime;

    long ILogClock.FrameCount => Frame;

    /// <summary>Begins a frame of <paramref name="unscaledDelta"/> seconds.</summary>
    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0f;
        }

        Frame++;
        UnscaledDelta = unscaledDelta;
        var scale = Held ? 0f : _scale;
        Delta = unscaledDelta * scale;
        UnscaledTime += unscaledDelta;
        Time += (double)unscaledDelta * scale;
    }
}
