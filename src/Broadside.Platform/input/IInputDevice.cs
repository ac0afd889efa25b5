namespace Broadside.Platform.Input;

/// <summary>A device the window host reads once per frame.</summary>
public interface IInputDevice
{
    /// <summary>
    /// Fills the frame's analog state and posts, in the order they happened, the events the device saw since the
    /// last frame (presses, releases, moves, wheel, text), stamped no later than <see cref="InputFrame.Time"/>.
    /// </summary>
    void Poll(InputFrame frame, InputEventQueue events);
}
