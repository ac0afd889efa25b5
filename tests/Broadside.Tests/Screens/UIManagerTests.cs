/*
 * Checks how a battle ends, pauses and pays, using a BattleRig that runs the game headless in a
 * short test battle. Tests call UIManager directly to stand for events such as a kill or a
 * sinking, and use the rig's Press where a shown button must do the work. Results are read from
 * the panels, the coins in the record, the clock scale, the audio pause, the ad service and the
 * log. Full-window ads have to close before the next press, so waits for them come between steps.
 * Simulated time matters, because panels and ads appear after set delays.
 */
using Broadside.Core;
using Broadside.Platform.Ads;
using Broadside.Scenes;
using Broadside.Screens;

namespace Broadside.Tests.Screens;

public sealed class UIManagerTests
{
    [Fact]
    public void A_won_level_pays_100_a_ship_once_whatever_else_ends_it_and_double_coins_pays_it_again()
    {
        // Seven kills at 100 each on top of 50 coins give 750. Doubling pays the 700 again, so the
        // panel shows 1400 and the record holds 1450.
        using var rig = new BattleRig(level: 3, record: r => r.Coins = 50);
        rig.Battle.countEnemy = 7;

        // The deciding kill, then a second one, the vessel sinking and a time-out before the panel opens.
        rig.Screens.LevelCompleted();
        rig.Host.StepSeconds(1);
        rig.Screens.LevelCompleted();
        rig.Screens.LevelFailed();
        rig.Screens.WatchVideoPanel();
        // With the second already stepped this makes 3.1 s since the win, just past the panel's
        // delay.
        rig.Host.StepSeconds(2.1);

        Assert.True(rig.Screens.LevelCompletePannel!.Shown);
        Assert.False(rig.Screens.LevelFailedPannel!.Shown);
        Assert.False(rig.Screens.WatchVideoPannel!.Shown);
        Assert.Equal(750, rig.Game.Record.Coins);
        Assert.Equal("700", rig.Screens.LevelCompleteCoinText!.Text);
        // The record is stored as a JSON string inside the preference file's own JSON, so its
        // quotes appear there with a backslash.
        Assert.Contains("\\\"Coins\\\":750", rig.StoredRecord(), StringComparison.Ordinal);
        // A result panel slows the clock almost to a stop, unlike a pause, which sets it to
        // exactly 0.
        Assert.Equal(0.0001f, rig.Runtime.Clock.Scale);
        Assert.False(rig.Battle.activeEnemy);
        // The second win, the loss and the time-out each leave one line saying they were ignored.
        Assert.Equal(3, rig.Lines.Messages.Count(m => m.StartsWith("UIManager: ", StringComparison.Ordinal) && m.Contains(" ignored", StringComparison.Ordinal)));
        Assert.Contains(rig.AnalyticsLines(), l => l.Contains("\"name\":\"Level_Completed\",\"params\":{\"Level_is\":3}", StringComparison.Ordinal));

        rig.WatchVideoFrom(nameof(UIManager.WatchVideoAdDouleCoins));
        Assert.Equal("1400", rig.Screens.LevelCompleteCoinText!.Text);
        Assert.Equal(1450, rig.Game.Record.Coins);
        Assert.False(rig.Screens.DoubleCoinButton!.Get<Broadside.Platform.Ui.UiButton>()!.Interactable);
        Assert.Contains("\\\"Coins\\\":1450", rig.StoredRecord(), StringComparison.Ordinal);

        // The ship offer's video grants the ship, and only the ship.
        rig.WatchVideoFrom(nameof(UIManager.WatchVideoAdUnlockCar));
        Assert.True(rig.Game.Record.ShipUgradeSystem![1].unlock);
        Assert.Equal(1450, rig.Game.Record.Coins);
        // The two videos share one reward path but are told apart by these flags, so coins must
        // stay at 1450 while ship 1 is unlocked.
        Assert.False(rig.Manager.DoubleCoinsCheck);
        Assert.True(rig.Manager.Unlock1VehicleCheck);
    }

    [Fact]
    public void A_video_gone_before_its_reward_grants_nothing_and_its_late_reward_grants_nothing_either()
    {
        using var rig = new BattleRig(record: r => r.Coins = 0);
        rig.Battle.countEnemy = 2;
        // Opens the panel at once, without the delay that follows a win, and pays 200 for the two
        // kills.
        rig.Screens.OnLevelCompletePannelShow();
        foreach (var handler in new[] { nameof(UIManager.WatchVideoAdDouleCoins), nameof(UIManager.WatchVideoAdUnlockCar) })
        {
            rig.WaitForFullScreenAdToClose();
            rig.WaitForRewardedVideo();
            rig.Press(handler);
            var video = rig.Ads.FullScreen;
            Assert.True(video.Active && video.Format == AdFormat.Rewarded, $"no video for {handler}");
            // A refused close shows that the video is still short of its reward, which the next
            // step depends on.
            Assert.False(rig.Ads.CloseFullScreen(), "the video closed before its reward");

            // The service reports the video gone before its reward; the same video then plays out.
            rig.Ads.Rewarded.Deliver(new AdNotification(AdNotificationKind.Hidden, AdFormat.Rewarded, video.Info!.UnitId, video.Info, null, default));
            rig.WaitForFullScreenAdToClose();
            rig.Host.Step();
        }

        Assert.Equal(2, rig.Count("Rewarded video closed before its reward: nothing is granted"));
        Assert.Equal(200, rig.Game.Record.Coins);
        Assert.Equal("200", rig.Screens.LevelCompleteCoinText!.Text);
        Assert.False(rig.Game.Record.ShipUgradeSystem![1].unlock);
        // Both offers stay open to another try, since neither was granted.
        Assert.True(rig.Screens.DoubleCoinButton!.Get<Broadside.Platform.Ui.UiButton>()!.Interactable);
        Assert.True(rig.Screens.WatchadCarButton!.Get<Broadside.Platform.Ui.UiButton>()!.Interactable);
    }

    [Fact]
    public void A_lost_level_with_no_kills_still_saves_and_shows_0()
    {
        using var rig = new BattleRig(record: r => r.Coins = 120);
        rig.Screens.LevelFailed();
        rig.Host.StepSeconds(3.1);

        Assert.True(rig.Screens.LevelFailedPannel!.Shown);
        Assert.Equal("0", rig.Screens.CoinTextLvlFailed!.Text);
        Assert.Equal(120, rig.Game.Record.Coins);
        // The log line holds the whole serialised record, so a save made with other values would
        // not match. More than one matching save is allowed.
        Assert.True(rig.Count("GameData saved to the preference store: " + Broadside.Core.GameDataJson.Serialize(rig.Game.Record)) >= 1);
        Assert.False(rig.Screens.PlayerControlPanel!.Shown);
    }

    [Theory]
    [InlineData("sunk", UIManager.SunkTitle)]
    [InlineData("declined", UIManager.TimeUpTitle)]
    [InlineData("timed out again", UIManager.TimeUpTitle)]
    public void The_failed_panel_names_its_cause(string road, string title)
    {
        using var rig = new BattleRig(timeLimit: 2f);
        switch (road)
        {
            case "sunk":
                rig.Screens.LevelFailed();
                // The 2 s time limit also passes during this wait, yet the panel must still name
                // the sinking.
                rig.Host.StepSeconds(3.1);
                break;
            case "declined":
                // By now the time has run out and the extra-time offer is up, so it can be
                // declined.
                rig.Host.StepSeconds(2.5);
                rig.Screens.NoThanks();
                break;
            default:
                // Clearing the flag makes the timer act as if its one offer had been used, so the
                // time-out fails the level directly.
                rig.Timer.check = false;
                rig.Host.StepSeconds(2.5);
                break;
        }

        Assert.True(rig.Screens.LevelFailedPannel!.Shown);
        Assert.Equal(title, rig.Screens.FailedTitle!.Text);
    }

    [Fact]
    public void Free_mode_pays_its_coins_leaves_the_campaign_alone_and_offers_again_in_the_next_levels_place()
    {
        // The selected level equals the completed count, which in the campaign would raise the
        // count to 3. Free mode has to leave it at 2.
        using var rig = new BattleRig(freeMode: true, level: 2, timeLimit: 2f, record: r => { r.LevelCompleted = 2; r.Coins = 0; });
        rig.Battle.countEnemy = 4;
        // In free mode running out of time opens the completed panel and pays the four kills,
        // rather than offering extra time.
        rig.Host.StepSeconds(2.5);

        Assert.True(rig.Screens.LevelCompletePannel!.Shown);
        Assert.Equal(400, rig.Game.Record.Coins);
        Assert.Equal(2, rig.Game.Record.LevelCompleted);
        Assert.False(InLevelScreens.NextLevelElement(rig.Screens.LevelCompletePannel!)!.ShownInHierarchy);
        var surface = rig.Runtime.GetService<Broadside.Platform.Automation.IAutomationSurface>()!;
        var next = new List<Broadside.Platform.Runtime.SceneObject>();
        // Looks the button up as a script would, so it must be out of reach as well as hidden.
        surface.FindButtons(nameof(UIManager.OnNextLevel), null, next);
        Assert.Empty(next);

        rig.Press(nameof(UIManager.OnRestartLevel));
        rig.Host.Step();
        Assert.True(rig.Manager.FreeMode);
        Assert.Equal(2, rig.Manager.SelectedLevel);
        Assert.Equal(2, rig.Game.Record.LevelCompleted);
    }

    [Theory]
    [InlineData(8, 8, 9, true)]
    [InlineData(9, 9, 9, false)]
    [InlineData(3, 5, 5, true)]
    public void Completing_a_level_progresses_only_the_frontier_and_below_the_last(int level, int completedBefore, int completedAfter, bool nextShown)
    {
        // Levels count from 0 to 9. Finishing 8 with 8 completed moves the count to 9; finishing 9
        // leaves it there, with no next level shown; replaying 3 with 5 completed changes nothing
        // but still offers the next.
        using var rig = new BattleRig(level: level, record: r => r.LevelCompleted = completedBefore);
        rig.Screens.OnLevelCompletePannelShow();
        rig.Host.Step();

        Assert.Equal(completedAfter, rig.Game.Record.LevelCompleted);
        Assert.Equal(nextShown, InLevelScreens.NextLevelElement(rig.Screens.LevelCompletePannel!)!.ShownInHierarchy);
    }

    [Fact]
    public void Next_level_goes_through_loading_which_unpauses_and_restart_and_menu_unpause()
    {
        using (var rig = new BattleRig(level: 3))
        {
            rig.Screens.OnLevelCompletePannelShow();
            rig.WaitForFullScreenAdToClose();
            rig.Press(nameof(UIManager.OnNextLevel));
            Assert.Equal(4, rig.Manager.SelectedLevel);
            Assert.Equal(SceneNames.Loading, rig.Runtime.CurrentScene);
            Assert.Equal(1f, rig.Runtime.Clock.Scale); // the loading screen sets the scale back to 1 as it starts
            Assert.False(rig.Audio.Paused);
            // The event carries 5 while the selected index, counted from 0, is 4.
            Assert.Contains(rig.AnalyticsLines(), l => l.Contains("\"name\":\"Next_level\",\"params\":{\"Level_is\":5}", StringComparison.Ordinal));
        }

        foreach (var (handler, scene) in new[] { (nameof(UIManager.OnRestartLevel), SceneNames.GamePlay), (nameof(UIManager.OnMainMenuButtonClick), SceneNames.MainMenu) })
        {
            // Each way out gets a fresh battle, as leaving the scene ends the one in use.
            using var rig = new BattleRig(level: 2);
            rig.Press(nameof(UIManager.OnGamePausePannelShow));
            rig.WaitForFullScreenAdToClose();
            Assert.True(rig.Audio.Paused);
            rig.Press(handler);
            // The scene change may still be queued after the press, so the pending scene is looked
            // at first.
            Assert.Equal(scene, rig.Runtime.PendingScene ?? rig.Runtime.CurrentScene);
            Assert.Equal(1f, rig.Runtime.Clock.Scale);
            Assert.False(rig.Audio.Paused);
            Assert.False(rig.Manager.GamePaused);
        }
    }

    [Theory]
    [InlineData(nameof(UIManager.OnLevelFailedPannelShow), "Level_Failed")]
    [InlineData(nameof(UIManager.OnRestartLevel), "Restarting_Level")]
    public void A_failed_level_and_a_restart_each_report_the_level_played(string handler, string analyticsEvent)
    {
        using var rig = new BattleRig(level: 4);
        // Calls the method by name, so the test needs no shown button and a table row can pick the
        // handler.
        typeof(UIManager).GetMethod(handler)!.Invoke(rig.Screens, null);

        // Single fails on a second report as well as on none.
        Assert.Single(rig.AnalyticsLines(), l => l.Contains($"\"name\":\"{analyticsEvent}\",\"params\":{{\"Level_is\":4}}", StringComparison.Ordinal));
    }

    [Fact]
    public void Pause_stops_the_clock_at_exactly_0_asks_one_interstitial_and_shows_the_mrec_only_while_open()
    {
        using var rig = new BattleRig();
        var mrec = Broadside.Services.AdsManager.Instance!.MRecAdUnitId;
        rig.Host.StepSeconds(2);

        // The second round shows that a resume resets everything: the next pause asks for an
        // interstitial and shows the rectangle again.
        for (var round = 0; round < 2; round++)
        {
            rig.Press(nameof(UIManager.OnGamePausePannelShow));
            Assert.Equal(0f, rig.Runtime.Clock.Scale);
            Assert.True(rig.Screens.PausePannel!.Shown);
            Assert.False(rig.Screens.PlayerControlPanel!.Shown);
            Assert.True(rig.Ads.IsShowingFullScreen && rig.Ads.FullScreen.Format == AdFormat.Interstitial, $"no interstitial on pause {round}");
            rig.WaitForFullScreenAdToClose();
            Assert.True(rig.Ads.IsViewVisible(AdFormat.MediumRectangle, mrec), "no medium rectangle while paused");

            rig.Press(nameof(UIManager.OnGameResume));
            Assert.Equal(1f, rig.Runtime.Clock.Scale);
            Assert.False(rig.Ads.IsShowingFullScreen);
            rig.Host.StepSeconds(1);
            Assert.False(rig.Ads.IsViewVisible(AdFormat.MediumRectangle, mrec));
            Assert.False(rig.Screens.PausePannel.Shown);
        }

        // Resumed before the medium rectangle was due: it never appears over the battle.
        rig.Screens.OnGamePausePannelShow();
        rig.Screens.OnGameResume();
        rig.Host.StepSeconds(1);
        Assert.False(rig.Ads.IsViewVisible(AdFormat.MediumRectangle, mrec));
    }

    [Theory]
    [InlineData(nameof(UIManager.OnLevelCompletePannelShow), nameof(UIManager.OnRestartLevel))]
    [InlineData(nameof(UIManager.OnLevelFailedPannelShow), nameof(UIManager.OnMainMenuButtonClick))]
    [InlineData(nameof(UIManager.OnLevelCompletePannelShow), nameof(UIManager.OnNextLevel))]
    public void A_result_panel_shows_the_mrec_while_it_is_open_and_leaving_hides_it(string panel, string leave)
    {
        using var rig = new BattleRig();
        var mrec = Broadside.Services.AdsManager.Instance!.MRecAdUnitId;
        rig.Host.StepSeconds(2);
        typeof(UIManager).GetMethod(panel)!.Invoke(rig.Screens, null);
        Assert.Equal(0.0001f, rig.Runtime.Clock.Scale);
        Assert.True(rig.Ads.IsShowingFullScreen && rig.Ads.FullScreen.Format == AdFormat.Interstitial, "no interstitial as the panel opens");

        // 0.3 s after the panel opens, on real time: the game clock all but stands still.
        rig.Host.StepSeconds(0.25);
        Assert.False(rig.Ads.IsViewVisible(AdFormat.MediumRectangle, mrec));
        rig.Host.StepSeconds(0.1);
        Assert.True(rig.Ads.IsViewVisible(AdFormat.MediumRectangle, mrec), "no medium rectangle 0.3 s after the panel opened");
        rig.WaitForFullScreenAdToClose();
        // Closing the interstitial must not take the rectangle away with it; only leaving the
        // panel does.
        Assert.True(rig.Ads.IsViewVisible(AdFormat.MediumRectangle, mrec), "no medium rectangle beside the result panel");

        rig.Press(leave);
        rig.Host.Step();
        Assert.False(rig.Ads.IsViewVisible(AdFormat.MediumRectangle, mrec));
    }

    [Fact]
    public void The_first_challenge_time_out_offers_extra_time_and_the_video_puts_300_s_back()
    {
        using var rig = new BattleRig(timeLimit: 3f);
        rig.Host.StepSeconds(3.2);

        Assert.True(rig.Screens.WatchVideoPannel!.Shown);
        // Count compares whole messages, so the text here has to match the logged one letter for
        // letter.
        Assert.Equal(1, rig.Count("Rewarded [anel Active"));
        Assert.Equal(0.0001f, rig.Runtime.Clock.Scale);
        Assert.True(rig.Audio.Paused);

        rig.WatchVideoFrom(nameof(UIManager.OnClickWatchVideoButton));
        Assert.Equal(1, rig.Count("Watch Video Successfully"));
        Assert.False(rig.Manager.CheckGameplayTimeReward);
        Assert.Equal(1f, rig.Runtime.Clock.Scale);
        Assert.False(rig.Audio.Paused);
        Assert.True(rig.Screens.PlayerControlPanel!.Shown);
        // The clock restarts at 300 s and has run for a moment by now, and a remainder just under
        // 300 shows as 04:59.
        Assert.Equal("04:59", rig.Timer.text!.Text);

        // The next time-out is a loss, with no second offer.
        rig.Timer.timeLeft = 2f;
        rig.Host.StepSeconds(3.5);
        Assert.True(rig.Screens.LevelFailedPannel!.Shown);
        Assert.Equal(1, rig.Count("Rewarded [anel Active"));
    }

    [Fact]
    public void Declining_extra_time_or_having_no_video_fails_the_level_with_the_audio_still_paused()
    {
        // With a fill of 0 no video ever becomes ready, so the watch button has nothing to play.
        using var rig = new BattleRig(timeLimit: 2f, adFill: 0);
        rig.Host.StepSeconds(2.2);

        rig.Press(nameof(UIManager.OnClickWatchVideoButton));
        rig.Host.StepSeconds(0.01);
        // A press without a video leaves the offer open, and the player can still decline it.
        Assert.True(rig.Screens.WatchVideoPannel!.Shown);
        Assert.Equal(0, rig.Count("Watch Video Successfully"));
        Assert.Equal(1, rig.Count("Rewarded video not ready: nothing is granted"));

        rig.Press(nameof(UIManager.NoThanks));
        Assert.False(rig.Manager.CheckGameplayTimeReward);
        Assert.True(rig.Screens.LevelFailedPannel!.Shown);
        // The pause and the slowed clock set by the offer carry over to the failed panel;
        // declining does not lift them.
        Assert.True(rig.Audio.Paused);
        Assert.Equal(0.0001f, rig.Runtime.Clock.Scale);
    }
}
