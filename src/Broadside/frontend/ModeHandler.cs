using System.Numerics;
using Broadside.Core;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Frontend;

/// <summary>
/// The mode chooser's two sliding panels: the mode panel (four elements) and the environment panel (five).
/// Every slide moves an element's anchored position with the default easing; the water chosen on the environment
/// panel is recorded on the central controller and decides only how the battle looks.
/// </summary>
public sealed class ModeHandler : Behaviour
{
    /// <summary>Child 0: the mode panel; child 1: the environment panel.</summary>
    public SceneObject PanalParent = null!;

    private Action? _envDone;

    private SceneObject ModePanel => PanalParent.GetChild(0);

    private SceneObject EnvPanel => PanalParent.GetChild(1);

    /// <summary>True while the environment panel is the one shown.</summary>
    internal bool EnvironmentShown => EnvPanel.Shown;

    protected override void OnStart() => AnimateUIMode();

    public void AnimateUIMode()
    {
        Slide(ModePanel, 2, -30, 96, 1f);
        Slide(ModePanel, 3, 0, 101, 1f);
        Slide(ModePanel, 0, -164, 0, 1f);
        Slide(ModePanel, 1, 165, 0, 1f, 0.2f);
    }

    public void checkModeClick(bool value)
    {
        _ = value;
        Slide(ModePanel, 2, -30, 473, 0.7f);
        Slide(ModePanel, 3, 0, 469, 0.7f);
        Slide(ModePanel, 1, 164, -481, 0.7f);
        Slide(ModePanel, 0, -164, -481, 0.7f, 0.2f).OnDone(SwapToEnvironment);
    }

    /// <summary>Records the water of card <paramref name="value"/> for the battle's look and slides the waters out.</summary>
    public void selectEnv(int value)
    {
        if (Core.GameManager.instance is { } manager)
        {
            manager.SelectedWater = value;
        }

        _envDone ??= static () => { };
        SlideEnvironmentOut().OnDone(_envDone);
    }

    public void GoToModeSelection()
    {
        Slide(EnvPanel, 3, 107, 476, 0.7f);
        Slide(EnvPanel, 4, 0, 490, 0.7f).OnDone(() =>
        {
            ModePanel.SetShown(true);
            EnvPanel.SetShown(false);
        });
        Slide(EnvPanel, 2, 372, -505, 0.7f);
        Slide(EnvPanel, 1, 0, -505, 0.7f, 0.2f);
        Slide(EnvPanel, 0, -372, -505, 0.7f, 0.4f);
        AnimateUIMode();
    }

    public void GoToModeMainMenu() => Core.GameManager.instance?.ChangeScene(SceneNames.MainMenu);

    private void SwapToEnvironment()
    {
        EnvPanel.SetShown(true);
        ModePanel.SetShown(false);
        Slide(EnvPanel, 3, 107, 87, 0.7f);
        Slide(EnvPanel, 4, 0, 101, 0.7f);
        Slide(EnvPanel, 0, -372, 0, 0.7f);
        Slide(EnvPanel, 1, 0, 0, 0.7f, 0.6f);
        Slide(EnvPanel, 2, 372, 0, 0.7f, 1.4f);
        Slide(ModePanel, 0, -1300, 0, 0.7f);
        Slide(ModePanel, 1, 748, 0, 0.7f);
    }

    private Platform.Tween.Tween SlideEnvironmentOut()
    {
        Slide(EnvPanel, 3, 107, 476, 0.7f);
        Slide(EnvPanel, 4, 0, 490, 0.7f);
        Slide(EnvPanel, 2, 372, -505, 0.7f);
        Slide(EnvPanel, 1, 0, -505, 0.7f, 0.2f);
        return Slide(EnvPanel, 0, -372, -505, 0.7f, 0.4f);
    }

    private Platform.Tween.Tween Slide(SceneObject panel, int element, float x, float y, float seconds, float delay = 0f)
    {
        var el = panel.GetChild(element).Get<UiElement>()!;
        var tween = Tweens.Anchored(el, new Vector2(x, y), seconds);
        return delay > 0f ? tween.After(delay) : tween;
    }
}
