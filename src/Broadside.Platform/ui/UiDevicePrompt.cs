using Broadside.Platform.Input;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>
/// A prompt that names the input of the device the player used last: <see cref="PointerText"/> after the mouse
/// (or a touch), else <see cref="Format"/> with the bound key or pad input of <see cref="Action"/> in place of
/// <c>{0}</c>, in capitals. The text changes only when the device does.
/// </summary>
public sealed class UiDevicePrompt : Behaviour
{
    /// <summary>The text the prompt sets.</summary>
    public UiText? Text;

    /// <summary>The action of the control table the prompt names.</summary>
    public string Action = string.Empty;

    /// <summary>The words after a pointer.</summary>
    public string PointerText = string.Empty;

    /// <summary>The words with a key or pad input, <c>{0}</c> standing for its name.</summary>
    public string Format = "{0}";

    private InputState? _input;
    private InputBindings? _bindings;
    private InputDeviceKind? _shown;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _input = Runtime.GetService<InputState>();
        _bindings = Runtime.GetService<InputBindings>();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var device = _input?.LastDevice ?? InputDeviceKind.Pointer;
        if (Text is null || device == _shown)
        {
            return;
        }

        _shown = device;
        var name = device == InputDeviceKind.Pointer ? null : InputPrompt.For(_bindings?.Find(Action), device);
        Text.Text = name is null ? PointerText : string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, name.ToUpperInvariant());
    }
}
