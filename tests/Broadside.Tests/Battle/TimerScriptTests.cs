/*
 * Checks the battle countdown both alone and in play: the theory calls UpdateTimer on a bare
 * TimerScript, while the facts run a BattleRig past a short limit and read the panels and text.
 * Running out brings the level-complete panel in free mode, but the watch-video panel in the other
 * rig.
 */
using Broadside.Battle;
using Broadside.Platform;
using Broadside.Tests.Screens;

namespace Broadside.Tests.Battle;

public sealed class TimerScriptTests
{
    /// <summary>
    /// Minutes don't roll over into hours (6000 s reads 100:00), negative time reads 00:00, and red
    /// starts between the 16 and 15 rows.
    /// </summary>
    [Theory]
    [InlineData(119f, "01:59", false)]
    [InlineData(75f, "01:15", false)]
    [InlineData(16f, "00:16", false)]
    [InlineData(15f, "00:15", true)]
    [InlineData(9f, "00:09", true)]
    [InlineData(0f, "00:00", true)]
    [InlineData(-0.5f, "00:00", true)]
    [InlineData(6000f, "100:00", false)]
    public void The_display_reads_minutes_and_seconds_and_turns_red_below_16(float timeLeft, string shown, bool red)
    {
        var text = new Broadside.Platform.Ui.UiText { Color = ColorF.White };
        var timer = new TimerScript { text = text, timeLeft = timeLeft };
        timer.UpdateTimer();
        Assert.Equal(shown, text.Text);
        // The rows expecting false only prove the text isn't pure red, not that it stayed white.
        Assert.Equal(red, text.Color == new ColorF(1f, 0f, 0f, 1f));
    }

    [Fact]
    public void A_free_mode_time_out_wins_even_with_no_kills_and_a_fractional_limit_still_times_out()
    {
        using var rig = new BattleRig(freeMode: true, timeLimit: 2.5f);
        Assert.Equal("00:01", rig.Timer.text!.Text);
        rig.Host.StepSeconds(3.2);

        Assert.True(rig.Screens.LevelCompletePannel!.Shown);
        Assert.Equal("0", rig.Screens.LevelCompleteCoinText!.Text);
        Assert.False(rig.Screens.WatchVideoPannel!.Shown);
    }

    [Fact]
    public void Extra_time_brings_the_display_back_from_red_to_its_own_colour()
    {
        using var rig = new BattleRig(timeLimit: 3f);
        var text = rig.Timer.text!;
        // Expecting the theme's colour means a timer that reset its text to plain white would
        // fail.
        var calm = Broadside.Platform.Ui.UiTheme.PaleGold;
        rig.Host.StepSeconds(3.5);
        Assert.True(rig.Screens.WatchVideoPannel!.Shown);
        Assert.Equal(new ColorF(1f, 0f, 0f, 1f), text.Color);

        rig.Screens.OnSuccessfullyWatchVideoTime();
        rig.Host.StepFrames(2);
        Assert.Equal("04:59", text.Text);
        Assert.Equal(calm, text.Color);
    }
}
