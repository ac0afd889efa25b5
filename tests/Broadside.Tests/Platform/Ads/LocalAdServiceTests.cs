/*
 * Checks the local ad service through the whole life of an ad: load, show, countdown or video,
 * reward, click and close, and also banner views and their layout. Create builds a runtime with an
 * input state and an initialized service, and each test then moves time forward with the headless
 * host. Notifications arrive while frames are stepped, so a test subscribes first, calls the
 * service, steps, and only then looks at the result. Track writes event names into one shared
 * list, which turns the order of events into something a test can compare.
 */
using System.Numerics;
using Broadside.Platform.Ads;
using Broadside.Platform.Hosting;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Ads;

public sealed class LocalAdServiceTests
{
    private const string Unit = "0123456789abcdef";
    /// <summary>
    /// Event names in the order they were delivered. The test framework makes a new instance of the
    /// class for each test case, so the list starts empty every time.
    /// </summary>
    private readonly List<string> _seen = new();

    [Fact]
    public void A_load_completes_after_its_latency_and_is_notified_in_the_frame_step_not_during_the_call()
    {
        var (runtime, host, ads, _) = Create(new AdServiceOptions { LoadLatencySeconds = 1.0, NetworkName = "Test Network" });
        AdInfo? loaded = null;
        ads.Interstitials.Loaded += (unit, info) => loaded = info;

        ads.Load(AdFormat.Interstitial, Unit);
        Assert.Null(loaded);
        // The steps sit on both sides of the 1.0 s latency: at 0.9 s nothing may have arrived, and
        // at 1.1 s the ad must be ready.
        host.StepSeconds(0.9);
        Assert.Null(loaded);
        Assert.False(ads.IsReady(AdFormat.Interstitial, Unit));

        host.StepSeconds(0.2);
        Assert.NotNull(loaded);
        Assert.Equal(Unit, loaded!.UnitId);
        Assert.Equal("Test Network", loaded.NetworkName);
        Assert.True(loaded.Revenue > 0);
        Assert.True(ads.IsReady(AdFormat.Interstitial, Unit));
        Assert.Equal(1, ads.LoadCount(AdFormat.Interstitial));
        runtime.Shutdown();
    }

    [Fact]
    public void With_no_fill_a_load_fails_with_the_NoFill_code()
    {
        // A fill rate of zero makes the failure certain, so the test does not depend on chance.
        var (runtime, host, ads, _) = Create(new AdServiceOptions { FillRate = 0, LoadLatencySeconds = 0.5 });
        AdError? error = null;
        ads.Rewarded.LoadFailed += (_, e) => error = e;

        ads.Load(AdFormat.Rewarded, Unit);
        host.StepSeconds(0.6);

        Assert.Equal(AdErrorCode.NoFill, error!.Code);
        Assert.Equal("NoFill", error.CodeName);
        runtime.Shutdown();
    }

    [Fact]
    public void A_unit_that_is_loading_or_loaded_ignores_further_load_requests()
    {
        var (runtime, host, ads, _) = Create(new AdServiceOptions { LoadLatencySeconds = 0.5 });
        ads.Load(AdFormat.Interstitial, Unit);
        // This repeat comes while the unit is still loading; the one further down comes when it is
        // already loaded. Neither may raise the count above 1.
        ads.Load(AdFormat.Interstitial, Unit);
        host.StepSeconds(1);
        ads.Load(AdFormat.Interstitial, Unit);
        host.StepSeconds(1);

        Assert.Equal(1, ads.LoadCount(AdFormat.Interstitial));
        runtime.Shutdown();
    }

    [Fact]
    public void A_headless_interstitial_closes_itself_on_the_unscaled_clock_even_when_the_game_is_paused()
    {
        var (runtime, host, ads, _) = Create(new AdServiceOptions { LoadLatencySeconds = 0.1, AutoDismiss = true, InterstitialCloseDelaySeconds = 5 });
        Track(ads.Interstitials);
        ads.Load(AdFormat.Interstitial, Unit);
        host.StepSeconds(0.2);
        // At this scale the 5.1 s stepped below amount to about 0.0005 s of game time, so the ad
        // can only close if its countdown follows the unscaled clock.
        runtime.Clock.Scale = 0.0001f;

        ads.Show(AdFormat.Interstitial, Unit);
        Assert.True(ads.IsShowingFullScreen);
        // Showing an ad uses up its load: the unit stops being ready at once, while the ad is
        // still on screen.
        Assert.False(ads.IsReady(AdFormat.Interstitial, Unit));
        host.StepSeconds(4.9);
        Assert.True(ads.IsShowingFullScreen);
        host.StepSeconds(0.2);

        Assert.False(ads.IsShowingFullScreen);
        // The exact list also fixes the order and shows that each event came once, with the
        // revenue reported after the display and before the close.
        Assert.Equal(new[] { "Loaded", "Displayed", "RevenuePaid", "Hidden" }, _seen);
        runtime.Shutdown();
    }

    [Fact]
    public void A_rewarded_video_reports_its_reward_at_the_end_then_closes()
    {
        var (runtime, host, ads, _) = Create(new AdServiceOptions { LoadLatencySeconds = 0.1, AutoDismiss = true, VideoSeconds = 12 });
        Track(ads.Rewarded);
        ads.Load(AdFormat.Rewarded, Unit);
        host.StepSeconds(0.2);
        ads.Show(AdFormat.Rewarded, Unit, placement: "garage");
        // The video lasts 12 s, so 11.9 s is just short of the reward and the next 0.2 s goes past
        // it.
        host.StepSeconds(11.9);
        Assert.DoesNotContain("RewardReceived", _seen);

        host.StepSeconds(0.2);
        Assert.Equal(new[] { "Loaded", "Displayed", "RevenuePaid", "RewardReceived", "Hidden" }, _seen);
        runtime.Shutdown();
    }

    [Theory]
    [InlineData(false, AdErrorCode.AdNotReady)]
    [InlineData(true, AdErrorCode.FullScreenAdAlreadyShowing)]
    public void A_show_that_cannot_happen_fails_with_a_display_error(bool anotherShowing, AdErrorCode expected)
    {
        var (runtime, host, ads, _) = Create(new AdServiceOptions { LoadLatencySeconds = 0.1 });
        ads.Load(AdFormat.Interstitial, "aaaaaaaaaaaaaaaa");
        ads.Load(AdFormat.Interstitial, Unit);
        host.StepSeconds(0.2);
        // A first ad is put up in both branches. The flag decides what is asked for next: a loaded
        // unit, refused because an ad is already showing, or a unit that was never loaded, refused
        // as not ready.
        if (anotherShowing)
        {
            ads.Show(AdFormat.Interstitial, "aaaaaaaaaaaaaaaa");
        }
        else
        {
            ads.Show(AdFormat.Interstitial, Unit);
            host.StepFrames(1);
        }

        AdError? error = null;
        // Subscribing only now keeps the first show out of the result, so the error must come from
        // the second one. It is read after a frame has been stepped, since that is when
        // notifications are delivered.
        ads.Interstitials.DisplayFailed += (e, _) => error = e;
        ads.Show(AdFormat.Interstitial, anotherShowing ? Unit : "ffffffffffffffff");
        host.StepFrames(1);

        Assert.Equal(expected, error?.Code);
        runtime.Shutdown();
    }

    [Fact]
    public void In_a_window_the_close_button_works_only_once_the_countdown_is_over_and_takes_the_click()
    {
        // AutoDismiss is not set here, so the ad stays up after its countdown until someone closes
        // it.
        var (runtime, host, ads, input) = Create(new AdServiceOptions { LoadLatencySeconds = 0.1, InterstitialCloseDelaySeconds = 5 });
        Track(ads.Interstitials);
        Track(ads.Banners);
        ads.CreateBanner("bbbbbbbbbbbbbbbb", AdPosition.TopCenter);
        ads.ShowBanner("bbbbbbbbbbbbbbbb");
        ads.Load(AdFormat.Interstitial, Unit);
        host.StepSeconds(0.3);
        ads.Show(AdFormat.Interstitial, Unit);
        host.StepFrames(1);
        // The point comes from the same layout code and the service's own viewport, so the test
        // follows the button if the layout changes.
        var close = AdLayout.CloseButton(ads.Viewport).Centre;

        // Only a few frames of the 5 s countdown have passed, so this click must do nothing.
        Click(host, input, close);
        Assert.True(ads.IsShowingFullScreen);

        // The banner sits under the full-window ad: a click there must not reach it.
        Click(host, input, new Vector2(640, 40));
        Assert.DoesNotContain("Clicked", _seen);

        host.StepSeconds(5);
        // The countdown is over by now, yet the ad is still up: its end only enables the button.
        Assert.True(ads.IsShowingFullScreen);
        Click(host, input, close);
        Assert.False(ads.IsShowingFullScreen);
        Assert.Contains("Hidden", _seen);

        // The same point as before now reaches the banner, so the earlier silence was due to the
        // ad on top.
        Click(host, input, new Vector2(640, 40));
        Assert.Contains("Clicked", _seen);
        runtime.Shutdown();
    }

    [Fact]
    public void A_banner_loads_itself_when_created_and_is_paid_for_once_it_is_shown()
    {
        var (runtime, host, ads, _) = Create(new AdServiceOptions { LoadLatencySeconds = 0.5 });
        Track(ads.Banners);
        ads.CreateBanner(Unit, AdPosition.TopCenter);
        host.StepSeconds(1);
        Assert.Equal(new[] { "Loaded" }, _seen);
        Assert.False(ads.IsViewVisible(AdFormat.Banner, Unit));

        ads.ShowBanner(Unit);
        // The second call must not be paid for again; the list below allows just one RevenuePaid.
        ads.ShowBanner(Unit);
        host.StepFrames(2);
        Assert.True(ads.IsViewVisible(AdFormat.Banner, Unit));
        Assert.Equal(new[] { "Loaded", "RevenuePaid" }, _seen);

        ads.HideBanner(Unit);
        Assert.False(ads.IsViewVisible(AdFormat.Banner, Unit));
        runtime.Shutdown();
    }

    [Fact]
    public void A_medium_rectangle_that_fails_to_load_is_retried_by_the_service_itself()
    {
        // With no latency the first failure comes almost at once and the retry 30 s later: one
        // failure is seen after 29 s and two after 31 s, without any call from the test.
        var options = new AdServiceOptions { FillRate = 0, LoadLatencySeconds = 0, ViewRetrySeconds = 30 };
        var (runtime, host, ads, _) = Create(options);
        Track(ads.MRecs);
        ads.CreateMRec(Unit, AdPosition.BottomLeft);
        host.StepSeconds(29);
        Assert.Equal(new[] { "LoadFailed" }, _seen);
        host.StepSeconds(2);
        Assert.Equal(new[] { "LoadFailed", "LoadFailed" }, _seen);
        runtime.Shutdown();
    }

    [Fact]
    public void Steady_frames_with_a_banner_and_a_full_window_ad_on_screen_allocate_nothing()
    {
        var (runtime, host, ads, _) = Create(new AdServiceOptions { LoadLatencySeconds = 0.1, InterstitialCloseDelaySeconds = 30 });
        ads.CreateBanner("bbbbbbbbbbbbbbbb", AdPosition.TopCenter);
        ads.ShowBanner("bbbbbbbbbbbbbbbb");
        ads.Load(AdFormat.Interstitial, Unit);
        host.StepSeconds(0.5);
        ads.Show(AdFormat.Interstitial, Unit);
        host.StepSeconds(0.5);
        var views = new List<AdViewState>();
        // One frame as a game would run it, including the queries a renderer makes. The list of
        // views is handed in and reused, so reading them needs no new list.
        void Frame()
        {
            host.Step();
            ads.VisibleViews(views);
            _ = ads.FullScreen;
        }

        // These frames run before measuring starts, so that one-off allocations, such as a list
        // growing to its working size, are not counted.
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        Allocations.AssertSteadyFramesAllocateNothing(Frame, 120);
        // Guards the measurement: if the ad had closed on the way, the frames would have been
        // cheaper than the ones meant to be tested.
        Assert.True(ads.IsShowingFullScreen);
        runtime.Shutdown();
    }

    [Fact]
    public void Views_are_laid_out_at_their_anchors()
    {
        var viewport = new Vector2(1280, 720);
        var banner = AdLayout.View(viewport, AdFormat.Banner, AdPosition.TopCenter);
        var mrec = AdLayout.View(viewport, AdFormat.MediumRectangle, AdPosition.BottomLeft);

        Assert.Equal(0f, banner.Y);
        // Half of the 1280 wide viewport, so the middle of the banner lies on the middle of the
        // window.
        Assert.Equal(640f, banner.X + (banner.Width / 2));
        Assert.Equal(0f, mrec.X);
        Assert.Equal(720f, mrec.Y + mrec.Height);
    }

    /// <summary>
    /// Queues a press and a release at one point, then steps three frames so that the service reads
    /// them and delivers what follows. Tests can therefore check the outcome straight after the
    /// call.
    /// </summary>
    private static void Click(HeadlessHost host, InputState input, Vector2 at)
    {
        input.InjectPress(at);
        input.InjectRelease(at);
        host.StepFrames(3);
    }

    /// <summary>
    /// Only the name of the event is kept, not the unit or format. When a test tracks two formats,
    /// both write into the same list.
    /// </summary>
    private void Track(AdEvents events)
    {
        events.Loaded += (_, _) => _seen.Add("Loaded");
        events.LoadFailed += (_, _) => _seen.Add("LoadFailed");
        events.DisplayFailed += (_, _) => _seen.Add("DisplayFailed");
        events.Displayed += (_, _) => _seen.Add("Displayed");
        events.Clicked += (_, _) => _seen.Add("Clicked");
        events.Hidden += (_, _) => _seen.Add("Hidden");
        events.RewardReceived += (_, _, _) => _seen.Add("RewardReceived");
        events.RevenuePaid += (_, _) => _seen.Add("RevenuePaid");
    }

    [Theory]
    [InlineData(Key.Escape, 1.0, true)]
    [InlineData(Key.Enter, 1.0, true)]
    [InlineData(Key.Escape, 6.0, false)]
    [InlineData(Key.Enter, 6.0, false)]
    public void Esc_or_Enter_closes_a_full_window_ad_once_its_close_button_shows_and_the_press_goes_no_further(Key key, double shownSeconds, bool staysOpen)
    {
        var (runtime, host, ads, input) = Create(new AdServiceOptions { LoadLatencySeconds = 0.1, InterstitialCloseDelaySeconds = 5 });
        var seenBelow = 0;
        // Order 20 runs after the service's 10 in the same stage, so the probe counts just the
        // presses the service leaves over. The count must be zero even when the ad stays open: a
        // press during the countdown is swallowed too.
        runtime.AddSystem(FrameStage.Input, new FrameProbe(() => seenBelow += input.KeyPresses(key)), 20); // a reader after the ad service
        ads.Load(AdFormat.Interstitial, "i");
        host.StepSeconds(0.3);
        ads.Show(AdFormat.Interstitial, "i");
        host.StepSeconds(shownSeconds);

        // The press is stamped 0.02 s ahead of the clock; the step and the further 0.1 s below
        // carry time past that stamp.
        input.InjectKey(key, runtime.Clock.UnscaledTime + 0.02);
        host.Step();
        host.StepSeconds(0.1);

        Assert.Equal(staysOpen, ads.IsShowingFullScreen);
        Assert.Equal(0, seenBelow);
    }

    /// <summary>
    /// Input runs at -50 and the ads at 10, so the service sees the presses of the current frame.
    /// The options are copied with a start-up latency of zero, whatever the caller set, and a
    /// single step is then enough to finish initialization.
    /// </summary>
    private static (GameRuntime, HeadlessHost, LocalAdService, InputState) Create(AdServiceOptions options)
    {
        var runtime = new GameRuntime(new EngineLog());
        var input = new InputState();
        runtime.AddSystem(FrameStage.Input, input, -50);
        var ads = new LocalAdService(runtime.Log, runtime.Clock, input, options with { InitLatencySeconds = 0 });
        runtime.AddSystem(FrameStage.Input, ads, 10);
        ads.Initialize();
        var host = new HeadlessHost(runtime);
        host.Step();
        Assert.True(ads.IsInitialized);
        return (runtime, host, ads, input);
    }
}
