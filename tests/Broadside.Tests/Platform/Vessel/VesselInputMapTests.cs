using System.Numerics;
using Broadside.Content;
using Broadside.Content.Controls;
using Broadside.Core;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Vessel;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Vessel;

public sealed class VesselInputMapTests
{
    public static TheoryData<bool, float, float, float, float, Key?, float, float> Cases => new()
    {
        // connected, stick x, stick y (up negative), right trigger, left trigger, key held: throttle, rudder
        { true, 0f, -1f, 0f, 0f, null, 1f, 0f },
        { true, 0.5f, 0f, 0f, 0f, null, 0f, 0.5f },
        { true, 0f, 0f, 0.75f, 0f, null, 0.75f, 0f },
        { true, 0f, 0f, 0f, 0.4f, null, -0.4f, 0f },
        { true, -1f, -1f, 1f, 0f, null, 1f, -1f },      // stick and trigger together stay within full ahead
        { true, 0f, 0f, 0f, 1f, Key.W, 0f, 0f },         // astern on the pad cancels W
        { true, 0.6f, 0f, 0f, 0f, Key.A, 0f, -0.4f },    // stick and key add up
        { false, 1f, -1f, 1f, 0f, null, 0f, 0f },        // a pad reported gone is not read, whatever it last said
        { false, 0f, 0f, 0f, 0f, Key.Up, 1f, 0f },       // the arrow keys steer as W, A, S and D do
        { false, 0f, 0f, 0f, 0f, Key.Down, -1f, 0f },
        { false, 0f, 0f, 0f, 0f, Key.Left, 0f, -1f },
        { false, 0f, 0f, 0f, 0f, Key.D, 0f, 1f },
    };

    // The game's own table: these are the bindings a player gets.
    private static readonly InputBindings Bindings = ControlBindings.Load(new ContentFiles(GameContext.DefaultContentDir(), null, new EngineLog()));

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_gamepad_drives_with_the_left_stick_and_the_triggers_added_to_the_keys(bool connected, float x, float y, float right, float left, Key? key, float throttle, float rudder)
    {
        using var t = new TestRuntime();
        var input = new InputState { Device = new Pad(connected, new Vector2(x, y), right, left) };
        if (key is { } held)
        {
            input.InjectKey(held, t.Runtime.Clock.UnscaledTime + 10d);
        }

        input.Step(t.Runtime);

        Assert.Equal(throttle, VesselInputMap.Throttle(input, Bindings, null), 3);
        Assert.Equal(rudder, VesselInputMap.Rudder(input, Bindings, null), 3);
    }

    private sealed class Pad(bool connected, Vector2 stick, float right, float left) : IInputDevice
    {
        public void Poll(InputFrame frame, InputEventQueue events)
        {
            frame.PadConnected = connected;
            frame.LeftStick = stick;
            frame.RightTrigger = right;
            frame.LeftTrigger = left;
        }
    }
}
