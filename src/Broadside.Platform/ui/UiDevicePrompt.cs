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

    // The texts made so far by wording and input name, shared by every prompt: a lock tag that appears mid-battle,
    // or a switch between the mouse and the keys, makes none anew.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Format, string Name), string> s_texts = new();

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
        Text.Text = TextFor(device);
    }

    private string TextFor(InputDeviceKind device)
    {
        var name = device == InputDeviceKind.Pointer ? null : InputPrompt.For(_bindings?.Find(Action), device);
        if (name is null)
        {
            return PointerText;
        }

        return s_texts.GetOrAdd((Format, name), static k => string.Format(System.Globalization.CultureInfo.InvariantCulture, k.Format, k.Name.ToUpperInvariant()));
    }
}
