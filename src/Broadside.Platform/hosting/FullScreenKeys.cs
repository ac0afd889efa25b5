using Broadside.Platform.Input;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Hosting;

/// <summary>
/// F11 and Alt+Enter ask for full screen on or off. Stepped in the input stage right after the input state,
/// it takes those presses away from the frame, so the Enter of Alt+Enter never confirms anything in the game.
/// The window host toggles once the frame is done (<see cref="TakeRequest"/>).
/// </summary>
public sealed class FullScreenKeys : IFrameSystem
{
    /// <summary>Input-stage order: after the input state (-50), before the pointer router (-40).</summary>
    public const int InputOrder = -45;

    private bool _requested;
    private bool _altHeld;

    /// <summary>Notes a toggle asked for this frame and takes its key presses away.</summary>
    public void Step(GameRuntime runtime)
    {
        var input = runtime.GetService<InputState>();
        if (input is null)
        {
            return;
        }

        if (input.WasKeyPressed(Key.F11))
        {
            input.ConsumeKeyPress(Key.F11);
            _requested = true;
        }

        // Alt+Enter read in the order the keys came, so a quick chord whose Alt is up again by the frame's end counts.
        var alt = _altHeld;
        var chord = false;
        var events = input.Queue.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind is InputEventKind.KeyPress or InputEventKind.KeyRelease && e.Code is (int)Key.LeftAlt or (int)Key.RightAlt)
            {
                alt = e.Kind == InputEventKind.KeyPress;
            }
            else if (e.Kind == InputEventKind.KeyPress && e.Code == (int)Key.Enter && alt)
            {
                chord = true;
            }
        }

        _altHeld = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);
        if (chord && input.WasKeyPressed(Key.Enter))
        {
            input.ConsumeKeyPress(Key.Enter);
            _requested = true;
        }
    }

    /// <summary>True once after a frame that asked for a toggle.</summary>
    public bool TakeRequest()
    {
        var requested = _requested;
        _requested = false;
        return requested;
    }
}
