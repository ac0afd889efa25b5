namespace Broadside.Platform.Input;

/// <summary>
/// How a prompt names an input: a key by its label, a gamepad button or axis by where it sits. A prompt asks
/// for the binding's first input of the device the player used last (<see cref="InputState.LastDevice"/>).
/// </summary>
public static class InputPrompt
{
    /// <summary>The label of a key.</summary>
    public static string Name(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.LeftShift => "Shift",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "AltGr",
        _ => Enum.GetName(key) ?? key.ToString(),
    };

    /// <summary>The name of a gamepad button by its place.</summary>
    public static string Name(PadButton button) => button switch
    {
        PadButton.South => "bottom face button",
        PadButton.East => "right face button",
        PadButton.West => "left face button",
        PadButton.North => "top face button",
        PadButton.LeftShoulder => "left shoulder",
        PadButton.RightShoulder => "right shoulder",
        PadButton.Start => "start",
        PadButton.Select => "select (back)",
        PadButton.DpadUp => "d-pad up",
        PadButton.DpadDown => "d-pad down",
        PadButton.DpadLeft => "d-pad left",
        PadButton.DpadRight => "d-pad right",
        _ => Enum.GetName(button) ?? button.ToString(),
    };

    /// <summary>The name of a gamepad axis.</summary>
    public static string Name(PadAxis axis) => axis switch
    {
        PadAxis.LeftStickUp => "left stick up",
        PadAxis.LeftStickDown => "left stick down",
        PadAxis.LeftStickLeft => "left stick left",
        PadAxis.LeftStickRight => "left stick right",
        PadAxis.RightStickUp => "right stick up",
        PadAxis.RightStickDown => "right stick down",
        PadAxis.RightStickLeft => "right stick left",
        PadAxis.RightStickRight => "right stick right",
        PadAxis.LeftTrigger => "left trigger",
        PadAxis.RightTrigger => "right trigger",
        _ => Enum.GetName(axis) ?? axis.ToString(),
    };

    /// <summary>Every key of the binding, joined ("W / Up"); "–" when none.</summary>
    public static string Keys(InputBinding? binding) =>
        binding is null || binding.Keys.Count == 0 ? "–" : string.Join(" / ", binding.Keys.Select(Name));

    /// <summary>Every pad button and axis of the binding, joined; "–" when none.</summary>
    public static string Pad(InputBinding? binding)
    {
        if (binding is null)
        {
            return "–";
        }

        var names = binding.Axes.Select(Name).Concat(binding.Buttons.Select(Name)).ToArray();
        return names.Length == 0 ? "–" : string.Join(" / ", names);
    }

    /// <summary>A pad button's name short enough for an on-screen prompt.</summary>
    public static string ShortName(PadButton button) => button switch
    {
        PadButton.South => "bottom button",
        PadButton.East => "right button",
        PadButton.West => "left button",
        PadButton.North => "top button",
        PadButton.LeftShoulder => "L shoulder",
        PadButton.RightShoulder => "R shoulder",
        _ => Name(button),
    };

    /// <summary>The one input a prompt shows for the device used last (its first key, else its first pad input, shortly named); null when unbound there.</summary>
    public static string? For(InputBinding? binding, InputDeviceKind device)
    {
        if (binding is null)
        {
            return null;
        }

        if (device == InputDeviceKind.Pad)
        {
            return binding.Buttons.Count > 0 ? ShortName(binding.Buttons[0]) : binding.Axes.Count > 0 ? Name(binding.Axes[0]) : null;
        }

        return binding.Keys.Count > 0 ? Name(binding.Keys[0]) : null;
    }
}
