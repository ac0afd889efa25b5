namespace Broadside.Platform.Input;

/// <summary>The kind of device the player used last, so prompts can name its key or button.</summary>
public enum InputDeviceKind
{
    /// <summary>The mouse or a touch (the default before anything is used).</summary>
    Pointer,
    /// <summary>The keyboard.</summary>
    Keyboard,
    /// <summary>A gamepad.</summary>
    Pad,
}
