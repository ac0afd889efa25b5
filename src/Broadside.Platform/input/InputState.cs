using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Input;

/// <summary>
/// The input of the current frame: pointer presses and releases (mouse id -1), the touch list in which a held
/// left mouse button appears as touch 0, keys and a gamepad. Reads a device when one is attached and merges in
/// injected input from tests and automation scripts. Stepped first in the input stage.
/// </summary>
public sealed class InputState : IFrameSystem
{
    private readonly InputFrame _frame = new();
    private readonly bool[] _keysDown = new bool[(int)Key.Count];
    private readonly bool[] _keysBefore = new bool[(int)Key.Count];
    private readonly bool[] _padDown = new bool[(int)PadButton.Count];
    private readonly bool[] _padBefore = new bool[(int)PadButton.Count];
    private readonly double[] _injectedKeyUntil = new double[(int)Key.Count];
    private readonly List<PointerEvent> _events = new();
    private readonly List<TouchPoint> _touches = new();
    private readonly Queue<(Vector2 Position, bool Down)> _injectedPointer = new();
    private bool _primaryBefore;
    private bool _injectedPrimary;
    private bool _devicePrimaryBefore;
    private Vector2 _lastTouchPosition;

    /// <summary>The attached device; null in the headless host.</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The left mouse button is down.</summary>
    public bool PrimaryDown { get; private set; }

    /// <summary>The right mouse button is down.</summary>
    public bool SecondaryDown => _frame.SecondaryDown;

    /// <summary>Wheel movement this frame.</summary>
    public float Wheel => _frame.Wheel;

    /// <summary>Presses and releases of this frame, in order.</summary>
    public IReadOnlyList<PointerEvent> Events => _events;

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

    /// <summary>True while the key is held.</summary>
    public bool IsKeyDown(Key key) => _keysDown[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool WasKeyPressed(Key key) => _keysDown[(int)key] && !_keysBefore[(int)key];

    /// <summary>True in the frame the key came up.</summary>
    public bool WasKeyReleased(Key key) => !_keysDown[(int)key] && _keysBefore[(int)key];

    /// <summary>True while the gamepad button is held.</summary>
    public bool IsPadDown(PadButton b) => _padDown[(int)b];

    /// <summary>True in the frame the gamepad button went down.</summary>
    public bool WasPadPressed(PadButton b) => _padDown[(int)b] && !_padBefore[(int)b];

    /// <summary>Queues a press of the primary pointer at a window position; it is seen in the next input step.</summary>
    public void InjectPress(Vector2 position) => _injectedPointer.Enqueue((position, true));

    /// <summary>Queues a release of the primary pointer.</summary>
    public void InjectRelease(Vector2 position) => _injectedPointer.Enqueue((position, false));

    /// <summary>Holds <paramref name="key"/> until the unscaled clock reaches <paramref name="untilUnscaled"/>.</summary>
    public void InjectKey(Key key, double untilUnscaled) => _injectedKeyUntil[(int)key] = untilUnscaled;

    /// <summary>Reads this frame's input from the device.</summary>
    public void Step(GameRuntime runtime)
    {
        _events.Clear();
        Array.Copy(_keysDown, _keysBefore, _keysDown.Length);
        Array.Copy(_padDown, _padBefore, _padDown.Length);
        _primaryBefore = PrimaryDown;

        Array.Clear(_frame.Keys);
        Array.Clear(_frame.PadButtons);
        _frame.Wheel = 0f;
        _frame.PadConnected = false;
        _frame.LeftStick = _frame.RightStick = Vector2.Zero;
        _frame.LeftTrigger = _frame.RightTrigger = 0f;
        _frame.PointerPosition = PointerPosition;
        _frame.PrimaryDown = false;
        Device?.Poll(_frame);

        var position = Device is null ? PointerPosition : _frame.PointerPosition;
        var deviceDown = Device is not null && _frame.PrimaryDown;
        if (deviceDown != _devicePrimaryBefore)
        {
            _events.Add(new PointerEvent(-1, position, deviceDown));
            _devicePrimaryBefore = deviceDown;
        }

        // One injected change per frame, so a press and its release are never seen in the same frame.
        if (_injectedPointer.Count > 0)
        {
            var (pos, down) = _injectedPointer.Dequeue();
            position = pos;
            if (down != _injectedPrimary)
            {
                _injectedPrimary = down;
                _events.Add(new PointerEvent(-1, pos, down));
            }
        }

        PointerPosition = position;
        PrimaryDown = deviceDown || _injectedPrimary;

        var now = runtime.Clock.UnscaledTime;
        for (var i = 0; i < _keysDown.Length; i++)
        {
            _keysDown[i] = _frame.Keys[i] || _injectedKeyUntil[i] > now;
        }

        for (var i = 0; i < _padDown.Length; i++)
        {
            _padDown[i] = _frame.PadButtons[i];
        }

        _touches.Clear();
        if (PrimaryDown || _primaryBefore)
        {
            var phase = PrimaryDown && !_primaryBefore ? TouchPhase.Began
                : !PrimaryDown ? TouchPhase.Ended
                : position != _lastTouchPosition ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _touches.Add(new TouchPoint(0, position, phase));
        }

        _lastTouchPosition = position;
    }
}
