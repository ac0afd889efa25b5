/*
 * Tests the GameManager's rules for level progress, video rewards, pausing and delayed start-up
 * calls. Boot builds a small scene with the manager and two receivers that count the rewards they
 * are given, and hands back the manager through its static instance. Each test then sets the
 * manager's fields, calls one method and reads the record, the counters or the runtime's clock.
 * Time moves only when the test steps the host, so the timed checks do not depend on real time.
 */
using Broadside.Core;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Core;

public sealed class GameManagerTests
{
    private sealed class TimeReceiver : Behaviour, IExtraTimeRewardReceiver
    {
        public int Granted;

        public void OnSuccessfullyWatchVideoTime() => Granted++;
    }

    private sealed class ShipReceiver : Behaviour, IShipRewardReceiver
    {
        public int Granted;

        public void CollectShipReward() => Granted++;
    }

    /// <summary>
    /// The caller's data object is given to the manager itself, so a test can read the outcome from
    /// the object it passed in.
    /// </summary>
    private static GameManager Boot(TestRuntime t, GameData data, out TimeReceiver time, out ShipReceiver ship)
    {
        // Locals stand in for the out parameters, which a lambda may not capture. They are filled
        // when BootScene runs the callback, so they can be copied out after it returns.
        TimeReceiver? tr = null;
        ShipReceiver? sr = null;
        t.BootScene("Loading", rt =>
        {
            rt.Add(new SceneObject("GameManager")).Add(new GameManager { Gdata = data });
            tr = rt.Add(new SceneObject("Screens")).Add(new TimeReceiver());
            sr = rt.Add(new SceneObject("Garage")).Add(new ShipReceiver());
        });
        time = tr!;
        ship = sr!;
        return GameManager.instance!;
    }

    [Theory]
    [InlineData(3, 2, 3)] // an earlier level again: unchanged
    [InlineData(3, 3, 4)] // the frontier: moves on
    [InlineData(3, 4, 3)] // beyond the frontier: unchanged
    [InlineData(0, 0, 1)]
    public void WinLevel_moves_the_frontier_only_when_the_frontier_level_is_won(int completed, int won, int expected)
    {
        using var t = new TestRuntime();
        var data = new GameData { LevelCompleted = completed };
        Boot(t, data, out _, out _).WinLevel(won);
        Assert.Equal(expected, data.LevelCompleted);
    }

    /// <summary>
    /// The columns are the two flags before the call, the grants expected, and the two flags after
    /// it. With both set, one call gives the extra time, clears that flag and leaves the ship's
    /// flag for a later call.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, 0, false, true)]
    [InlineData(false, true, 0, 1, false, false)]
    [InlineData(true, false, 1, 0, false, false)]
    [InlineData(false, false, 0, 0, false, false)]
    public void OnWatchVideoReward_grants_extra_time_first_then_the_ship_and_otherwise_nothing(
        bool time, bool ship, int timeGrants, int shipGrants, bool timeFlagAfter, bool shipFlagAfter)
    {
        using var t = new TestRuntime();
        var gm = Boot(t, new GameData(), out var tr, out var sr);
        gm.CheckGameplayTimeReward = time;
        gm.CheckShipReward = ship;
        // Set in each case to show that the call leaves this flag as it found it.
        gm.DoubleCoinsCheck = true;

        gm.OnWatchVideoReward();

        Assert.Equal((timeGrants, shipGrants), (tr.Granted, sr.Granted));
        Assert.Equal((timeFlagAfter, shipFlagAfter), (gm.CheckGameplayTimeReward, gm.CheckShipReward));
        Assert.True(gm.DoubleCoinsCheck);
    }

    [Fact]
    public void Pausing_slows_scaled_time_ten_thousand_fold_instead_of_stopping_it()
    {
        using var t = new TestRuntime();
        var gm = Boot(t, new GameData(), out _, out _);
        gm.isGamePaused(true);
        Assert.Equal(0.0001f, t.Runtime.Clock.Scale);
        Assert.True(gm.GamePaused);
        var before = t.Runtime.Clock.Time;
        t.Host.StepSeconds(10);
        // Ten seconds at a scale of 0.0001 give 0.001 of scaled time; the range allows one percent
        // for rounding.
        Assert.InRange(t.Runtime.Clock.Time - before, 0.00099, 0.00101);

        gm.isGamePaused(false);
        Assert.Equal(1f, t.Runtime.Clock.Scale);
        Assert.False(gm.GamePaused);
    }

    [Fact]
    public void The_start_up_hooks_fall_due_two_and_three_seconds_after_the_first_loading_screen_asks()
    {
        using var t = new TestRuntime();
        var gm = Boot(t, new GameData(), out _, out _);
        gm.LoadDelayAdsFistLoading();
        Assert.True(gm.IsCallPending(nameof(GameManager.LoadAds)));
        // Just past the two-second mark: the first call has run and the second is still pending.
        // One more second brings the total to 3.05, past the second mark too.
        t.Host.StepSeconds(2.05);
        Assert.False(gm.IsCallPending(nameof(GameManager.LoadAds)));
        Assert.True(gm.IsCallPending(nameof(GameManager.FirstLoadingStart)));
        t.Host.StepSeconds(1);
        Assert.False(gm.IsCallPending(nameof(GameManager.FirstLoadingStart)));
    }
}
