using System.Numerics;
using Broadside.Core;
using Broadside.Platform.Input;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

public sealed class GamepadWalkTests
{
    [Fact]
    public void A_player_with_only_a_gamepad_walks_from_the_main_menu_into_a_battle_sails_and_fires_pauses_it_and_comes_back()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir);
        var pad = new ScriptedPad();
        rig.Runtime.RequireService<InputState>().Device = pad; // no mouse and no keyboard: the pad is the only device
        var focus = rig.Runtime.RequireService<UiSystem>().Focus;
        rig.Seconds(12);
        Assert.Equal(SceneNames.MainMenu, rig.Runtime.CurrentScene);

        void Tap(PadButton b, string? focusedAfter = null)
        {
            pad.Tap(b);
            rig.Host.Step();
            rig.Host.Step();
            if (focusedAfter is not null)
            {
                Assert.Equal(focusedAfter, focus.Focused?.Owner.Name);
            }
        }

        // The first touch of the pad shows the focus on the first button; the bottom face button presses it.
        Tap(PadButton.DpadDown, "PlayButton");
        Assert.True(focus.Shown);
        Tap(PadButton.DpadDown, "SettingsButton");
        Tap(PadButton.DpadUp, "PlayButton");
        Tap(PadButton.South);
        rig.Seconds(4.5);
        Assert.Equal(SceneNames.ShipSelection, rig.Runtime.CurrentScene);

        // Each new screen puts the focus on its first button at once.
        Assert.Equal("BackButton", focus.Focused?.Owner.Name);
        Tap(PadButton.DpadDown, "SpeedUpgrade");
        Tap(PadButton.DpadRight, "SelectButton");
        Tap(PadButton.South);
        rig.Seconds(4.5);
        Assert.Equal(SceneNames.ModeSelection, rig.Runtime.CurrentScene);
        rig.Seconds(1.5); // the cards slide in

        // CONTINUE takes the focus only once a mode is chosen (until then it cannot be pressed).
        Assert.Equal("FreeMode", focus.Focused?.Owner.Name);
        Tap(PadButton.DpadRight, "ChallengeMode");
        Tap(PadButton.South);
        Tap(PadButton.DpadDown, "SelectButton");
        Tap(PadButton.South);
        rig.Seconds(2.5);
        Assert.Equal("Water0", focus.Focused?.Owner.Name); // the mode panel went away: the focus starts on the waters
        Tap(PadButton.South);
        rig.Seconds(4.5);
        Assert.Equal(SceneNames.LevelSelection, rig.Runtime.CurrentScene);

        Assert.Equal("Level1", focus.Focused?.Owner.Name);
        Tap(PadButton.South);
        rig.Seconds(3.5);
        Assert.Equal(SceneNames.GamePlay, rig.Runtime.CurrentScene);

        // In the battle the on-screen controls never take the focus: the face buttons are the helm's.
        rig.Seconds(5);
        Tap(PadButton.DpadDown);
        Assert.Null(focus.Focused);
        Tap(PadButton.LeftShoulder); // the lock, with no pointer
        var aim = new List<Broadside.Battle.AutoAim>();
        rig.Runtime.Visit(o =>
        {
            if (o.ShownInHierarchy && o.Get<Broadside.Battle.AutoAim>() is { } a)
            {
                aim.Add(a);
            }
        });
        Assert.Equal(Broadside.Battle.EnemyScript.EnemyTag, Assert.Single(aim).CurrentTarget?.Tag);
        var hints = new List<string>();
        rig.Runtime.Visit(o =>
        {
            if (o.Get<UiDevicePrompt>() is { Text: { } text })
            {
                hints.Add(text.Text);
            }
        });
        Assert.NotEmpty(hints);
        Assert.All(hints, h => Assert.Equal("L SHOULDER TO LOCK ▼", h)); // the first level's tags name the pad's button

        // The pad sails and fights: the stick leaned ahead drives the vessel, the bottom face button fires the gun.
        var vessel = rig.Runtime.FindByTag("Player")!;
        var start = vessel.Position;
        pad.Stick = new Vector2(0f, -1f);
        rig.Seconds(4);
        pad.Stick = Vector2.Zero;
        Assert.True(Vector3.Distance(vessel.Position with { Y = 0f }, start with { Y = 0f }) > 3f, "the stick did not drive the vessel");
        var bullet = Broadside.Services.AudioClipsSource.Instance!.Bullet!.Name;
        var shots = rig.Audio.EffectsStartedOf(bullet);
        Tap(PadButton.South);
        Assert.Equal(shots + 1, rig.Audio.EffectsStartedOf(bullet));

        Tap(PadButton.Start, "ResumeButton");
        Assert.Equal(0f, rig.Runtime.Clock.Scale);
        Tap(PadButton.East); // back: resume
        Assert.NotEqual(0f, rig.Runtime.Clock.Scale);
        Tap(PadButton.Start, "ResumeButton");
        Tap(PadButton.DpadDown, "RestartButton");
        Tap(PadButton.DpadDown, "MainMenuButton");
        Tap(PadButton.South);
        rig.Seconds(1);
        Assert.Equal(SceneNames.MainMenu, rig.Runtime.CurrentScene);
    }
}
