/*
 * Exercises the settings panel by keyboard, gamepad and direct section selection, and checks the
 * live services it changes as well as the file it writes. OpenSettings starts a run on the main
 * menu and opens the panel; Rebind, Pad and Sail play input into a run, while Box, BoxPixels and
 * ShownRows measure the layout. Rebind and Pad move from the current focus, so the order of steps
 * within a test matters. Persistence is checked by disposing one rig and opening another on the
 * same TempDir.
 */
using Broadside.Core;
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
    public void Each_key_of_an_action_rebinds_on_its_own_a_key_another_action_has_is_refused_the_choice_is_kept_and_drives_the_vessel_and_reset_brings_the_table_back()
    {
        // The directory outlives the three rigs below, which is how a binding saved by one run
        // reaches the next.
        using var dir = new TempDir();
        using (var rig = OpenSettings(dir))
        {
            var menu = rig.Runtime.FindBehaviour<SettingsMenu>()!;
            var bindings = rig.Runtime.RequireService<InputBindings>();
            rig.Key(Key.Tab); // CONTROLS
            // Row counts start where the previous step left the focus: 8 down reaches FIRE, 1 more
            // SHELL, 1 back FIRE, then 4 up AHEAD on row 4. Adding or moving a row in this section
            // shifts these numbers.
            Rebind(rig, rowsDown: 8, Key.F); // FIRE, its first key
            Assert.Equal("Not bound: F is already bound to Shell", menu.Message);
            Assert.Equal(new[] { Key.Space }, bindings.Find("Fire")!.Keys);

            // SHELL has to give up F first, because a key held by another action is refused, as
            // the step above shows.
            Rebind(rig, rowsDown: 1, Key.G); // SHELL off F, then FIRE onto it
            Rebind(rig, rowsDown: -1, Key.F);
            Assert.Equal(("F", "G"), (string.Join(' ', bindings.Find("Fire")!.Keys), string.Join(' ', bindings.Find("Shell")!.Keys)));

            // AHEAD: its first key W becomes I and its second key Up stays; the second slot refuses ASTERN's S.
            Rebind(rig, rowsDown: -4, Key.I);
            Assert.Equal(new[] { Key.I, Key.Up }, bindings.Find("Ahead")!.Keys);
            Assert.Equal(new[] { "LeftStickUp", "RightTrigger" }, bindings.Find("Ahead")!.Axes.Select(a => a.ToString()));
            // Zero rows keeps the focus on AHEAD and one step right selects its second slot. The
            // refusal must leave both actions' key lists as they were.
            Rebind(rig, rowsDown: 0, Key.S, right: 1);
            Assert.Equal("Not bound: S is already bound to Astern", menu.Message);
            Assert.Equal(new[] { Key.I, Key.Up }, bindings.Find("Ahead")!.Keys);
            Assert.Equal(new[] { Key.S, Key.Down }, bindings.Find("Astern")!.Keys);
        }

        // Kept in the settings file: a new run sails ahead on I and still on Up, and W no longer drives it.
        using (var sea = new GameRig(dir, "--scene", "SeaTrial"))
        {
            var kept = sea.Runtime.RequireService<InputBindings>();
            Assert.Equal(("F", "G", "I Up"), (string.Join(' ', kept.Find("Fire")!.Keys), string.Join(' ', kept.Find("Shell")!.Keys), string.Join(' ', kept.Find("Ahead")!.Keys)));
            // A log line about bindings would mean that the saved entries were not read back
            // without complaint.
            Assert.DoesNotContain(sea.Lines.Messages, m => m.StartsWith("settings:", StringComparison.Ordinal) && m.Contains("bindings", StringComparison.Ordinal));
            // The three sails run in turn on one vessel. The unbound key is allowed a drift of
            // under 0.5, while a bound key must carry the vessel more than 3, so small movement
            // cannot blur the result.
            Assert.True(Sail(sea, Key.W) < 0.5f, "W still drives the vessel");
            Assert.True(Sail(sea, Key.I) > 3f, "I does not drive the vessel");
            Assert.True(Sail(sea, Key.Up) > 3f, "Up no longer drives the vessel");
        }

        using (var rig = OpenSettings(dir))
        {
            rig.Key(Key.Tab);
            // Presses more often than there are rows and relies on the focus stopping at the last
            // one; if it wrapped round, 30 presses could end anywhere.
            for (var i = 0; i < 30; i++)
            {
                rig.Key(Key.Down); // to the last row, DEFAULT CONTROLS
            }

            rig.Key(Key.Enter);
            var bindings = rig.Runtime.RequireService<InputBindings>();
            Assert.Equal(("Space", "W Up", "F"), (string.Join(' ', bindings.Find("Fire")!.Keys), string.Join(' ', bindings.Find("Ahead")!.Keys), string.Join(' ', bindings.Find("Shell")!.Keys)));
            // Reset empties the stored overrides instead of saving the default table as if the
            // player had chosen it.
            Assert.Empty(rig.Runtime.RequireService<SettingsStore>().Values.Bindings);
        }
    }

    [Fact]
    public void A_settings_file_written_with_whole_key_lists_still_loads_and_its_second_key_rebinds_on_its_own()
    {
        using var dir = new TempDir();
        // The file lists a single key for Ahead. The loaded list replaces the default one, so Up
        // is not merged back in and the second slot stays empty.
        File.WriteAllText(dir.File(SettingsStore.FileName), "{ \"bindings\": { \"Ahead\": { \"keys\": [\"I\"], \"pad\": [\"LeftStickUp\", \"RightTrigger\"] } } }");
        using var rig = OpenSettings(dir);
        var bindings = rig.Runtime.RequireService<InputBindings>();
        Assert.Equal(new[] { Key.I }, bindings.Find("Ahead")!.Keys);

        rig.Key(Key.Tab);
        Rebind(rig, rowsDown: 4, Key.K, right: 1); // AHEAD's empty second key
        Assert.Equal(new[] { Key.I, Key.K }, bindings.Find("Ahead")!.Keys);
        string? shown = null;
        // Searches the whole tree by name. If no such object exists, shown stays null and the
        // assertion below fails.
        rig.Runtime.Visit(o =>
        {
            if (o.Name == "BindAheadKey2")
            {
                shown = o.GetInChildren<UiText>()?.Text;
            }
        });
        Assert.Equal("K", shown);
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
        // Each press takes 5 off a volume of 100, so twelve presses give 40. The audio output
        // receives this as 0.4, while the file keeps the percentage.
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

    [Fact]
    public void A_gamepad_alone_moves_the_focus_changes_values_rebinds_a_button_and_goes_back_and_the_dead_zone_applies_at_once()
    {
        using var dir = new TempDir();
        using var rig = OpenSettings(dir);
        var input = rig.Runtime.RequireService<InputState>();
        // A deflection of 0.15 lies between the two dead zones tried here, 0.20 and 0.10, so the
        // same stick position is first swallowed and then let through.
        var stick = new StickPad { Stick = new Vector2(0.15f, 0f) };
        input.Device = stick;
        var menu = rig.Runtime.FindBehaviour<SettingsMenu>()!;
        for (var i = 0; i < 4; i++)
        {
            Pad(rig, PadButton.DpadDown);
        }

        Pad(rig, PadButton.DpadLeft);
        Pad(rig, PadButton.DpadLeft);
        var settings = rig.Runtime.RequireService<SettingsStore>().Values;
        Assert.Equal(90, settings.Get(SettingsSchema.MusicVolume));

        Pad(rig, PadButton.RightShoulder); // CONTROLS
        for (var i = 0; i < 3; i++)
        {
            Pad(rig, PadButton.DpadDown); // STICK DEAD ZONE
        }

        Assert.Equal(Vector2.Zero, input.LeftStick); // 0.15 is inside the 0.20 dead zone
        // Each step left lowers the dead zone by 0.05, so two bring it from 0.20 to 0.10.
        Pad(rig, PadButton.DpadLeft);
        Pad(rig, PadButton.DpadLeft);
        Assert.Equal(0.1f, settings.PadDeadZone, 3);
        // The stick is read when frames run, so a few must pass before the new dead zone shows in
        // LeftStick. The value then arrives as 0.15, not rescaled from the edge of the zone.
        rig.Seconds(0.05);
        Assert.Equal(0.15f, input.LeftStick.X, 3);

        // The focus is on row 3, so five more steps reach row 8, the same FIRE row that the
        // keyboard test counts to.
        for (var i = 0; i < 5; i++)
        {
            Pad(rig, PadButton.DpadDown); // FIRE
        }

        Pad(rig, PadButton.DpadRight); // its second key
        Pad(rig, PadButton.DpadRight); // its pad button
        Pad(rig, PadButton.South);
        Assert.True(menu.IsCapturing);
        // South opened the capture, so this press is taken as the candidate button and not as a
        // command. A refusal also ends the capture, which is why South is pressed again before
        // each new attempt.
        Pad(rig, PadButton.North);
        Assert.Equal("Not bound: North is already bound to Engine", menu.Message);
        Pad(rig, PadButton.South);
        Pad(rig, PadButton.LeftShoulder);
        Assert.Equal("Not bound: LeftShoulder is already bound to NextTarget", menu.Message);
        Pad(rig, PadButton.South);
        Pad(rig, PadButton.Start);
        // Start is the whole list afterwards: a captured button replaces the previous one and is
        // not added to it.
        Assert.Equal("Start", string.Join(' ', rig.Runtime.RequireService<InputBindings>().Find("Fire")!.Buttons));

        Pad(rig, PadButton.East);
        rig.Seconds(1);
        Assert.False(rig.Runtime.FindPath("MainMenu/SettingPanel")!.Shown);
    }

    [Fact]
    public void Steady_frames_of_the_open_settings_screen_allocate_nothing()
    {
        using var dir = new TempDir();
        using var rig = OpenSettings(dir);
        rig.Key(Key.Tab);
        rig.Key(Key.Down);
        // Lets whatever the two key presses set off come to an end, so that the 60 measured steps
        // are of an unchanging screen.
        rig.Seconds(1.5);
        Allocations.AssertSteadyFramesAllocateNothing(rig.Host.Step, 60);
    }

    /// <summary>
    /// Plays one complete button press over two frames. The step between down and up lets the game
    /// see the button held before it is released; posting both into one frame would not give it
    /// that.
    /// </summary>
    private static void Pad(GameRig rig, PadButton button)
    {
        var input = rig.Runtime.RequireService<InputState>();
        input.Queue.Post(InputEvent.PadDown(InputSource.Script, rig.Runtime.Clock.UnscaledTime, button));
        rig.Host.Step();
        input.Queue.Post(InputEvent.PadUp(InputSource.Script, rig.Runtime.Clock.UnscaledTime, button));
        rig.Host.Step();
    }

    /// <summary>
    /// A connected pad whose stick rests wherever the test puts it. It posts no events, since
    /// button presses are queued separately by Pad.
    /// </summary>
    private sealed class StickPad : IInputDevice
    {
        public Vector2 Stick;

        public void Poll(InputFrame frame, InputEventQueue events)
        {
            frame.PadConnected = true;
            frame.LeftStick = Stick;
        }
    }

    [Fact]
    public void A_ui_scale_of_150_set_on_the_screen_grows_it_and_is_kept_and_at_200_the_box_shows_fewer_rows_and_the_keys_reach_the_last()
    {
        using var dir = new TempDir();
        int rowsAt100;
        using (var rig = OpenSettings(dir))
        {
            var ui = rig.Runtime.RequireService<UiSystem>();
            // The window size is fixed so that a difference in box width comes from the UI scale
            // alone.
            ui.SetWindowSize(1920, 1080);
            rig.Seconds(0.1);
            var before = BoxPixels(rig, ui);
            rig.Runtime.FindBehaviour<SettingsMenu>()!.SelectSection(1); // CONTROLS
            rig.Seconds(0.1);
            rowsAt100 = ShownRows(rig);
            rig.Runtime.FindBehaviour<SettingsMenu>()!.SelectSection(2); // DISPLAY
            for (var i = 0; i < 5; i++)
            {
                rig.Key(Key.Down); // to UI SCALE
            }

            // Ten steps of 5 raise the scale from 100 to 150.
            for (var i = 0; i < 10; i++)
            {
                rig.Key(Key.Right);
            }

            rig.Seconds(0.1);
            Assert.Equal(1.5f, ui.UiScale);
            // Asks for growth of a fifth, not the full half, so the test does not depend on the
            // box growing in exact proportion to the scale.
            Assert.True(BoxPixels(rig, ui) > before * 1.2f, $"the box is {BoxPixels(rig, ui)} px wide at 150 %, {before} px at 100 %");
        }

        using (var rig = OpenSettings(dir))
        {
            var ui = rig.Runtime.RequireService<UiSystem>();
            Assert.Equal(1.5f, ui.UiScale);
            var menu = rig.Runtime.FindBehaviour<SettingsMenu>()!;
            ui.SetWindowSize(1920, 1080);
            menu.SelectSection(1); // CONTROLS
            // Writes to the store without going through the panel; the frames that follow must
            // pick the change up while the panel is open.
            rig.Runtime.RequireService<SettingsStore>().Values.Set(SettingsSchema.UiScale, 200);
            rig.Seconds(0.1);
            // Fewer rows than at 100 % must fit, yet at least 4 have to remain for the section to
            // be usable.
            Assert.InRange(ShownRows(rig), 4, rowsAt100 - 1);
            for (var i = 0; i < 30; i++)
            {
                rig.Key(Key.Down); // to the last row, DEFAULT CONTROLS
            }

            // The last key presses may have scrolled the rows, so the layout is brought up to date
            // before the rectangles are read.
            ui.Layout();
            var box = Box(rig).CanvasRect;
            var reset = rig.Runtime.FindPath("MainMenu/SettingPanel/Box/ResetButton")!;
            Assert.True(reset.ShownInHierarchy && reset.Get<UiElement>()!.IsLaidOut, "the last row is not shown");
            var r = reset.Get<UiElement>()!.CanvasRect;
            // Only the vertical extent is compared, since that is the direction in which rows
            // leave the box.
            Assert.True(r.Y >= box.Y && r.Bottom <= box.Bottom, $"the last row at {r} is outside the box {box}");
            Assert.Same(reset.Get<UiButton>(), menu.Focused);
        }
    }

    private static UiElement Box(GameRig rig) => rig.Runtime.FindPath("MainMenu/SettingPanel/Box")!.Get<UiElement>()!;

    /// <summary>
    /// CanvasRect is in canvas units, which themselves change size with the UI scale. Multiplying
    /// by ui.Scale gives pixels, so that widths taken at different scales can be compared.
    /// </summary>
    private static float BoxPixels(GameRig rig, UiSystem ui)
    {
        ui.Layout();
        return Box(rig).CanvasRect.Width * ui.Scale;
    }

    // The rows laid out in the box: their labels.
    private static int ShownRows(GameRig rig)
    {
        rig.Runtime.RequireService<UiSystem>().Layout();
        var box = rig.Runtime.FindPath("MainMenu/SettingPanel/Box")!;
        var n = 0;
        for (var i = 0; i < box.ChildCount; i++)
        {
            var child = box.GetChild(i);
            // Counting names that end in Label gives one per row, whatever other controls the row
            // holds. Rows scrolled out of the box still exist as children and are left out by the
            // visibility check.
            if (child.Name.EndsWith("Label", StringComparison.Ordinal) && child.ShownInHierarchy)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Starts directly on the main menu and waits before and after the click, so the panel is open
    /// when the rig is returned. The caller owns the rig and must dispose it.
    /// </summary>
    private static GameRig OpenSettings(TempDir dir)
    {
        var rig = new GameRig(dir, "--scene", SceneNames.MainMenu);
        rig.Seconds(0.5);
        rig.Press(nameof(MainMenuHandler.SettingsButtonClick));
        rig.Seconds(0.6);
        return rig;
    }

    /// <summary>
    /// Moves the focus, opens a capture and offers it a key. A negative rowsDown goes up, so -4
    /// presses Up four times; right picks the slot within the row. The outcome is left to the
    /// caller, as the key may be refused.
    /// </summary>
    private static void Rebind(GameRig rig, int rowsDown, Key key, int right = 0)
    {
        for (var i = 0; i < Math.Abs(rowsDown); i++)
        {
            rig.Key(rowsDown > 0 ? Key.Down : Key.Up);
        }

        for (var i = 0; i < right; i++)
        {
            rig.Key(Key.Right);
        }

        rig.Key(Key.Enter);
        // Without an open capture the next key would act as ordinary navigation, and the failure
        // would surface far from its cause.
        Assert.True(rig.Runtime.FindBehaviour<SettingsMenu>()!.IsCapturing);
        rig.Key(key);
    }

    /// <summary>How far the vessel sails in 3 s with <paramref name="key"/> held.</summary>
    private static float Sail(GameRig rig, Key key)
    {
        rig.Seconds(0.3);
        var vessel = rig.Runtime.FindByTag("Player")!;
        var start = vessel.Position;
        // The key is held until 3 s from now on the unscaled clock; the 3.5 s run includes half a
        // second after its release.
        rig.Runtime.RequireService<InputState>().InjectKey(key, rig.Runtime.Clock.UnscaledTime + 3d);
        rig.Seconds(3.5);
        // Height is dropped from both points, so that bobbing up and down does not count as
        // distance sailed.
        var moved = Vector3.Distance(vessel.Position with { Y = 0f }, start with { Y = 0f });
        rig.Seconds(4); // let it come to rest
        return moved;
    }
}
