/*
 * Checks the advertising wrapper's loading, retry, showing and attribution against a simulated ad
 * service, in game time rather than real time. Each test builds its own AdsRig with a chosen fill
 * rate and latency, then steps frames until a log line, event or counter shows the state it needs.
 * Results come from the service's events for timing, exact log lines for order and counts, and the
 * wrapper's own members. Handlers must be attached before stepping past the load they are meant to
 * see.
 */
using System.Text.Json;
using Broadside.Platform.Ads;
using Broadside.Services;
using Xunit.Abstractions;

namespace Broadside.Tests.Services;

public sealed class AdsManagerTests
{
    /// <summary>
    /// Unit of tolerance for the timing checks: times are only sampled on frame edges, so a wait
    /// may overshoot by up to two frames (about 0.033 s) but may not come early.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    private readonly ITestOutputHelper _output;

    public AdsManagerTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Consecutive_interstitial_failures_wait_2_4_8_16_32_then_64_seconds()
    {
        using var rig = new AdsRig(fill: 0, latency: 0);
        var starts = new List<double>();
        // Attached before the first frame is stepped. If the first load were missed, the recorded
        // gaps would begin at 4 instead of 2 and the comparison would fail.
        rig.Ads.LoadStarted += (format, unit) =>
        {
            // Only unit 0 is recorded, because unit 1 loads in the same frame and would add gaps
            // of zero.
            if (format == AdFormat.Interstitial && unit == rig.Unit0)
            {
                starts.Add(rig.Runtime.Clock.Time);
            }
        };

        // Nine starts give eight gaps. The expected gaps add up to 254 s, so 400 s leaves room for
        // the frame overshoot without letting a stalled reload run on.
        rig.StepUntil(() => starts.Count == 9, maxSeconds: 400);

        // With no latency a load fails one frame after it starts, and the reload is counted from the failure.
        var expected = new[] { 2.0, 4, 8, 16, 32, 64, 64, 64 };
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(starts[i + 1] - starts[i], expected[i], expected[i] + (2 * Frame) + 1e-6);
        }

        Assert.Contains("Interstitial failed to load with error code: NoFill", rig.Log.Messages);
    }

    [Fact]
    public void A_successful_load_resets_the_back_off_to_2_seconds()
    {
        using var rig = new AdsRig(fill: 0, latency: 0);
        // Four counted failures mean the waiting reload is 16 s away (2, 4, 8, then 16). Raising
        // the fill rate now makes that reload the first one to succeed.
        rig.StepUntil(() => rig.Wrapper.interstitialRetryAttempt == 4, maxSeconds: 100);

        rig.Ads.FillRate = 1;
        rig.StepUntil(() => rig.Ads.IsReady(AdFormat.Interstitial, rig.Unit0), maxSeconds: 100);
        Assert.Equal(0, rig.Wrapper.interstitialRetryAttempt);

        // Use unit 0 up, then let its next load fail: the reload comes 2 s after that failure.
        rig.Ads.FillRate = 0;
        rig.Wrapper.ShowInterstitial();
        var failedAt = double.NaN;
        var reloadAt = double.NaN;
        // Keeps the first failure time only: once failedAt is a number, later failures write the
        // same value back.
        rig.Ads.Interstitials.LoadFailed += (_, _) => failedAt = double.IsNaN(failedAt) ? rig.Runtime.Clock.Time : failedAt;
        rig.Ads.LoadStarted += (format, unit) =>
        {
            // The load that is about to fail starts while failedAt is still NaN, so it is skipped.
            // The first interstitial load after the failure sets reloadAt, and later ones leave it
            // alone.
            if (format == AdFormat.Interstitial && !double.IsNaN(failedAt) && double.IsNaN(reloadAt))
            {
                reloadAt = rig.Runtime.Clock.Time;
            }
        };
        rig.StepUntil(() => !double.IsNaN(reloadAt), maxSeconds: 30);

        Assert.Equal(1, rig.Wrapper.interstitialRetryAttempt);
        Assert.InRange(reloadAt - failedAt, 2.0, 2.0 + (2 * Frame));
    }

    [Fact]
    public void Both_interstitial_units_share_one_counter_and_every_reload_loads_both()
    {
        using var rig = new AdsRig(fill: 0, latency: 0);
        var loads = new List<(double Time, string Unit)>();
        rig.Ads.LoadStarted += (format, unit) =>
        {
            if (format == AdFormat.Interstitial)
            {
                loads.Add((rig.Runtime.Clock.Time, unit));
            }
        };

        // Stops at the start of the fourth round's loads, before their failures have been
        // reported. That is why the failure lines are awaited separately further down.
        rig.StepUntil(() => loads.Count == 8, maxSeconds: 100);

        // Four rounds: each round loads unit 0 and unit 1 in the same frame, and each counts once.
        for (var round = 0; round < 4; round++)
        {
            Assert.Equal(rig.Unit0, loads[2 * round].Unit);
            Assert.Equal(rig.Unit1, loads[(2 * round) + 1].Unit);
            Assert.Equal(loads[2 * round].Time, loads[(2 * round) + 1].Time);
        }

        rig.StepUntil(() => rig.Count("Interstitial failed to load with error code: NoFill") == 8, maxSeconds: 100);
        // Eight failures but a counter of 4: it advances once per round, not once per unit.
        // Counting both units would make the back-off grow twice as fast.
        Assert.Equal(4, rig.Wrapper.interstitialRetryAttempt);
        Assert.True(rig.Wrapper.IsCallPending(nameof(AdsManager.LoadInterstitial)));

        // One reload per format is waiting: interstitial, rewarded, rewarded interstitial.
        Assert.Equal(3, rig.Runtime.PendingCallCount);
    }

    [Fact]
    public void An_hour_of_failing_loads_leaves_a_bounded_number_of_loads_and_log_lines()
    {
        using var rig = new AdsRig(fill: 0, latency: 0);
        // The limit checked in this loop is two loads per round, with slack. After one minute,
        // rounds at 0, 2, 6, 14 and 30 s make 10 loads against a limit of 14; after the last
        // minute the limit is 132 against about 122.
        for (var minute = 0; minute < 60; minute++)
        {
            rig.Host.StepSeconds(60);

            // Checked every minute: doubling reloads would blow through this long before the hour is up.
            Assert.True(rig.Ads.LoadCount(AdFormat.Interstitial) <= 2 * (6 + minute + 1), $"interstitial loads grew to {rig.Ads.LoadCount(AdFormat.Interstitial)} by minute {minute + 1}");
            Assert.True(rig.Runtime.PendingCallCount <= 3, $"{rig.Runtime.PendingCallCount} reloads pending at minute {minute + 1}");
        }

        var loads = rig.Ads.LoadCount(AdFormat.Interstitial);
        var failures = rig.Count("Interstitial failed to load with error code: NoFill");
        _output.WriteLine($"one hour of failing loads: {loads} interstitial loads, {failures} interstitial failure lines, " +
            $"{rig.Ads.LoadCount(AdFormat.Rewarded)} rewarded loads, {rig.Ads.LoadCount(AdFormat.RewardedInterstitial)} rewarded-interstitial loads, " +
            $"{rig.Ads.LoadCount(AdFormat.Banner)} banner loads, {rig.Log.Messages.Count} log lines in all");

        // 2+4+8+16+32 = 62 s, then a round every 64 s: 6 + 55 rounds of two loads in the hour.
        Assert.InRange(loads, 118, 124);
        // Equal only if no load is in flight when the hour ends. The last round starts near 3582 s
        // and the next is due near 3646 s, so its failures are already logged.
        Assert.Equal(loads, failures);
        Assert.True(rig.Log.Messages.Count < 1000);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowRewardedAd_raises_both_flags_whether_or_not_a_video_is_ready(bool ready)
    {
        using var rig = new AdsRig(fill: ready ? 1 : 0, latency: 0.5);
        // Waits for the outcome of the first rewarded load, whichever it is, so that "not ready"
        // means a load that failed and not one still running.
        rig.StepUntil(() => rig.Count(ready ? "Rewarded ad loaded" : "Rewarded ad failed to load with error code: NoFill") == 1, maxSeconds: 10);

        rig.Wrapper.ShowRewardedAd();

        Assert.True(rig.Wrapper.RewardLevel);
        Assert.True(rig.Wrapper.RewardShip);
        // Only the full-screen video depends on a loaded ad; the two flags above do not.
        Assert.Equal(ready, rig.Ads.IsShowingFullScreen);
    }

    [Fact]
    public void The_later_reward_notification_changes_no_flag()
    {
        using var rig = new AdsRig(fill: 1, latency: 0.5);
        rig.StepUntil(() => rig.Ads.IsReady(AdFormat.Rewarded, rig.Wrapper.RewardedAdUnitId), maxSeconds: 10);
        rig.Wrapper.ShowRewardedAd();

        // The offers clear their flag in the same call; the reward that arrives later must not raise it again.
        rig.Wrapper.RewardLevel = false;
        rig.Wrapper.RewardShip = false;
        rig.StepUntil(() => rig.Count("Rewarded ad dismissed") == 1, maxSeconds: 60);

        // Proves the reward really arrived. Without this check the two flags could be false merely
        // because no notification came.
        Assert.Equal(1, rig.Count("Rewarded ad received reward"));
        Assert.False(rig.Wrapper.RewardLevel);
        Assert.False(rig.Wrapper.RewardShip);
    }

    [Fact]
    public void A_rewarded_video_logs_displayed_revenue_reward_and_dismissed_in_that_order_then_reloads()
    {
        using var rig = new AdsRig(fill: 1, latency: 0.5);
        rig.StepUntil(() => rig.Ads.IsReady(AdFormat.Rewarded, rig.Wrapper.RewardedAdUnitId), maxSeconds: 10);
        var loadsBefore = rig.Ads.LoadCount(AdFormat.Rewarded);
        rig.Wrapper.ShowRewardedAd();
        rig.StepUntil(() => rig.Count("Rewarded ad dismissed") == 1, maxSeconds: 60);

        // "Rewarded ad loaded" is left out because it belongs to loading, not showing, and the
        // reload after dismissal could add another one.
        var lines = rig.Log.Messages.Where(m => m.StartsWith("Rewarded ad ", StringComparison.Ordinal) && m != "Rewarded ad loaded").ToList();
        Assert.Equal(new[] { "Rewarded ad displayed", "Rewarded ad revenue paid", "Rewarded ad received reward", "Rewarded ad dismissed" }, lines);
        // The reload has already started by the frame in which the dismissal is logged; its result
        // is not awaited.
        Assert.Equal(loadsBefore + 1, rig.Ads.LoadCount(AdFormat.Rewarded));
    }

    [Fact]
    public void ShowInterstitial_shows_nothing_while_unit_0_is_not_ready_even_if_unit_1_is()
    {
        using var rig = new AdsRig(fill: 1, latency: 0.5);
        rig.StepUntil(() => rig.Ads.IsReady(AdFormat.Interstitial, rig.Unit0) && rig.Ads.IsReady(AdFormat.Interstitial, rig.Unit1), maxSeconds: 10);
        rig.Wrapper.ShowInterstitial();
        rig.StepUntil(() => rig.Count("Interstitial dismissed") == 1, maxSeconds: 30);
        // Unit 0 was used up and its reload needs 0.5 s, so at this moment unit 0 is empty while
        // unit 1 is still loaded. Stepping further before the second show would lose that state.
        Assert.False(rig.Ads.IsReady(AdFormat.Interstitial, rig.Unit0));

        rig.Wrapper.ShowInterstitial();

        Assert.False(rig.Ads.IsShowingFullScreen);
        Assert.True(rig.Ads.IsReady(AdFormat.Interstitial, rig.Unit1));
    }

    [Fact]
    public void Every_paid_impression_is_appended_to_the_attribution_file()
    {
        using var rig = new AdsRig(fill: 1, latency: 0.5);
        rig.StepUntil(() => rig.Ads.IsReady(AdFormat.Interstitial, rig.Unit0), maxSeconds: 10);
        rig.Wrapper.ShowInterstitial();
        rig.Wrapper.ShowBanner();
        rig.StepUntil(() => rig.Count("Interstitial dismissed") == 1, maxSeconds: 30);

        var lines = File.ReadAllLines(Path.Combine(rig.Dir, "attribution.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // One line for the interstitial and one for the banner. Ads that are loaded but not shown
        // add nothing.
        Assert.Equal(2, lines.Count);
        var interstitial = Assert.Single(lines, l => l.GetProperty("unit").GetString() == rig.Unit0);
        Assert.Equal(rig.Wrapper.RevenueSource, interstitial.GetProperty("source").GetString());
        Assert.Equal("USD", interstitial.GetProperty("currency").GetString());
        Assert.Equal("Broadside House Ads", interstitial.GetProperty("network").GetString());
        Assert.Equal(JsonValueKind.Null, interstitial.GetProperty("placement").ValueKind);
        Assert.InRange(interstitial.GetProperty("revenue").GetDouble(), 0.0001, 1.0);
        Assert.Equal("sandbox", interstitial.GetProperty("environment").GetString());
        Assert.Single(lines, l => l.GetProperty("unit").GetString() == rig.Wrapper.BannerAdUnitId);
    }

    [Fact]
    public void A_second_wrapper_removes_itself_and_the_first_keeps_working()
    {
        using var rig = new AdsRig(fill: 1, latency: 0.5);
        rig.Host.StepFrames(2);
        var first = rig.Wrapper;

        // Runs the scene's registered builder again, which adds a second AdsManager object beside
        // the first.
        rig.Runtime.LoadScene("Loading");
        rig.Host.StepFrames(2);

        Assert.Same(first, rig.FindWrapper());
        Assert.Same(first, AdsManager.Instance);
        Assert.Single(rig.Runtime.Roots, r => r.Name == "AdsManager");
        rig.StepUntil(() => rig.Ads.IsReady(AdFormat.Rewarded, first.RewardedAdUnitId), maxSeconds: 10);
        // One initialisation line in the whole log shows that the second wrapper did not start the
        // service again before it was removed.
        Assert.Equal(1, rig.Count("Advertising service initialized"));
    }
}
