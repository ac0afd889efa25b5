namespace Broadside.Platform.Input;

/// <summary>
/// One action's inputs: the keys and gamepad buttons that press it and the pad axes that push it part way.
/// Immutable; rebinding puts a new binding in the table (<see cref="InputBindings.Bind"/>).
/// </summary>
public sealed class InputBinding
{
    private readonly Key[] _keys;
    private readonly PadButton[] _buttons;
    private readonly PadAxis[] _axes;

    /// <summary>A binding of <paramref name="action"/> to these keys, pad buttons and pad axes.</summary>
    public InputBinding(string action, IEnumerable<Key> keys, IEnumerable<PadButton>? buttons = null, IEnumerable<PadAxis>? axes = null)
    {
        Action = action;
        _keys = keys.ToArray();
        _buttons = buttons?.ToArray() ?? Array.Empty<PadButton>();
        _axes = axes?.ToArray() ?? Array.Empty<PadAxis>();
    }

    /// <summary>The action's name, by which the table is looked up.</summary>
    public string Action { get; }

    /// <summary>The keys, in the order given.</summary>
    public IReadOnlyList<Key> Keys => _keys;

    /// <summary>The gamepad buttons, in the order given.</summary>
    public IReadOnlyList<PadButton> Buttons => _buttons;

    /// <summary>The gamepad axes, in the order given.</summary>
    public IReadOnlyList<PadAxis> Axes => _axes;

    /// <summary>True in the frame one of the keys or pad buttons went down.</summary>
    public bool WasPressed(InputState input)
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            if (input.WasKeyPressed(_keys[i]))
            {
                return true;
            }
        }

        for (var i = 0; i < _buttons.Length; i++)
        {
            if (input.WasPadPressed(_buttons[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True while one of the keys or pad buttons is held.</summary>
    public bool IsHeld(InputState input)
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            if (input.IsKeyDown(_keys[i]))
            {
                return true;
            }
        }

        for (var i = 0; i < _buttons.Length; i++)
        {
            if (input.IsPadDown(_buttons[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// How far the action is pushed: 1 while a key or pad button is held, plus each axis's reading while a pad is
    /// connected (unclamped: the caller adds the opposite action and clamps).
    /// </summary>
    public float Amount(InputState input)
    {
        var amount = IsHeld(input) ? 1f : 0f;
        if (input.PadConnected)
        {
            for (var i = 0; i < _axes.Length; i++)
            {
                amount += Reading(input, _axes[i]);
            }
        }

        return amount;
    }

    /// <summary>One axis direction from 0 to 1 (a stick's Y reads negative when pushed up).</summary>
    public static float Reading(InputState input, PadAxis axis) => axis switch
    {
        PadAxis.LeftStickUp => float.Max(0f, -input.LeftStick.Y),
        PadAxis.LeftStickDown => float.Max(0f, input.LeftStick.Y),
        PadAxis.LeftStickLeft => float.Max(0f, -input.LeftStick.X),
        PadAxis.LeftStickRight => float.Max(0f, input.LeftStick.X),
        PadAxis.RightStickUp => float.Max(0f, -input.RightStick.Y),
        PadAxis.RightStickDown => float.Max(0f, input.RightStick.Y),
        PadAxis.RightStickLeft => float.Max(0f, -input.RightStick.X),
        PadAxis.RightStickRight => float.Max(0f, input.RightStick.X),
        PadAxis.LeftTrigger => float.Max(0f, input.LeftTrigger),
        PadAxis.RightTrigger => float.Max(0f, input.RightTrigger),
        _ => 0f,
    };
}
