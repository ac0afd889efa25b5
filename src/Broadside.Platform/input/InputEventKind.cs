namespace Broadside.Platform.Input;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind
{
    /// <summary>A pointer button went down (<see cref="InputEvent.Code"/> is the <see cref="PointerButton"/>).</summary>
    PointerPress,
    /// <summary>A pointer button came up (<see cref="InputEvent.Code"/> is the <see cref="PointerButton"/>).</summary>
    PointerRelease,
    /// <summary>The pointer moved to <see cref="InputEvent.Position"/>.</summary>
    PointerMove,
    /// <summary>The wheel turned by <see cref="InputEvent.Value"/> notches.</summary>
    Wheel,
    /// <summary>A key went down (<see cref="InputEvent.Code"/> is the <see cref="Key"/>).</summary>
    KeyPress,
    /// <summary>A key came up (<see cref="InputEvent.Code"/> is the <see cref="Key"/>).</summary>
    KeyRelease,
    /// <summary>A character was typed (<see cref="InputEvent.Code"/> is its Unicode code point).</summary>
    Text,
    /// <summary>A gamepad button went down (<see cref="InputEvent.Code"/> is the <see cref="PadButton"/>).</summary>
    PadPress,
    /// <summary>A gamepad button came up (<see cref="InputEvent.Code"/> is the <see cref="PadButton"/>).</summary>
    PadRelease,
    /// <summary>The window gained (<see cref="InputEvent.Code"/> 1) or lost (0) the keyboard focus.</summary>
    Focus,
}
