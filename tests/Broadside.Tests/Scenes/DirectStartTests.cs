/*
 * Starts the game straight at a given screen and checks that services normally set up on the way
 * there are in place. One test follows the analytics manager from its dependency check to the
 * startup event in the event file. The other stores a music setting with one rig, opens a second
 * rig on the same folder, and checks the sound manager, the menu's picture and the music playing
 * before and after the setting is pressed.
 */
using Broadside.Content.Art;
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Services;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

/// <summary>A screen started directly (<c>--scene</c>) brings what the chain's first start would have set up.</summary>
public sealed class DirectStartTests
{
    [Theory]
    [InlineData(SceneNames.GamePlay)]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.ShipSelection)]
    [InlineData(SceneNames.ModeSelection)]
    [InlineData(SceneNames.LevelSelection)]
    public async Task A_screen_started_directly_starts_analytics_so_its_events_reach_the_file(string scene)
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", scene);
        rig.Host.Step();
        var analytics = rig.Runtime.FindBehaviour<AnalyticsManager>();
        Assert.NotNull(analytics);

        // The dependency check completes on a worker thread; wait for it, not for time.
        await analytics.DependencyCheckHandled!.WaitAsync(TimeSpan.FromSeconds(30));
        // Game time moves only when the rig steps it, so these 5.1 s are played after the check
        // has been handled, giving the startup event time to be written.
        rig.Seconds(5.1);
        Assert.Contains(AnalyticsManager.StartupEvent, rig.Events());
    }

    [Fact]
    public void The_menu_started_directly_with_the_music_stored_off_stays_silent_and_the_first_tap_turns_it_on()
    {
        using var dir = new TempDir();
        // The first rig is disposed at the end of this block, before the second opens the same
        // folder, so only what was saved to disk carries over.
        using (var first = new GameRig(dir))
        {
            first.Host.Step();
            first.Game.Record.Music = false;
            PersistentDataManager.instance!.SaveData();
        }

        using var rig = new GameRig(dir, "--scene", SceneNames.MainMenu);
        rig.Seconds(0.5);
        var sound = SoundManager.Instance(rig.Runtime)!;
        var menu = MainMenuHandler.Instance!;
        Assert.False(sound.MusicEnabled);
        // Effects stay on, which shows that the stored music switch does not silence both.
        Assert.True(sound.EffectsEnabled);
        Assert.Null(rig.Audio.CurrentMusic);
        Assert.False(menu.musicStatus);
        Assert.Same(Pictures.Get(Pictures.MusicOff), menu.MusicButton.Owner.Get<UiImage>()!.Picture);

        rig.Press(nameof(MainMenuHandler.SettingsButtonClick));
        // Settings has to be open before its music button can be pressed, and 0.6 s lets the panel
        // arrive.
        rig.Seconds(0.6);
        rig.Press(nameof(MainMenuHandler.MusicEnable));
        Assert.True(sound.MusicEnabled);
        Assert.Same(AudioClipsSource.Instance!.GamePlayClip, rig.Audio.CurrentMusic);
    }
}
