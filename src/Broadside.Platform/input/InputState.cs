using System.Numerics;
using Broadside.Platform.Runtime;
using Broadside.Platform.Time;

namespace Broadside.Platform.Input;

/// <summary>
/// The input of the current frame, built from the events of <see cref="Queue"/>: pointer presses and releases in
/// order (mouse id -1), the touch list in which the left mouse button appears as touch 0, keys, text and a
/// gamepad. Every event counts, even when a press and its release fall inside one frame: such a click reaches
/// <see cref="Events"/> as a press followed by its release, and such a key tap makes <see cref="WasKeyPressed"/>
/// true for that frame. Held state is kept per source, so a script's key does not lift a key the player holds.
/// Stepped first in the input stage, after automation scripts.
/// </summary>
public sealed class InputState : IFrameSystem
{
    private const int SourceCount = 4;

    private readonly InputFrame _frame = new();
    private readonly byte[] _keyHeldBy = new byte[(int)Key.Count];
    private readonly int[] _keyPresses = new int[(int)Key.Count];
    private readonly int[] _keyReleases = new int[(int)Key.Count];
    private readonly byte[] _padHeldBy = new byte[(int)PadButton.Count];
    private readonly int[] _padPresses = new int[(int)PadButton.Count];
    private readonly double[] _injectedKeyUntil = new double[(int)Key.Count];
    private readonly bool[] _injectedKeyHeld = new bool[(int)Key.Count];
    private readonly List<PointerEvent> _events = new(16);
    private readonly List<TouchPoint> _touches = new(4);
    private readonly List<int> _text = new(16);
    private readonly Queue<(Vector2 Position, bool Down)> _injectedPointer = new();
    private GameClock? _clock;
    private bool _injectedPrimary;
    private byte _primaryHeldBy;
    private byte _secondaryHeldBy;
    private bool _primaryPressed;
    private Vector2 _primaryPressAt;
    private Vector2 _primaryReleaseAt;
    private bool _touchListed;
    private Vector2 _lastTouchPosition;

    /// <summary>The attached device; null in the headless host.</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>Where every input event of this runtime passes: post to it to feed input in.</summary>
    public InputEventQueue Queue { get; } = new();

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The left mouse button is down.</summary>
    public bool PrimaryDown => _primaryHeldBy != 0;

    /// <summary>The right mouse button is down.</summary>
    public bool SecondaryDown => _secondaryHeldBy != 0;

    /// <summary>Wheel movement this frame.</summary>
    public float Wheel { get; private set; }

    /// <summary>Presses and releases of this frame, in order.</summary>
    public IReadOnlyList<PointerEvent> Events => _events;

    /// <summary>Characters typed this frame, as Unicode code points in order.</summary>
    public IReadOnlyList<int> Text => _text;

    /// <summary>The touch list of this frame.</summary>
    public IReadOnlyList<TouchPoint> Touches => _touches;

    /// <summary>Touches this frame (the left button counts as touch 0).</summary>
    public int TouchCount => _touches.Count;

    /// <summary>A gamepad is connected.</summary>
    public bool PadConnected => _frame.PadConnected;

    /// <summary>The left stick, each axis from -1 to 1.</summary>
    public Vector2 LeftStick => _frame.LeftStick;

    /// <summary>The right stick, each axis from -1 to 1.</summary>
    public Vector2 RightStick => _frame.RightStick;

    /// <summary>The left trigger, from 0 to 1.</summary>
    public float LeftTrigger => _frame.LeftTrigger;

    /// <summary>The right trigger, from 0 to 1.</summary>
    public float RightTrigger => _frame.RightTrigger;

    /// <summary>The kind of device that sent the latest press, move or push (the pointer until any is used).</summary>
    public InputDeviceKind LastDevice { get; private set; }

    /// <summary>True while the window holds the keyboard focus (always in headless runs unless a focus event says otherwise).</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>True in a frame the window lost the keyboard focus.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>True in a frame the window got the keyboard focus back.</summary>
    public bool FocusGained { get; private set; }

    /// <summary>
    /// Takes this frame's presses of <paramref name="key"/> away, so no later reader of the frame sees them:
    /// for an overlay that acted on the key (a full-window ad closing on Esc) and must not let it go further.
    /// </summary>
    public void ConsumeKeyPress(Key key)
    {
        if (key is > Key.None and < Key.Count)
        {
            _keyPresses[(int)key] = 0;
        }
    }

    /// <summary>Takes this frame's presses of a gamepad button away (see <see cref="ConsumeKeyPress"/>).</summary>
    public void ConsumePadPress(PadButton button)
    {
        if (button is >= 0 and < PadButton.Count)
        {
            _padPresses[(int)button] = 0;
        }
    }

    /// <summary>True while the key is held.</summary>
    public bool IsKeyDown(Key key) => _keyHeldBy[(int)key] != 0;

    /// <summary>True in a frame the key went down (also when it came up again within the frame).</summary>
    public bool WasKeyPressed(Key key) => _keyPresses[(int)key] > 0;

    /// <summary>True in a frame the key came up.</summary>
    public bool WasKeyReleased(Key key) => _keyReleases[(int)key] > 0;

    /// <summary>How many times the key went down this frame.</summary>
    public int KeyPresses(Key key) => _keyPresses[(int)key];

    /// <summary>True while the gamepad button is held.</summary>
    public bool IsPadDown(PadButton b) => _padHeldBy[(int)b] != 0;

    /// <summary>True in a frame the gamepad button went down.</summary>
    public bool WasPadPressed(PadButton b) => _padPresses[(int)b] > 0;

    /// <summary>How many times the gamepad button went down this frame.</summary>
    public int PadPresses(PadButton b) => _padPresses[(int)b];

    /// <summary>
    /// Queues a press of the primary pointer at a window position (a move, while the injected pointer is held);
    /// injected changes are seen one a frame.
    /// </summary>
    public void InjectPress(Vector2 position) => _injectedPointer.Enqueue((position, true));

    /// <summary>Queues a release of the primary pointer, seen in the frame after the change queued before it.</summary>
    public void InjectRelease(Vector2 position) => _injectedPointer.Enqueue((position, false));

    /// <summary>Holds <paramref name="key"/> until the unscaled clock reaches <paramref name="untilUnscaled"/>.</summary>
    public void InjectKey(Key key, double untilUnscaled)
    {
        if (key is <= Key.None or >= Key.Count)
        {
            return;
        }

        _injectedKeyUntil[(int)key] = untilUnscaled;
        if (!_injectedKeyHeld[(int)key])
        {
            _injectedKeyHeld[(int)key] = true;
            Queue.Post(InputEvent.KeyDown(InputSource.Script, _clock?.UnscaledTime ?? 0d, key));
        }
    }

    /// <summary>The share of a stick's travel that reads as centred (the player's setting; 0.2 unless set).</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    private Vector2 DeadZone(Vector2 stick) => stick.LengthSquared() < StickDeadZone * StickDeadZone ? Vector2.Zero : stick;

    /// <summary>Takes this frame's events from the queue (after the device posted its own) and applies them in order.</summary>
    public void Step(GameRuntime runtime)
    {
        _clock = runtime.Clock;
        var now = _clock.UnscaledTime;
        _events.Clear();
        _text.Clear();
        Array.Clear(_keyPresses);
        Array.Clear(_keyReleases);
        Array.Clear(_padPresses);
        Wheel = 0f;
        _primaryPressed = false;
        FocusLost = FocusGained = false;

        PostScriptChanges(now);

        _frame.Time = now;
        _frame.PadConnected = false;
        _frame.LeftStick = _frame.RightStick = Vector2.Zero;
        _frame.LeftTrigger = _frame.RightTrigger = 0f;
        Device?.Poll(_frame, Queue);
        _frame.LeftStick = DeadZone(_frame.LeftStick);
        _frame.RightStick = DeadZone(_frame.RightStick);
        Queue.Player?.TakeAnalog(_frame);

        Queue.TakeFrame();
        var events = Queue.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            Apply(events[i]);
        }

        if (_frame.PadConnected && (_frame.LeftStick.LengthSquared() > 0.25f || _frame.RightStick.LengthSquared() > 0.25f
            || _frame.LeftTrigger > 0.5f || _frame.RightTrigger > 0.5f))
        {
            LastDevice = InputDeviceKind.Pad;
        }

        ListTouch();
    }

    // Injected keys come up when their time is over; injected pointer changes go out one a frame, so that
    // a test's press and release are seen in frames of their own.
    private void PostScriptChanges(double now)
    {
        for (var i = 0; i < _injectedKeyHeld.Length; i++)
        {
            if (_injectedKeyHeld[i] && now >= _injectedKeyUntil[i])
            {
                _injectedKeyHeld[i] = false;
                Queue.Post(InputEvent.KeyUp(InputSource.Script, now, (Key)i));
            }
        }

        if (_injectedPointer.TryDequeue(out var change))
        {
            // A press while the injected pointer is held only moves it.
            var e = change.Down == _injectedPrimary ? InputEvent.Move(InputSource.Script, now, change.Position)
                : change.Down ? InputEvent.Press(InputSource.Script, now, change.Position)
                : InputEvent.Release(InputSource.Script, now, change.Position);
            _injectedPrimary = change.Down;
            Queue.Post(e);
        }
    }

    private void Apply(in InputEvent e)
    {
        var bit = (byte)(1 << ((int)e.Source % SourceCount));
        switch (e.Kind)
        {
            case InputEventKind.PointerPress or InputEventKind.PointerRelease:
                LastDevice = InputDeviceKind.Pointer;
                ApplyButton(e, bit, e.Kind == InputEventKind.PointerPress);
                break;

            case InputEventKind.Focus:
                var focused = e.Code != 0;
                if (focused != Focused)
                {
                    Focused = focused;
                    FocusLost |= !focused;
                    FocusGained |= focused;
                }

                break;

            case InputEventKind.PointerMove when e.Pointer < 0:
                PointerPosition = e.Position;
                break;

            case InputEventKind.Wheel:
                LastDevice = InputDeviceKind.Pointer;
                Wheel += e.Value;
                break;

            case InputEventKind.KeyPress when e.Code is > (int)Key.None and < (int)Key.Count:
                LastDevice = InputDeviceKind.Keyboard;
                _keyHeldBy[e.Code] |= bit;
                _keyPresses[e.Code]++;
                break;

            case InputEventKind.KeyRelease when e.Code is > (int)Key.None and < (int)Key.Count && (_keyHeldBy[e.Code] & bit) != 0:
                _keyHeldBy[e.Code] &= (byte)~bit;
                _keyReleases[e.Code]++;
                break;

            case InputEventKind.Text when e.Code > 0:
                _text.Add(e.Code);
                break;

            case InputEventKind.PadPress when e.Code is >= 0 and < (int)PadButton.Count:
                LastDevice = InputDeviceKind.Pad;
                _padHeldBy[e.Code] |= bit;
                _padPresses[e.Code]++;
                break;

            case InputEventKind.PadRelease when e.Code is >= 0 and < (int)PadButton.Count:
                _padHeldBy[e.Code] &= (byte)~bit;
                break;
        }
    }

    private void ApplyButton(in InputEvent e, byte bit, bool down)
    {
        if (e.Pointer >= 0)
        {
            // A touch: routed as it comes; the touch list holds the mouse only.
            _events.Add(new PointerEvent(e.Pointer, e.Position, down));
            return;
        }

        PointerPosition = e.Position;
        if (e.Code == (int)PointerButton.Secondary)
        {
            _secondaryHeldBy = down ? (byte)(_secondaryHeldBy | bit) : (byte)(_secondaryHeldBy & ~bit);
            return;
        }

        if (e.Code != (int)PointerButton.Primary)
        {
            return;
        }

        _primaryHeldBy = down ? (byte)(_primaryHeldBy | bit) : (byte)(_primaryHeldBy & ~bit);
        _events.Add(new PointerEvent(-1, e.Position, down));
        if (down && !_primaryPressed)
        {
            _primaryPressed = true;
            _primaryPressAt = e.Position;
        }
        else if (!down)
        {
            _primaryReleaseAt = e.Position;
        }
    }

    // The left button as touch 0. A press and release inside one frame list the touch as begun in that frame
    // and ended in the next, so a quick tap still reads as one.
    private void ListTouch()
    {
        _touches.Clear();
        if (_primaryPressed)
        {
            _touches.Add(new TouchPoint(0, _primaryPressAt, TouchPhase.Began));
            _touchListed = true;
            _lastTouchPosition = _primaryPressAt;
        }
        else if (PrimaryDown)
        {
            var at = PointerPosition;
            _touches.Add(new TouchPoint(0, at, at != _lastTouchPosition ? TouchPhase.Moved : TouchPhase.Stationary));
            _touchListed = true;
            _lastTouchPosition = at;
        }
        else if (_touchListed)
        {
            _touches.Add(new TouchPoint(0, _primaryReleaseAt, TouchPhase.Ended));
            _touchListed = false;
            _lastTouchPosition = _primaryReleaseAt;
        }
    }
}
