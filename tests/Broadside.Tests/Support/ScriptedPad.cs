using System.Numerics;
using Broadside.Platform.Input;

namespace Broadside.Tests.Support;

/// <summary>
/// A gamepad a test plays: each tap is a press and release posted inside one frame, the left stick holds where
/// it is set. Attached as the input state's device, it is the only input of the run.
/// </summary>
public sealed class ScriptedPad : IInputDevice
{
    private readonly Queue<PadButton> _taps = new();

    /// <summary>The left stick's lean, each axis from -1 to 1 (y downward).</summary>
    public Vector2 Stick { get; set; }

    public void Tap(PadButton button) => _taps.Enqueue(button);

    public void Poll(InputFrame frame, InputEventQueue events)
    {
        frame.PadConnected = true;
        frame.LeftStick = Stick;
        while (_taps.TryDequeue(out var b))
        {
            events.Post(InputEvent.PadDown(InputSource.Script, frame.Time, b));
            events.Post(InputEvent.PadUp(InputSource.Script, frame.Time, b));
        }
    }
}
