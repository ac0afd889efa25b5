namespace Broadside.Platform.Input;

/// <summary>One direction of a gamepad stick, or a trigger, read from 0 (at rest) to 1 (all the way).</summary>
public enum PadAxis
{
    /// <summary>The left stick pushed up.</summary>
    LeftStickUp,
    /// <summary>The left stick pulled down.</summary>
    LeftStickDown,
    /// <summary>The left stick pushed left.</summary>
    LeftStickLeft,
    /// <summary>The left stick pushed right.</summary>
    LeftStickRight,
    /// <summary>The right stick pushed up.</summary>
    RightStickUp,
    /// <summary>The right stick pulled down.</summary>
    RightStickDown,
    /// <summary>The right stick pushed left.</summary>
    RightStickLeft,
    /// <summary>The right stick pushed right.</summary>
    RightStickRight,
    /// <summary>The left trigger.</summary>
    LeftTrigger,
    /// <summary>The right trigger.</summary>
    RightTrigger,
}
