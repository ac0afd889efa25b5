namespace Broadside.Platform.Input;

/// <summary>Where an <see cref="InputEvent"/> came from.</summary>
public enum InputSource
{
    /// <summary>The window's mouse, keyboard and gamepad.</summary>
    Window,
    /// <summary>An automation script or a test.</summary>
    Script,
    /// <summary>A program playing the game through the player's input path.</summary>
    Pilot,
    /// <summary>A recorded run played back.</summary>
    Replay,
}
