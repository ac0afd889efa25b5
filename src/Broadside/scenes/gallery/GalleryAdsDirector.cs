/*
 * Runs the gallery's advertising demo as one endless sequence over the ad service and the live
 * `AdsManager`. `OnStart` looks up the service, subscribes to its reward events and starts
 * `Cycle`; without a service it logs an error and nothing runs. Each pass waits for the
 * full-screen units to fill, shows the banner and medium rectangle, then plays four full-screen
 * ads one after another. `OnReward` runs outside that sequence and reports back to it through
 * `_rewarded`.
 */
using Broadside.Platform.Ads;
using Broadside.Platform.Runtime;
using Broadside.Platform.Time;
using Broadside.Services;

namespace Broadside.Scenes.Gallery;

/// <summary>Cycles banner, medium rectangle, both interstitials, rewarded video and rewarded interstitial, then hides them.</summary>
public sealed class GalleryAdsDirector : Behaviour
{
    /// <summary>Seconds the close button stays offered before the gallery closes the ad itself.</summary>
    public const double CloseAfterSeconds = 2.0;

    /// <summary>
    /// Null until `OnStart` finds the service; `OnRemoved` relies on that to know whether there are
    /// subscriptions to undo.
    /// </summary>
    private LocalAdService? _ads;
    /// <summary>
    /// Cleared before each full-screen unit and set by `OnReward`, so it speaks only for the unit
    /// now playing.
    /// </summary>
    private bool _rewarded;

    /// <summary>Completed cycles through every format.</summary>
    public int Cycles { get; private set; }

    /// <summary>Reward notifications received while the gallery ran.</summary>
    public int RewardsSeen { get; private set; }

    protected override void OnStart()
    {
        Clock.Scale = 1f;
        _ads = Runtime.GetService<LocalAdService>();
        if (_ads is null)
        {
            Log.Error("gallery: no advertising service is registered");
            return;
        }

        _ads.Rewarded.RewardReceived += OnReward;
        _ads.RewardedInterstitials.RewardReceived += OnReward;
        StartSequence(Cycle());
    }

    /// <summary>
    /// Unhooks the same two handlers, otherwise the service's events would keep this object
    /// referenced and counting rewards after its removal.
    /// </summary>
    protected override void OnRemoved()
    {
        if (_ads is not null)
        {
            _ads.Rewarded.RewardReceived -= OnReward;
            _ads.RewardedInterstitials.RewardReceived -= OnReward;
        }
    }

    private void OnReward(string unitId, AdReward reward, AdInfo info)
    {
        _rewarded = true;
        RewardsSeen++;
        Log.Info($"gallery: reward notification received ({reward.Amount} {reward.Label})");
    }

    /// <summary>
    /// Looks up the wrapper afresh on each pass and ends for good if it is gone.
    /// </summary>
    private IEnumerable<Wait> Cycle()
    {
        var ads = _ads!;
        while (true)
        {
            var wrapper = AdsManager.Instance;
            if (wrapper is null || !wrapper.IsAlive)
            {
                Log.Error("gallery: no advertising wrapper");
                yield break;
            }

            // Give the service time to initialise and fill every unit.
            for (var waited = 0.0; waited < 20.0 && !AllReady(ads, wrapper); waited += 0.25)
            {
                // At most 80 polls (80 x 0.25 = 20 seconds); after that the pass goes on even if
                // some units are still not ready.
                yield return Wait.Seconds(0.25);
            }

            Log.Info("gallery: banner");
            wrapper.ShowBanner();
            yield return Wait.Seconds(3);

            Log.Info("gallery: medium rectangle");
            wrapper.showMrec();
            yield return Wait.Seconds(3);
            wrapper.HideMrec();
            yield return Wait.Seconds(0.5);

            for (var unit = 0; unit < 4; unit++)
            {
                _rewarded = false;
                switch (unit)
                {
                    case 0:
                        Log.Info("gallery: interstitial");
                        wrapper.ShowInterstitial();
                        break;
                    case 1:
                        Log.Info("gallery: rewarded video");
                        wrapper.ShowRewardedAd();
                        break;
                    case 2:
                        Log.Info("gallery: rewarded interstitial");
                        wrapper.ShowRewardedInterstitialAd();
                        break;
                    default:
                        Log.Info("gallery: second interstitial");
                        wrapper.ShowInterstitial1();
                        break;
                }

                // The player may close it; otherwise the gallery does, a little after the close button appears.
                var offeredFor = 0.0;
                // The first check comes a frame after the show call; a unit not on screen by then
                // skips the loop.
                yield return Wait.NextFrame;
                while (ads.IsShowingFullScreen)
                {
                    // Counts only unbroken time with the close button offered, in unscaled
                    // seconds: at 60 frames a second, about 120 frames reach the limit.
                    offeredFor = ads.FullScreen.CloseAvailable ? offeredFor + Clock.UnscaledDelta : 0.0;
                    if (offeredFor >= CloseAfterSeconds)
                    {
                        ads.CloseFullScreen();
                    }

                    yield return Wait.NextFrame;
                }

                // Only units 1 and 2 pay rewards; a missing one is logged and the cycle continues.
                if (unit is 1 or 2 && !_rewarded)
                {
                    Log.Info("gallery: the video ended without a reward notification");
                }

                yield return Wait.Seconds(1);
            }

            // The banner has stayed requested since the start of the pass, through the full-screen
            // ads, and is hidden only here.
            ads.HideBanner(wrapper.BannerAdUnitId);
            ads.HideMRec(wrapper.MRecAdUnitId);
            Cycles++;
            Log.Info("gallery: every ad format shown and hidden");
            yield return Wait.Seconds(2);
        }
    }

    /// <summary>
    /// Covers the four full-screen units only, so the banner and medium rectangle are shown without
    /// a readiness check.
    /// </summary>
    private static bool AllReady(LocalAdService ads, AdsManager w) =>
        ads.IsReady(AdFormat.Interstitial, w.InterstitialAdUnitId)
        && ads.IsReady(AdFormat.Interstitial, w.InterstitialAdUnitId1)
        && ads.IsReady(AdFormat.Rewarded, w.RewardedAdUnitId)
        && ads.IsReady(AdFormat.RewardedInterstitial, w.RewardedInterstitialAdUnitId);
}
