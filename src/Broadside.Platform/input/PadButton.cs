namespace Broadside.Platform.Input;

/// <summary>Gamepad buttons by position, named after their role on a common controller layout.</summary>
public enum PadButton
{
    /// <summary>The lower face button.</summary>
    South,
    /// <summary>The right face button.</summary>
    East,
    /// <summary>The left face button.</summary>
    West,
    /// <summary>The upper face button.</summary>
    North,
    /// <summary>The left shoulder button.</summary>
    LeftShoulder,
    /// <summary>The right shoulder button.</summary>
    RightShoulder,
    /// <summary>The start button.</summary>
    Start,
    /// <summary>The select (back) button.</summary>
    Select,
    /// <summary>Up on the directional pad.</summary>
    DpadUp,
    /// <summary>Down on the directional pad.</summary>
    DpadDown,
    /// <summary>Left on the directional pad.</summary>
    DpadLeft,
    /// <summary>Right on the directional pad.</summary>
    DpadRight,
    /// <summary>How many buttons there are (not a button).</summary>
    Count,
}
