using System.Diagnostics;
using System.Numerics;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>
/// Turns the window's mouse, keyboard and first gamepad into input events, posted at each frame's input poll in
/// the order they happened. Mouse buttons come from <see cref="WindowButtonHook"/>, which hears every press and
/// release; where it cannot be set (another platform, a stripped library) the buttons are sampled once a frame
/// and a click shorter than a frame is lost (said once in the log). Keys come from the library's queue of key
/// presses, which keeps a key pressed and released inside one frame; releases and held keys from its key state.
/// Text from its character queue; the window's focus as focus events; moves, the wheel and gamepad buttons are read once a frame, the sticks and
/// triggers as analog state. Every buffer is allocated once.
/// </summary>
internal sealed class WindowInputDevice : IInputDevice, IDisposable
{
    // Only the pad's own rest noise; the player's dead zone is the input state's.
    private const float StickDeadZone = 0.02f;

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Key[] KeyOfCode = BuildKeyOfCode();
    private static readonly GamepadButton[] PadMap = BuildPadMap();

    private readonly EngineLog? _log;
    private readonly WindowButtonHook? _hook;
    private readonly WindowButtonHook.Record[] _taken = new WindowButtonHook.Record[WindowButtonHook.Capacity];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];
    private readonly bool[] _padDown = new bool[(int)PadButton.Count];
    private readonly bool[] _buttonDown = new bool[2];
    private Vector2 _position = new(float.NaN);
    private int _droppedLogged;
    private bool _focused = true;

    /// <summary>A device on the open window; says in the log how mouse buttons are read.</summary>
    public WindowInputDevice(EngineLog? log = null)
    {
        _log = log;
        _hook = WindowButtonHook.TryInstall(out var why);
        if (_hook is null)
        {
            log?.Warn($"window input: mouse buttons are sampled once a frame ({why}); a click shorter than a frame may be lost");
        }
    }

    public void Poll(InputFrame frame, InputEventQueue events)
    {
        var now = frame.Time;
        if (_hook is not null)
        {
            PostHeardButtons(events, now);
        }

        var position = Raylib.GetMousePosition();
        if (position != _position)
        {
            _position = position;
            events.Post(InputEvent.Move(InputSource.Window, now, position));
        }

        if (_hook is null)
        {
            SampleButton(events, now, 0, Raylib.IsMouseButtonDown(MouseButton.Left), position);
            SampleButton(events, now, 1, Raylib.IsMouseButtonDown(MouseButton.Right), position);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            events.Post(InputEvent.WheelBy(InputSource.Window, now, wheel));
        }

        PostKeys(events, now);
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            events.Post(InputEvent.Typed(InputSource.Window, now, c));
        }

        PollPad(frame, events, now);

        // The window's focus as an event like any other, so a script or a test can send the same one.
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            events.Post(InputEvent.FocusChange(InputSource.Window, now, focused));
        }
    }

    /// <summary>Takes the hook away from the window.</summary>
    public void Dispose() => _hook?.Dispose();

    // Each heard change at its own time: how long before this poll it came, on the game's unscaled clock.
    private void PostHeardButtons(InputEventQueue events, double now)
    {
        var n = _hook!.Take(_taken);
        var ticks = Stopwatch.GetTimestamp();
        for (var i = 0; i < n; i++)
        {
            var r = _taken[i];
            if (r.Button is not (0 or 1))
            {
                continue;
            }

            var ago = (double)(ticks - r.Ticks) / Stopwatch.Frequency;
            var at = now - Math.Clamp(ago, 0d, 1d);
            var button = r.Button == 0 ? PointerButton.Primary : PointerButton.Secondary;
            _buttonDown[r.Button] = r.Down;
            events.Post(r.Down
                ? InputEvent.Press(InputSource.Window, at, r.Position, button)
                : InputEvent.Release(InputSource.Window, at, r.Position, button));
        }

        if (_hook.Dropped != _droppedLogged)
        {
            _droppedLogged = _hook.Dropped;
            _log?.Warn($"window input: {_droppedLogged} mouse button events dropped (more than {WindowButtonHook.Capacity} in one frame)");
        }
    }

    private void SampleButton(InputEventQueue events, double now, int index, bool down, Vector2 at)
    {
        if (down == _buttonDown[index])
        {
            return;
        }

        _buttonDown[index] = down;
        var button = index == 0 ? PointerButton.Primary : PointerButton.Secondary;
        events.Post(down ? InputEvent.Press(InputSource.Window, now, at, button) : InputEvent.Release(InputSource.Window, now, at, button));
    }

    // Every queued press counts; a key pressed again before its release was seen gets that release first, and
    // a key no longer held gets its release after its presses.
    private void PostKeys(InputEventQueue events, double now)
    {
        for (var code = Raylib.GetKeyPressed(); code > 0; code = Raylib.GetKeyPressed())
        {
            var key = code < KeyOfCode.Length ? KeyOfCode[code] : Key.None;
            if (key == Key.None)
            {
                continue;
            }

            if (_keyDown[(int)key])
            {
                events.Post(InputEvent.KeyUp(InputSource.Window, now, key));
            }

            _keyDown[(int)key] = true;
            events.Post(InputEvent.KeyDown(InputSource.Window, now, key));
        }

        for (var i = 1; i < KeyMap.Length; i++)
        {
            var down = Raylib.IsKeyDown(KeyMap[i]);
            if (down != _keyDown[i])
            {
                _keyDown[i] = down;
                events.Post(down ? InputEvent.KeyDown(InputSource.Window, now, (Key)i) : InputEvent.KeyUp(InputSource.Window, now, (Key)i));
            }
        }
    }

    private void PollPad(InputFrame frame, InputEventQueue events, double now)
    {
        frame.PadConnected = Raylib.IsGamepadAvailable(0);
        for (var i = 0; i < PadMap.Length; i++)
        {
            var down = frame.PadConnected && Raylib.IsGamepadButtonDown(0, PadMap[i]);
            if (down != _padDown[i])
            {
                _padDown[i] = down;
                events.Post(down ? InputEvent.PadDown(InputSource.Window, now, (PadButton)i) : InputEvent.PadUp(InputSource.Window, now, (PadButton)i));
            }
        }

        if (!frame.PadConnected)
        {
            return;
        }

        frame.LeftStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        frame.RightStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));

        // Triggers report -1 at rest and 1 fully pulled.
        frame.LeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        frame.RightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
    }

    private static Vector2 DeadZone(Vector2 v) => v.LengthSquared() < StickDeadZone * StickDeadZone ? Vector2.Zero : v;

    private static Key[] BuildKeyOfCode()
    {
        var of = new Key[512];
        for (var i = 1; i < KeyMap.Length; i++)
        {
            of[(int)KeyMap[i]] = (Key)i;
        }

        return of;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        map[(int)Key.W] = KeyboardKey.W;
        map[(int)Key.A] = KeyboardKey.A;
        map[(int)Key.S] = KeyboardKey.S;
        map[(int)Key.D] = KeyboardKey.D;
        map[(int)Key.Q] = KeyboardKey.Q;
        map[(int)Key.E] = KeyboardKey.E;
        map[(int)Key.F] = KeyboardKey.F;
        map[(int)Key.R] = KeyboardKey.R;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.F1] = KeyboardKey.F1;
        map[(int)Key.F3] = KeyboardKey.F3;
        map[(int)Key.F11] = KeyboardKey.F11;
        map[(int)Key.C] = KeyboardKey.C;
        map[(int)Key.L] = KeyboardKey.L;
        foreach (var letter in "BGHIJKMNOPTUVXYZ")
        {
            map[(int)Enum.Parse<Key>(letter.ToString())] = Enum.Parse<KeyboardKey>(letter.ToString());
        }

        string[] digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        for (var d = 0; d < digits.Length; d++)
        {
            map[(int)Key.Digit0 + d] = Enum.Parse<KeyboardKey>(digits[d]);
        }

        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }

    private static GamepadButton[] BuildPadMap()
    {
        var map = new GamepadButton[(int)PadButton.Count];
        map[(int)PadButton.South] = GamepadButton.RightFaceDown;
        map[(int)PadButton.East] = GamepadButton.RightFaceRight;
        map[(int)PadButton.West] = GamepadButton.RightFaceLeft;
        map[(int)PadButton.North] = GamepadButton.RightFaceUp;
        map[(int)PadButton.LeftShoulder] = GamepadButton.LeftTrigger1;
        map[(int)PadButton.RightShoulder] = GamepadButton.RightTrigger1;
        map[(int)PadButton.Start] = GamepadButton.MiddleRight;
        map[(int)PadButton.Select] = GamepadButton.MiddleLeft;
        map[(int)PadButton.DpadUp] = GamepadButton.LeftFaceUp;
        map[(int)PadButton.DpadDown] = GamepadButton.LeftFaceDown;
        map[(int)PadButton.DpadLeft] = GamepadButton.LeftFaceLeft;
        map[(int)PadButton.DpadRight] = GamepadButton.LeftFaceRight;
        return map;
    }
}
