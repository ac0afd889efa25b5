using System.Numerics;

namespace Broadside.Platform.Input;

/// <summary>
/// The analog device state of one frame (sticks and triggers, read as they stand), reused every frame. Presses,
/// releases, moves, the wheel and text are not state: the device posts them as events.
/// </summary>
public sealed class InputFrame
{
    /// <summary>This frame's time on the unscaled game clock, for stamping the device's events.</summary>
    public double Time;
    /// <summary>A gamepad is connected.</summary>
    public bool PadConnected;
    /// <summary>The left stick, each axis from -1 to 1.</summary>
    public Vector2 LeftStick;
    /// <summary>The right stick, each axis from -1 to 1.</summary>
    public Vector2 RightStick;
    /// <summary>The left trigger, from 0 to 1.</summary>
    public float LeftTrigger;
    /// <summary>The right trigger, from 0 to 1.</summary>
    public float RightTrigger;
}
