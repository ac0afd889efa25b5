using Broadside.Platform.Ads;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Frontend;

/// <summary>
/// The desktop keys of a menu screen: Esc presses the screen's back button and Enter its main action, each
/// chosen for the screen's current state and clicked only when shown and interactable, as a pointer would.
/// Keys are ignored while a full-window ad covers the screen.
/// </summary>
public sealed class ScreenKeys : Behaviour
{
    /// <summary>The button Esc presses now, or null.</summary>
    public Func<UiButton?>? Back;

    /// <summary>The button Enter presses now, or null.</summary>
    public Func<UiButton?>? Main;

    private InputState? _input;
    private LocalAdService? _ads;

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

        if (_input.WasKeyPressed(Key.Escape))
        {
            Press(Back?.Invoke());
        }
        else if (_input.WasKeyPressed(Key.Enter))
        {
            Press(Main?.Invoke());
        }
    }

    private static void Press(UiButton? button)
    {
        if (button is not null && button.Interactable && button.ActiveAndEnabled)
        {
            button.Click();
        }
    }
}
