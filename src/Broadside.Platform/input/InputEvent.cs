using System.Numerics;

namespace Broadside.Platform.Input;

/// <summary>
/// One input event of a run: what happened (<see cref="Kind"/>), who sent it, when (seconds on the unscaled game
/// clock) and its data. <see cref="Code"/> is the button, key, pad button or code point the kind names;
/// <see cref="Pointer"/> is the pointer id (mouse -1, touches 0..n); <see cref="Position"/> is in window pixels.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, InputSource Source, double Time, int Code, int Pointer, Vector2 Position, float Value)
{
    /// <summary>A pointer button going down at a window position (the mouse unless <paramref name="pointer"/> says otherwise).</summary>
    public static InputEvent Press(InputSource source, double time, Vector2 position, PointerButton button = PointerButton.Primary, int pointer = -1) =>
        new(InputEventKind.PointerPress, source, time, (int)button, pointer, position, 0f);

    /// <summary>A pointer button coming up at a window position.</summary>
    public static InputEvent Release(InputSource source, double time, Vector2 position, PointerButton button = PointerButton.Primary, int pointer = -1) =>
        new(InputEventKind.PointerRelease, source, time, (int)button, pointer, position, 0f);

    /// <summary>The pointer moving to a window position.</summary>
    public static InputEvent Move(InputSource source, double time, Vector2 position, int pointer = -1) =>
        new(InputEventKind.PointerMove, source, time, 0, pointer, position, 0f);

    /// <summary>The wheel turning by <paramref name="notches"/>.</summary>
    public static InputEvent WheelBy(InputSource source, double time, float notches) =>
        new(InputEventKind.Wheel, source, time, 0, -1, default, notches);

    /// <summary>A key going down.</summary>
    public static InputEvent KeyDown(InputSource source, double time, Key key) =>
        new(InputEventKind.KeyPress, source, time, (int)key, -1, default, 0f);

    /// <summary>A key coming up.</summary>
    public static InputEvent KeyUp(InputSource source, double time, Key key) =>
        new(InputEventKind.KeyRelease, source, time, (int)key, -1, default, 0f);

    /// <summary>A typed character.</summary>
    public static InputEvent Typed(InputSource source, double time, int codePoint) =>
        new(InputEventKind.Text, source, time, codePoint, -1, default, 0f);

    /// <summary>A gamepad button going down.</summary>
    public static InputEvent PadDown(InputSource source, double time, PadButton button) =>
        new(InputEventKind.PadPress, source, time, (int)button, -1, default, 0f);

    /// <summary>A gamepad button coming up.</summary>
    public static InputEvent PadUp(InputSource source, double time, PadButton button) =>
        new(InputEventKind.PadRelease, source, time, (int)button, -1, default, 0f);

    /// <summary>The window gaining or losing the keyboard focus.</summary>
    public static InputEvent FocusChange(InputSource source, double time, bool focused) =>
        new(InputEventKind.Focus, source, time, focused ? 1 : 0, -1, default, 0f);
}
