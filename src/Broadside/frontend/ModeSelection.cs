/*
 * Lets the player pick free or challenge mode, then confirm. Both choice methods animate the two
 * buttons and hand over to Choose, which unlocks the confirm button and stores the mode;
 * ModeSelected later reads that stored mode back to prepare the scene change.
 */
using Broadside.Core;
using Broadside.Platform.Runtime;
using Broadside.Platform.Tween;
using Broadside.Platform.Ui;
using Broadside.Services;

namespace Broadside.Frontend;

/// <summary>Records the chosen mode on the central controller, marks the chosen button and moves on through the loading screen.</summary>
public sealed class ModeSelection : Behaviour
{
    /// <summary>The confirm button; interactable once a mode is chosen.</summary>
    public UiButton SelectButton = null!;
    public SceneObject FreeMbutton = null!;
    public SceneObject challangeMbutton = null!;

    protected override void OnStart()
    {
        AdsManager.Instance?.HideMrec();
        Log.Info("MREC IS HIDDEN !!!");
    }

    /// <summary>
    /// The stored mode is the value passed in by the caller, not one fixed here; only the animation
    /// and the analytics event belong to this button.
    /// </summary>
    public void ChooseFreeMode(bool value)
    {
        Tweens.Scale(FreeMbutton, 1f, 0.3f).Eased(Ease.OutBounce);
        Tweens.Scale(challangeMbutton, 0.9f, 0.3f);
        Choose(value, AnalyticsEvents.FreeMode);
    }

    public void ChooseChallngMode(bool value)
    {
        Tweens.Scale(challangeMbutton, 1f, 0.3f).Eased(Ease.OutBounce);
        Tweens.Scale(FreeMbutton, 0.9f, 0.3f);
        Choose(value, AnalyticsEvents.ChallengeMode);
    }

    public void ModeSelected()
    {
        var gm = GameManager.instance;
        // Only a non-free mode raises the level selection flag, and it does so before the loading
        // scene is requested.
        if (gm is not null && !gm.FreeMode)
        {
            gm.ModeSelectiontoLevelSelection = true;
        }

        FrontendCalls.Click(Runtime);
        gm?.ChangeScene(SceneNames.Loading);
    }

    public void GoToMainMenu() => GameManager.instance?.ChangeScene(SceneNames.MainMenu);

    private void Choose(bool value, string analyticsEvent)
    {
        SelectButton.Interactable = true;
        if (GameManager.instance is { } gm)
        {
            gm.FreeMode = value;
        }

        FrontendCalls.Click(Runtime);
        FrontendCalls.Event(Runtime, analyticsEvent);
    }
}
