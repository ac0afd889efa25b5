/*
 * Checks how a battle behaves when a full-window ad is already up as its scene loads.
 * IntoBattleBehindAnAd brings the rig to that point, and each test then steps the host and
 * compares the level timer, the enemy slot and the clock's scale before and after the ad closes.
 * The caller owns the returned rig and disposes of it.
 */
using Broadside.Core;
using Broadside.Battle;
using Broadside.Platform.Ads;
using Broadside.Platform.Input;
using Broadside.Screens;
using Broadside.Scenes;
using Broadside.Services;
using Broadside.Tests.Screens;

namespace Broadside.Tests.Battle;

public sealed class AdHoldTests
{
    [Fact]
    public void A_battle_that_starts_behind_a_full_window_ad_stands_still_until_it_closes()
    {
        using var rig = IntoBattleBehindAnAd();
        Assert.True(rig.Ads.IsShowingFullScreen);
        var limit = rig.Battle.GameLevels[0].Time;
        var enemy = rig.Battle.EnemyRobot[0];
        rig.Host.StepSeconds(4.5);
        Assert.True(rig.Ads.IsShowingFullScreen);
        // The timer has lost a single second although 4.5 went by on the host, so the countdown is
        // being held behind the ad.
        Assert.Equal(limit - 1f, rig.Timer.timeLeft);
        Assert.Same(enemy, rig.Battle.EnemyRobot[0]);
        Assert.False(rig.Battle.activeEnemy);

        rig.WaitForFullScreenAdToClose();
        rig.Host.StepSeconds(4.5);
        Assert.True(rig.Battle.activeEnemy);
        Assert.NotSame(enemy, rig.Battle.EnemyRobot[0]);
        // The 4.5 seconds played since the ad closed join the second already lost, about 5.5 in
        // all, hence a range between 5 and 6 below the limit.
        Assert.InRange(rig.Timer.timeLeft, limit - 6f, limit - 5f);

        // A pause meanwhile keeps its own rules: exactly 0, and play goes on at 1 on resume.
        rig.Screens.OnGamePausePannelShow();
        Assert.Equal(0f, rig.Runtime.Clock.Scale);
        // Waiting for an ad inside the pause must not start the clock again; only the resume below
        // may bring the scale back to 1.
        rig.WaitForFullScreenAdToClose();
        rig.Screens.OnGameResume();
        Assert.Equal(1f, rig.Runtime.Clock.Scale);
        var before = rig.Runtime.Clock.Time;
        rig.Host.StepSeconds(1);
        // The margin of 0.1 allows for whole frames not adding up to exactly one second.
        Assert.True(rig.Runtime.Clock.Time - before > 0.9);
    }

    [Theory]
    [InlineData(false, true, true)] // away when the ad closes: paused
    [InlineData(true, true, false)] // back before the ad closed: play goes on
    [InlineData(false, false, false)] // the setting off: play goes on
    public void A_focus_lost_behind_a_full_window_ad_opens_the_pause_panel_as_the_ad_closes_unless_the_player_came_back(bool back, bool setting, bool pauses)
    {
        using var rig = IntoBattleBehindAnAd();
        // The setting is read through a delegate, so the case can choose its value without a
        // settings file.
        rig.Runtime.FindPath(InLevelScreens.CanvasName + "/Screens")!.Get<InLevelKeys>()!.PauseOnFocusLoss = () => setting;
        var input = rig.Runtime.GetService<InputState>()!;
        rig.Host.StepSeconds(1);
        input.Queue.Post(InputEvent.FocusChange(InputSource.Window, rig.Runtime.Clock.UnscaledTime, focused: false));
        rig.Host.StepSeconds(1);
        if (back)
        {
            input.Queue.Post(InputEvent.FocusChange(InputSource.Window, rig.Runtime.Clock.UnscaledTime, focused: true));
            rig.Host.StepSeconds(0.5);
        }

        Assert.True(rig.Ads.IsShowingFullScreen);
        // Losing focus must not open the panel while the ad still covers the window; the decision
        // waits until it closes.
        Assert.False(rig.Screens.IsPaused);
        rig.WaitForFullScreenAdToClose();
        rig.Host.StepSeconds(0.5);

        Assert.Equal(pauses, rig.Screens.IsPaused);
        Assert.Equal(pauses ? 0f : 1f, rig.Runtime.Clock.Scale);
        Assert.Equal(pauses ? 1 : 0, rig.Count("battle: the ad closed with the window in the background; paused"));
    }

    // The way in: the interstitial is up when the battle scene loads.
    private static BattleRig IntoBattleBehindAnAd()
    {
        var rig = new BattleRig(level: 0, world: true);
        var ads = AdsManager.Instance!;
        // Loading an ad takes some frames, so this steps until one is ready, at most 600 times. If
        // none arrives the loop just ends, and the tests' own check that an ad is showing fails.
        for (var i = 0; i < 600 && !rig.Ads.IsReady(AdFormat.Interstitial, ads.InterstitialAdUnitId); i++)
        {
            rig.Host.Step();
        }

        // The ad must be shown before the scene is loaded; the other way round the battle would
        // begin in the open and the case would be lost.
        ads.ShowInterstitial();
        rig.Runtime.LoadScene(SceneNames.GamePlay);
        rig.Host.Step();
        return rig;
    }
}
