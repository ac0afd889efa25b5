using Broadside.Platform.Runtime;
using Broadside.Platform.Tween;

namespace Broadside.Screens;

/// <summary>
/// How the in-level panels come and go: the card (the panel's first child) grows in with a slight overshoot,
/// and shrinks away before the panel hides. On real time, since the game clock stands still behind them.
/// </summary>
public static class PanelMotion
{
    /// <summary>Seconds a panel takes to open.</summary>
    public const float OpenSeconds = 0.35f;

    /// <summary>Seconds a panel takes to close.</summary>
    public const float CloseSeconds = 0.2f;

    /// <summary>Card scale a panel opens from and closes to.</summary>
    public const float SmallScale = 0.6f;

    /// <summary>Shows <paramref name="panel"/> with its card scaling in.</summary>
    public static void Open(TweenRunner tweens, SceneObject panel)
    {
        panel.SetShown(true);
        if (panel.ChildCount == 0)
        {
            return;
        }

        var card = panel.GetChild(0);
        tweens.StopAll(card);
        card.LocalScale = new System.Numerics.Vector3(SmallScale);
        tweens.Scale(card, 1f, OpenSeconds).Eased(Ease.OutBack).RealTime();
    }

    /// <summary>Scales the card out, then hides <paramref name="panel"/>.</summary>
    public static void Close(TweenRunner tweens, SceneObject panel)
    {
        if (!panel.Shown || panel.ChildCount == 0)
        {
            panel.SetShown(false);
            return;
        }

        var card = panel.GetChild(0);
        tweens.StopAll(card);
        tweens.Scale(card, SmallScale, CloseSeconds).Eased(Ease.InQuad).RealTime().OnDone(() =>
        {
            panel.SetShown(false);
            card.LocalScale = System.Numerics.Vector3.One;
        });
    }
}
