using Broadside.Platform.Ads;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;

namespace Broadside.Screens;

/// <summary>
/// The keyboard on the in-level screens: Esc pauses and resumes; Enter takes the open panel's main action
/// (resume, next level or main menu, restart, watch the video). On a gamepad Start pauses and resumes, and
/// the right face button resumes the open pause panel (the buttons of a panel are the menu focus's). When the
/// window loses the focus mid-battle the pause panel opens, while <see cref="PauseOnFocusLoss"/> says so.
/// Nothing while a full-window ad is up; but an ad that closes while the window is in the background (the focus
/// went during the ad, or before it, and has not come back) opens the pause panel as it closes, since the battle
/// would otherwise run on with nobody at it. A player who came back during the ad and closed it finds the
/// battle going on where the ad held it.
/// </summary>
public sealed class InLevelKeys : Behaviour
{
    public UIManager Screens = null!;

    /// <summary>The pause panel's settings screen; it takes the keys while it is open.</summary>
    public SceneObject? SettingsPanel;

    /// <summary>The element of the level-complete panel that holds the next-level button.</summary>
    public SceneObject? NextLevel;

    /// <summary>The player's setting "pause when the window loses focus" (on unless the settings say otherwise).</summary>
    public Func<bool> PauseOnFocusLoss = static () => true;

    private InputState? _input;
    private LocalAdService? _ads;
    private bool _adWasUp;

    protected override void OnStart()
    {
        _input = Runtime.GetService<InputState>();
        _ads = Runtime.GetService<LocalAdService>();
    }

    protected override void OnFrame()
    {
        var adUp = _ads is { IsShowingFullScreen: true };
        var adClosed = _adWasUp && !adUp;
        _adWasUp = adUp;
        if (_input is null || adUp || SettingsPanel is { Shown: true })
        {
            return;
        }

        var away = _input.FocusLost || (adClosed && !_input.Focused);
        if (away && !Screens.IsPaused && Screens.State == UIManager.Ending.None && PauseOnFocusLoss())
        {
            Log.Info(adClosed ? "battle: the ad closed with the window in the background; paused" : "battle: the window lost the focus; paused");
            Screens.OnGamePausePannelShow();
            return;
        }

        if (_input.WasKeyPressed(Key.Escape) || _input.WasPadPressed(PadButton.Start) || (Screens.IsPaused && _input.WasPadPressed(PadButton.East)))
        {
            OnEscape();
        }
        else if (_input.WasKeyPressed(Key.Enter))
        {
            OnEnter();
        }
    }

    private void OnEscape()
    {
        if (Screens.IsPaused)
        {
            Screens.OnGameResume();
        }
        else if (Screens.State is UIManager.Ending.None or UIManager.Ending.Completing or UIManager.Ending.Failing)
        {
            Screens.OnGamePausePannelShow();
        }
    }

    private void OnEnter()
    {
        if (Screens.IsPaused)
        {
            Screens.OnGameResume();
        }
        else if (Screens.WatchVideoPannel is { Shown: true })
        {
            Screens.OnClickWatchVideoButton();
        }
        else if (Screens.LevelCompletePannel is { Shown: true })
        {
            if (NextLevel is { ShownInHierarchy: true })
            {
                Screens.OnNextLevel();
            }
            else
            {
                Screens.OnMainMenuButtonClick();
            }
        }
        else if (Screens.LevelFailedPannel is { Shown: true })
        {
            Screens.OnRestartLevel();
        }
    }
}
