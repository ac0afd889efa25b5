using System.Numerics;

namespace Broadside.Platform.Input;

/// <summary>The raw device state of one frame, reused every frame.</summary>
public sealed class InputFrame
{
    /// <summary>The mouse position in window pixels.</summary>
    public Vector2 PointerPosition;
    /// <summary>The left mouse button is down.</summary>
    public bool PrimaryDown;
    /// <summary>The right mouse button is down.</summary>
    public bool SecondaryDown;
    /// <summary>Wheel movement this frame.</summary>
    public float Wheel;
    /// <summary>Which keys are down, by <see cref="Key"/>.</summary>
    public readonly bool[] Keys = new bool[(int)Key.Count];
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
    /// <summary>Which gamepad buttons are down, by <see cref="PadButton"/>.</summary>
    public readonly bool[] PadButtons = new bool[(int)PadButton.Count];
}
