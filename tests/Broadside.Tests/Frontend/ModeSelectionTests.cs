/*
 * Drives the mode screen in a simulated game, forward to the loading screen and back to the main
 * menu. Both tests open the scene through GameManager, advance time with rig.Seconds, act through
 * handler names or keys, and then read scene objects by path. Choosing a mode sets a flag and
 * enlarges its card; confirming shows the environment panel, and picking an environment starts
 * loading. The waits matter because panels and cards move over time and are checked once they have
 * had time to arrive.
 */
using System.Numerics;
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Platform.Input;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Services;
using Broadside.Tests.Support;

namespace Broadside.Tests.Frontend;

public sealed class ModeSelectionTests
{
    [Theory]
    [InlineData(nameof(ModeSelection.ChooseFreeMode), "True", true, AnalyticsEvents.FreeMode, SceneNames.GamePlay, 3)]
    [InlineData(nameof(ModeSelection.ChooseChallngMode), "False", false, AnalyticsEvents.ChallengeMode, SceneNames.LevelSelection, 4)]
    public void A_chosen_mode_is_confirmed_through_the_waters_and_the_loading_screen_leads_on(string choose, string argument, bool free, string analyticsEvent, string next, double wait)
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir);
        rig.Seconds(10.1);
        GameManager.instance!.ChangeScene(SceneNames.ModeSelection);
        rig.Seconds(1.3);
        var mode = rig.Runtime.FindPath("ModeSelection/Panels/ModePanel")!;
        Assert.Equal(new Vector2(165f, 0f), mode.GetChild(1).Get<UiElement>()!.AnchoredPosition);
        // Before a choice the confirm button must not be usable, so no mode can be confirmed by
        // default.
        Assert.False(rig.Runtime.FindPath("ModeSelection/Panels/ModePanel/SelectButton")!.Get<UiButton>()!.Interactable);

        rig.Press(choose, argument);
        rig.Seconds(0.4);
        var chosen = free ? "FreeMode" : "ChallengeMode";
        var other = free ? "ChallengeMode" : "FreeMode";
        Assert.Equal(1f, mode.Child(chosen)!.LocalScale.X, 3);
        Assert.Equal(0.9f, mode.Child(other)!.LocalScale.X, 3);
        Assert.Equal(free, GameManager.instance!.FreeMode);
        Assert.Contains(analyticsEvent, rig.Events());

        rig.Key(Key.Enter); // CONTINUE: off to the waters
        rig.Seconds(1.0);
        Assert.True(rig.Runtime.FindPath("ModeSelection/Panels/EnvironmentPanel")!.Shown);
        Assert.False(mode.Shown);
        rig.Seconds(1.5);
        rig.Press(nameof(ModeHandler.selectEnv), "1");
        Assert.Equal(SceneNames.Loading, rig.Runtime.CurrentScene);
        Assert.Equal(free, GameManager.instance.FreeMode);
        // The loading time is bracketed from both sides: for a wait of 3 the scene is still
        // Loading at 2.9 s and has changed by 3.05 s, so leaving too early or too late fails.
        rig.Seconds(wait - 0.1);
        Assert.Equal(SceneNames.Loading, rig.Runtime.CurrentScene);
        rig.Seconds(0.15);
        Assert.Equal(next, rig.Runtime.CurrentScene);
    }

    [Fact]
    public void Back_from_the_waters_brings_the_mode_cards_in_from_their_parked_places_and_Esc_then_leaves_for_the_menu()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir);
        rig.Seconds(10.1);
        GameManager.instance!.ChangeScene(SceneNames.ModeSelection);
        rig.Seconds(1.3);
        rig.Press(nameof(ModeSelection.ChooseFreeMode), "True");
        rig.Press(nameof(ModeHandler.checkModeClick), "True");
        rig.Seconds(1.7);
        var mode = rig.Runtime.FindPath("ModeSelection/Panels/ModePanel")!;
        // Card 0 is parked far to the left while the environment panel is up. Precision 0 compares
        // whole units, so a small remainder of the move does not fail the test.
        Assert.Equal(-1300f, mode.GetChild(0).Get<UiElement>()!.AnchoredPosition.X, 0);

        rig.Key(Key.Escape); // GoToModeSelection
        // By now the panels have swapped, but the cards may still be travelling, so their
        // positions are read only half a second later.
        rig.Seconds(0.75);
        Assert.True(mode.Shown);
        Assert.False(rig.Runtime.FindPath("ModeSelection/Panels/EnvironmentPanel")!.Shown);
        rig.Seconds(0.5);
        Assert.Equal(new Vector2(-164f, 0f), mode.GetChild(0).Get<UiElement>()!.AnchoredPosition);
        Assert.Equal(new Vector2(165f, 0f), mode.GetChild(1).Get<UiElement>()!.AnchoredPosition);
        Assert.Contains("MREC IS HIDDEN !!!", rig.Lines.Messages);

        rig.Key(Key.Escape); // GoToMainMenu
        Assert.Equal(SceneNames.MainMenu, rig.Runtime.CurrentScene);
    }
}
