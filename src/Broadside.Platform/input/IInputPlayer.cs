namespace Broadside.Platform.Input;

/// <summary>
/// Plays recorded input into an <see cref="InputEventQueue"/>: while one is set on the queue, the events live sources
/// post (the window, scripts) are dropped and each frame takes the player's instead, so a recorded run sees exactly
/// the input it saw when it was recorded.
/// </summary>
public interface IInputPlayer
{
    /// <summary>Adds the recorded events of the frame being run to <paramref name="into"/>, in the order they were applied.</summary>
    void TakeEvents(List<InputEvent> into);

    /// <summary>Sets the recorded analog state (sticks, triggers, pad connected) of the frame being run.</summary>
    void TakeAnalog(InputFrame state);
}
