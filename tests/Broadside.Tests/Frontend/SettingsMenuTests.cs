using System.Numerics;
using Broadside.Frontend;
using Broadside.Platform.Audio;
using Broadside.Platform.Input;
using Broadside.Platform.Settings;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Frontend;

public sealed class SettingsMenuTests
{
    [Fact]
    public void A_rebound_key_is_refused_when_another_action_has_it_kept_after_a_restart_and_drives_the_vessel_and_reset_brings_the_table_back()
    {
        using var dir = new TempDir();
        using (var rig = OpenSettings(dir))
        {
            var menu = rig.Runtime.FindBehaviour<SettingsMenu>()!;
            var bindings = rig.Runtime.RequireService<InputBindings>();
            rig.Key(Key.Tab); // CONTROLS
            Rebind(rig, rowsDown: 8, Key.F); // FIRE
            Assert.Equal("Not bound: F is already bound to Shell", menu.Message);
            Assert.Equal(new[] { Key.Space }, bindings.Find("Fire")!.Keys);

            Rebind(rig, rowsDown: 1, Key.G); // SHELL off F, then FIRE onto it
            Rebind(rig, rowsDown: -1, Key.F);
            Assert.Equal(("F", "G"), (string.Join(' ', bindings.Find("Fire")!.Keys), string.Join(' ', bindings.Find("Shell")!.Keys)));
            Rebind(rig, rowsDown: -4, Key.I); // AHEAD
            Assert.Equal(new[] { Key.I }, bindings.Find("Ahead")!.Keys);
            Assert.Equal(new[] { "LeftStickUp", "RightTrigger" }, bindings.Find("Ahead")!.Axes.Select(a => a.ToString()));
        }

        // Kept in the settings file: a new run sails ahead on I, and W no longer drives it.
        using (var sea = new GameRig(dir, "--scene", "SeaTrial"))
        {
            var kept = sea.Runtime.RequireService<InputBindings>();
            Assert.Equal(("F", "G"), (string.Join(' ', kept.Find("Fire")!.Keys), string.Join(' ', kept.Find("Shell")!.Keys)));
            Assert.DoesNotContain(sea.Lines.Messages, m => m.StartsWith("settings:", StringComparison.Ordinal) && m.Contains("bindings", StringComparison.Ordinal));
            Assert.True(Sail(sea, Key.W) < 0.5f, "W still drives the vessel");
            Assert.True(Sail(sea, Key.I) > 3f, "I does not drive the vessel");
        }

        using (var rig = OpenSettings(dir))
        {
            rig.Key(Key.Tab);
            for (var i = 0; i < 14; i++)
            {
                rig.Key(Key.Down); // to the last row, DEFAULT CONTROLS
            }

            rig.Key(Key.Enter);
            var bindings = rig.Runtime.RequireService<InputBindings>();
            Assert.Equal(("Space", "W Up"), (string.Join(' ', bindings.Find("Fire")!.Keys), string.Join(' ', bindings.Find("Ahead")!.Keys)));
            Assert.Empty(rig.Runtime.RequireService<SettingsStore>().Values.Bindings);
        }
    }

    [Fact]
    public void The_keys_move_a_visible_focus_and_change_a_volume_at_once_and_esc_closes_the_panel()
    {
        using var dir = new TempDir();
        using var rig = OpenSettings(dir);
        var menu = rig.Runtime.FindBehaviour<SettingsMenu>()!;
        for (var i = 0; i < 4; i++)
        {
            rig.Key(Key.Down); // MUSIC, EFFECTS, MASTER VOLUME, MUSIC VOLUME
        }

        Assert.Equal("musicVolumeSlider", menu.Focused!.Owner.Name);
        Assert.Equal(UiTheme.PaleGold, menu.Focused.Owner.Get<UiImage>()!.OutlineColor);
        for (var i = 0; i < 12; i++)
        {
            rig.Key(Key.Left);
        }

        Assert.Equal(0.4f, rig.Runtime.RequireService<AudioOutput>().Volumes.Music, 3);
        rig.Key(Key.Escape);
        rig.Seconds(1);
        Assert.False(rig.Runtime.FindPath("MainMenu/SettingPanel")!.Shown);
        Assert.Contains("\"musicVolume\": 40", File.ReadAllText(dir.File(SettingsStore.FileName)));
    }

    private static GameRig OpenSettings(TempDir dir)
    {
        var rig = new GameRig(dir, "--scene", SceneNames.MainMenu);
        rig.Seconds(0.5);
        rig.Press(nameof(MainMenuHandler.SettingsButtonClick));
        rig.Seconds(0.6);
        return rig;
    }

    private static void Rebind(GameRig rig, int rowsDown, Key key)
    {
        for (var i = 0; i < Math.Abs(rowsDown); i++)
        {
            rig.Key(rowsDown > 0 ? Key.Down : Key.Up);
        }

        rig.Key(Key.Enter);
        Assert.True(rig.Runtime.FindBehaviour<SettingsMenu>()!.IsCapturing);
        rig.Key(key);
    }

    /// <summary>How far the vessel sails in 3 s with <paramref name="key"/> held.</summary>
    private static float Sail(GameRig rig, Key key)
    {
        rig.Seconds(0.3);
        var vessel = rig.Runtime.FindByTag("Player")!;
        var start = vessel.Position;
        rig.Runtime.RequireService<InputState>().InjectKey(key, rig.Runtime.Clock.UnscaledTime + 3d);
        rig.Seconds(3.5);
        var moved = Vector3.Distance(vessel.Position with { Y = 0f }, start with { Y = 0f });
        rig.Seconds(4); // let it come to rest
        return moved;
    }
}
