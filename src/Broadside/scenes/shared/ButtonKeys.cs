using Broadside.Platform.Ads;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Scenes.Shared;

/// <summary>
/// The desktop's keys on a screen: a key pressed this frame clicks the button mapped to it, when that button
/// is shown and interactable, just as a pointer would (so a hidden control stays out of reach). A key may also
/// be mapped to a choice made when it is pressed (the open panel's button, else the screen's). Nothing is
/// clicked while an advertisement covers the window. On a gamepad the right face button stands for Esc (back).
/// </summary>
public sealed class ButtonKeys : Behaviour
{
    private readonly List<(Key Key, UiButton? Button, Func<UiButton?>? Choose)> _map = new();
    private InputState? _input;
    private LocalAdService? _ads;

    /// <summary>Maps a key to a button; a key may click several buttons (only the shown ones react).</summary>
    public ButtonKeys Map(Key key, UiButton button)
    {
        _map.Add((key, button, null));
        return this;
    }

    /// <summary>Maps a key to the button <paramref name="choose"/> names when the key is pressed (none when it gives null).</summary>
    public ButtonKeys Map(Key key, Func<UiButton?> choose)
    {
        _map.Add((key, null, choose));
        return this;
    }

    protected override void OnStart()
    {
        _input = Runtime.GetService<InputState>();
        _ads = Runtime.GetService<LocalAdService>();
    }

    protected override void OnFrame()
    {
        if (_input is null || _ads is { IsShowingFullScreen: true })
        {
            return;
        }

        for (var i = 0; i < _map.Count; i++)
        {
            var (key, fixedButton, choose) = _map[i];
            if (!_input.WasKeyPressed(key) && !(key == Key.Escape && _input.WasPadPressed(PadButton.East)))
            {
                continue;
            }

            var button = fixedButton ?? choose?.Invoke();
            if (button is not null && button.Interactable && button.ActiveAndEnabled)
            {
                button.Click();
            }
        }
    }
}
