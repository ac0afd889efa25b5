/*
 * Drives desktop input into a running game by posting events to the input queue, the way a window
 * or a mouse would, and checks what the game makes of them. Two tests post a lost window focus and
 * read the clock's scale and the pause state, with the pause setting in force and switched off.
 * The third turns the wheel over a scrolling strip and checks that it moves and then stays put.
 * Posted events take effect only when the game is stepped afterwards.
 */
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Platform.Input;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Screens;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

public sealed class DesktopFocusTests
{
    [Theory]
    [InlineData("GamePlay", true)]
    [InlineData("MainMenu", false)]
    [InlineData("ShipSelection", false)]
    public void Losing_the_window_focus_pauses_a_battle_while_menus_keep_running(string scene, bool pauses)
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", scene);
        rig.Seconds(6);
        var input = rig.Runtime.RequireService<InputState>();

        input.Queue.Post(InputEvent.FocusChange(InputSource.Window, rig.Runtime.Clock.UnscaledTime, focused: false));
        rig.Seconds(1);

        Assert.False(input.Focused);
        // A scale of 0 means that game time stands still; the menus must stay at 1.
        Assert.Equal(pauses ? 0f : 1f, rig.Runtime.Clock.Scale);
        // The pattern is also false when there is no UIManager, so menu scenes without one compare
        // as not paused.
        Assert.Equal(pauses, UIManager.instance is { IsPaused: true } && rig.Runtime.CurrentScene == SceneNames.GamePlay);
    }

    [Fact]
    public void With_the_setting_off_a_battle_plays_on_when_the_window_loses_the_focus()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", "GamePlay");
        rig.Seconds(6);
        // The setting is a delegate on the key handler, replaced here for this rig alone, so no
        // stored preference has to be changed.
        rig.Runtime.FindPath(InLevelScreens.CanvasName + "/Screens")!.Get<InLevelKeys>()!.PauseOnFocusLoss = static () => false;

        rig.Runtime.RequireService<InputState>().Queue.Post(InputEvent.FocusChange(InputSource.Window, rig.Runtime.Clock.UnscaledTime, focused: false));
        rig.Seconds(1);

        Assert.Equal(1f, rig.Runtime.Clock.Scale);
        Assert.False(UIManager.instance!.IsPaused);
    }

    [Fact]
    public void The_wheel_scrolls_the_more_games_strip_which_then_rests_where_the_player_left_it()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", "MainMenu");
        rig.Seconds(4); // the strip's first pass has reached its far end
        var strip = rig.Runtime.FindPath("MainMenu/MoreGames")!.Get<UiScrollView>()!;
        var input = rig.Runtime.RequireService<InputState>();
        Assert.True(rig.Runtime.RequireService<UiSystem>().TryLocate(strip.Owner, out var over));
        input.Queue.Post(InputEvent.Move(InputSource.Script, rig.Runtime.Clock.UnscaledTime, over));
        // The pointer has to be over the strip before the wheel turns, so the move gets a frame of
        // its own and the starting position is read after it.
        rig.Host.Step();
        var before = strip.HorizontalNormalizedPosition;

        input.Queue.Post(InputEvent.WheelBy(InputSource.Script, rig.Runtime.Clock.UnscaledTime, 2f));
        rig.Host.Step();
        var after = strip.HorizontalNormalizedPosition;
        // Stops half a second before the hold runs out, while the strip must not yet move by
        // itself; the exact comparison below would catch any drift.
        rig.Seconds(MoreGameScript.HoldAfterPlayerSeconds - 0.5);

        Assert.True(after < before - 0.05f, $"the strip moved from {before} to {after}");
        Assert.Equal(after, strip.HorizontalNormalizedPosition);
    }
}
