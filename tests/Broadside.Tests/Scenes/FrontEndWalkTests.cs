/*
 * Plays one continuous session from an empty data folder to the first battle, pressing the
 * handlers a player's buttons would call. The order matters throughout: each press needs the
 * screen that the earlier presses and waits have brought up, and full-screen advertisements must
 * have closed before play goes on. Afterwards it checks three separate records of the same walk:
 * the scene lines in the log, the analytics events, and the preferences file on disk.
 */
using System.Text.Json;
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Garage;
using Broadside.Scenes;
using Broadside.Services;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

public sealed class FrontEndWalkTests
{
    [Fact]
    public void From_a_fresh_data_folder_a_player_buys_selects_and_chooses_through_to_the_battle_and_every_step_is_on_record()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--ad-fill", "1");
        rig.Seconds(16); // the loading screen, then the menu once the first interstitial has closed itself

        rig.Press(nameof(MainMenuHandler.SettingsButtonClick));
        rig.Seconds(0.6);
        // Music is on in a fresh folder, so this single press turns it off; the saved record is
        // checked for that at the end.
        rig.Press(nameof(MainMenuHandler.MusicEnable));
        rig.Press(nameof(MainMenuHandler.SettingBackButton));
        rig.Seconds(0.6);
        rig.Press(nameof(MainMenuHandler.OnClickPlayButton));
        rig.Seconds(4.1);
        Assert.Equal(SceneNames.ShipSelection, rig.Runtime.CurrentScene);

        rig.Press(nameof(CharacterSelectionHandler.BikeSpeedUpgarde)); // 200 of the 500 starting coins
        rig.Press(nameof(CharacterSelectionHandler.OnNextButtonClick));
        rig.Press(nameof(CharacterSelectionHandler.WatchVideoAd)); // ship 1 opens by video only
        rig.Seconds(20); // the video plays to its end and closes itself
        rig.Press(nameof(CharacterSelectionHandler.OnClickSelectButton));
        rig.Seconds(4.2);
        Assert.Equal(SceneNames.ModeSelection, rig.Runtime.CurrentScene);

        rig.Seconds(8); // the interstitial on the way closes itself
        rig.SailInChallengeMode();
        rig.Seconds(4.1);
        Assert.Equal(SceneNames.LevelSelection, rig.Runtime.CurrentScene);

        // The argument is the level's index counted from zero, so "0" gives the SelectedLevel of 0
        // checked below.
        rig.Press(nameof(LevelSelector.LevelSelection), "0");
        rig.Seconds(3.1);
        Assert.Equal(SceneNames.GamePlay, rig.Runtime.CurrentScene);
        // Comparing one tuple checks ship 1, challenge mode and level 0 together, and a failure
        // prints all three values.
        Assert.Equal((1, false, 0), (GameManager.instance!.SelectedShipIndex, GameManager.instance.FreeMode, GameManager.instance.SelectedLevel));

        // Keeps the log lines with this prefix and cuts it off, leaving bare scene names in the
        // order they loaded. Loading appears before every other screen because each change passes
        // through it.
        var scenes = rig.Lines.Messages.Where(m => m.StartsWith("scene loaded: ", StringComparison.Ordinal)).Select(m => m["scene loaded: ".Length..]);
        Assert.Equal(
            new[] { "Loading", "MainMenu", "Loading", "ShipSelection", "Loading", "ModeSelection", "Loading", "LevelSelection", "Loading", "GamePlay" },
            scenes);
        // Other events are filtered out first, so extra ones do not matter, but these four must
        // come once each and in this order.
        Assert.Equal(
            new[] { AnalyticsEvents.PlayButton, AnalyticsEvents.ShipSelected, AnalyticsEvents.ChallengeMode, AnalyticsEvents.LevelNumber },
            rig.Events().Where(e => e is AnalyticsEvents.PlayButton or AnalyticsEvents.ShipSelected or AnalyticsEvents.ChallengeMode or AnalyticsEvents.LevelNumber));

        using var prefs = JsonDocument.Parse(File.ReadAllText(dir.File("prefs.json")));
        // The game record is stored as JSON text inside a string property, so it has to be parsed
        // a second time after the preferences file itself.
        var saved = GameDataJson.Parse(prefs.RootElement.GetProperty("GameData").GetString()!)!;
        // 500 starting coins less the 200 for the speed upgrade leave 300; ship 1 was opened by
        // video and cost none.
        Assert.Equal(300, saved.Coins);
        Assert.False(saved.Music);
        Assert.True(saved.ShipUgradeSystem![0].Firstupgrade!.shipspeed);
        Assert.True(saved.ShipUgradeSystem[1].unlock);
        Assert.Equal(0, prefs.RootElement.GetProperty(LevelSelector.LevelReachedKey).GetInt32());
    }
}
