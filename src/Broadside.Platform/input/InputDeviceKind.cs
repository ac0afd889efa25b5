namespace Broadside.Platform.Input;

/// <summary>The kind of device the player used last, so prompts can name its key or button.</summary>
public enum InputDeviceKind
{
    /// <summary>The keyboard (the default before anything is used).</summary>
    Keyboard,
    /// <summary>The mouse or a touch.</summary>
    Pointer,
    /// <summary>A gamepad.</summary>
    Pad,
}
