using Broadside.Platform;
using Broadside.Platform.Ads;
using Broadside.Platform.Analytics;
using Broadside.Platform.Runtime;

namespace Broadside.Services;

/// <summary>
/// The game's one wrapper around the advertising service: starts it, keeps the five formats loaded with
/// back-off retries, gives the screens their show and hide operations, raises the reward flags the rewarded
/// offers read, and hands every paid impression's revenue to the attribution service. Lives in "Loading",
/// survives scene loads and removes later duplicates.
/// </summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>The run's advertising wrapper: the first one created stays.</summary>
    public static AdsManager? Instance => SingleInstance<AdsManager>();

    // Configuration of the build, filled from the services settings by the scene.
    public string ServiceKey = ServiceSettings.Defaults.ServiceKey;
    public string InterstitialAdUnitId = ServiceSettings.Defaults.InterstitialUnitId;
    public string InterstitialAdUnitId1 = ServiceSettings.Defaults.InterstitialUnitId1;
    public string RewardedAdUnitId = ServiceSettings.Defaults.RewardedUnitId;
    public string RewardedInterstitialAdUnitId = ServiceSettings.Defaults.RewardedInterstitialUnitId;
    public string BannerAdUnitId = ServiceSettings.Defaults.BannerUnitId;
    public string MRecAdUnitId = ServiceSettings.Defaults.MRecUnitId;
    public string AttributionAppToken = ServiceSettings.Defaults.AttributionAppToken;
    public string RevenueSource = ServiceSettings.Defaults.RevenueSource;

    /// <summary>Demo status label of the rewarded interstitial; receives "Ad not ready".</summary>
    public string rewardedInterstitialStatusText = string.Empty;

    public bool isBannerShowing;
    public bool isMRecShowing;
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public int rewardedInterstitialRetryAttempt;

    /// <summary>Raised by every rewarded request; read and cleared by the level chooser.</summary>
    public bool RewardLevel;

    /// <summary>Raised by every rewarded request; read and cleared by the ship garage.</summary>
    public bool RewardShip;

    /// <summary>True while an interstitial or a rewarded video covers the window.</summary>
    public bool IsFullScreenAdUp => _ads is { IsShowingFullScreen: true };

    private Action? _owedGrant;
    private bool _owedRewardReceived;

    private LocalAdService? _ads;
    private AttributionService? _attribution;

    /// <summary>A wrapper configured from the services settings.</summary>
    public static AdsManager From(ServiceSettings s) => new()
    {
        ServiceKey = s.ServiceKey,
        InterstitialAdUnitId = s.InterstitialUnitId,
        InterstitialAdUnitId1 = s.InterstitialUnitId1,
        RewardedAdUnitId = s.RewardedUnitId,
        RewardedInterstitialAdUnitId = s.RewardedInterstitialUnitId,
        BannerAdUnitId = s.BannerUnitId,
        MRecAdUnitId = s.MRecUnitId,
        AttributionAppToken = s.AttributionAppToken,
        RevenueSource = s.RevenueSource,
    };

    // The services are taken at creation, so a request that arrives before this wrapper's start (a screen
    // created in the same scene load) reaches the service, which answers it as it stands.
    protected override void OnCreate()
    {
        if (ClaimSingleInstance())
        {
            _ads = Runtime.GetService<LocalAdService>();
            _attribution = Runtime.GetService<AttributionService>();
        }
    }

    protected override void OnStart()
    {
        if (_ads is null)
        {
            Log.Error("AdsManager: no advertising service is registered; ads are off for this run");
            return;
        }

        // No demo controls in the game's scenes; the toggles below are what they would call.
        _ads.Initialized += OnSdkInitializedEvent;
        _ads.SetServiceKey(ServiceKey);
        _ads.Initialize();
    }

    protected override void OnRemoved()
    {
        if (_ads is null)
        {
            return;
        }

        _ads.Initialized -= OnSdkInitializedEvent;
        Unbind(_ads.Interstitials);
        Unbind(_ads.Rewarded);
        Unbind(_ads.RewardedInterstitials);
        Unbind(_ads.Banners);
        Unbind(_ads.MRecs);
    }

    private void OnSdkInitializedEvent()
    {
        Log.Info("Advertising service initialized");
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeRewardedInterstitialAds();
        InitializeBannerAds();
        InitializeMRecAds();
        _attribution?.Start(AttributionAppToken, AttributionEnvironment.Sandbox);
    }

    // ---- interstitials -------------------------------------------------------------------------------

    private void InitializeInterstitialAds()
    {
        var e = _ads!.Interstitials;
        e.Loaded += OnInterstitialLoadedEvent;
        e.LoadFailed += OnInterstitialLoadFailedEvent;
        e.DisplayFailed += InterstitialFailedToDisplayEvent;
        e.Hidden += OnInterstitialDismissedEvent;
        e.RevenuePaid += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    /// <summary>Loads both interstitial units; they share one retry counter.</summary>
    public void LoadInterstitial()
    {
        if (_ads is null)
        {
            return;
        }

        _ads.Load(AdFormat.Interstitial, InterstitialAdUnitId);
        _ads.Load(AdFormat.Interstitial, InterstitialAdUnitId1);
    }

    /// <summary>Shows interstitial unit 0 when it is ready; otherwise nothing.</summary>
    public void ShowInterstitial()
    {
        if (_ads is not null && _ads.IsReady(AdFormat.Interstitial, InterstitialAdUnitId))
        {
            _ads.Show(AdFormat.Interstitial, InterstitialAdUnitId);
        }
    }

    /// <summary>Shows interstitial unit 1 when it is ready; otherwise nothing.</summary>
    public void ShowInterstitial1()
    {
        if (_ads is not null && _ads.IsReady(AdFormat.Interstitial, InterstitialAdUnitId1))
        {
            _ads.Show(AdFormat.Interstitial, InterstitialAdUnitId1);
        }
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial loaded");
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError errorInfo)
    {
        // Both units load together, so both fail together: a reload already waiting covers this failure
        // too. Counting it and scheduling another would double the pending reloads every round.
        if (IsCallPending(nameof(LoadInterstitial)))
        {
            Log.Info("Interstitial failed to load with error code: " + errorInfo.CodeName);
            return;
        }

        interstitialRetryAttempt++;
        Log.Info("Interstitial failed to load with error code: " + errorInfo.CodeName);
        CallLater(nameof(LoadInterstitial), BackOffSeconds(interstitialRetryAttempt));
    }

    private void InterstitialFailedToDisplayEvent(AdError errorInfo, AdInfo adInfo)
    {
        Log.Info("Interstitial failed to display with error code: " + errorInfo.CodeName);
        LoadInterstitial();
    }

    private void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial dismissed");
        LoadInterstitial();
    }

    private void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial revenue paid");
        TrackAdRevenue(adInfo);
    }

    // ---- rewarded video ------------------------------------------------------------------------------

    private void InitializeRewardedAds()
    {
        var e = _ads!.Rewarded;
        e.Loaded += OnRewardedAdLoadedEvent;
        e.LoadFailed += OnRewardedAdLoadFailedEvent;
        e.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        e.Displayed += OnRewardedAdDisplayedEvent;
        e.Clicked += OnRewardedAdClickedEvent;
        e.Hidden += OnRewardedAdDismissedEvent;
        e.RewardReceived += OnRewardedAdReceivedRewardEvent;
        e.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => _ads?.Load(AdFormat.Rewarded, RewardedAdUnitId);

    /// <summary>Shows the rewarded video when one is ready, then raises both reward flags in every case.</summary>
    public void ShowRewardedAd()
    {
        if (_ads is not null && _ads.IsReady(AdFormat.Rewarded, RewardedAdUnitId))
        {
            _ads.Show(AdFormat.Rewarded, RewardedAdUnitId);
        }

        RewardLevel = true;
        RewardShip = true;
    }

    /// <summary>
    /// Shows the rewarded video for a reward owed only once it is watched: <paramref name="grant"/> runs once,
    /// when the video closes after reporting its reward. A video closed before that, one that fails to show,
    /// or none ready grants nothing. Returns whether a video started.
    /// </summary>
    public bool ShowRewardedVideo(Action grant)
    {
        if (_ads is null || !_ads.IsReady(AdFormat.Rewarded, RewardedAdUnitId) || _ads.IsShowingFullScreen)
        {
            Log.Info("Rewarded video not ready: nothing is granted");
            return false;
        }

        _owedGrant = grant;
        _owedRewardReceived = false;
        _ads.Show(AdFormat.Rewarded, RewardedAdUnitId);
        return true;
    }

    /// <summary>True while a video started by <see cref="ShowRewardedVideo"/> has not closed yet.</summary>
    public bool IsRewardOwed => _owedGrant is not null;

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError errorInfo)
    {
        rewardedRetryAttempt++;
        Log.Info("Rewarded ad failed to load with error code: " + errorInfo.CodeName);
        CallLater(nameof(LoadRewardedAd), BackOffSeconds(rewardedRetryAttempt));
    }

    private void OnRewardedAdFailedToDisplayEvent(AdError errorInfo, AdInfo adInfo)
    {
        Log.Info("Rewarded ad failed to display with error code: " + errorInfo.CodeName);
        _owedGrant = null;
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded ad displayed");

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded ad clicked");

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad dismissed");
        var grant = _owedGrant;
        var earned = _owedRewardReceived;
        _owedGrant = null;
        _owedRewardReceived = false;
        if (grant is not null)
        {
            if (earned)
            {
                grant();
            }
            else
            {
                Log.Info("Rewarded video closed before its reward: nothing is granted");
            }
        }

        LoadRewardedAd();
    }

    // Offers granted at request (the garage's, the level chooser's) were granted already; a video owed by
    // ShowRewardedVideo is granted when it closes, so the game does not resume behind it.
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Log.Info("Rewarded ad received reward");
        if (_owedGrant is not null)
        {
            _owedRewardReceived = true;
        }
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad revenue paid");
        TrackAdRevenue(adInfo);
    }

    // ---- rewarded interstitial -----------------------------------------------------------------------

    private void InitializeRewardedInterstitialAds()
    {
        var e = _ads!.RewardedInterstitials;
        e.Loaded += OnRewardedInterstitialAdLoadedEvent;
        e.LoadFailed += OnRewardedInterstitialAdLoadFailedEvent;
        e.DisplayFailed += OnRewardedInterstitialAdFailedToDisplayEvent;
        e.Displayed += OnRewardedInterstitialAdDisplayedEvent;
        e.Clicked += OnRewardedInterstitialAdClickedEvent;
        e.Hidden += OnRewardedInterstitialAdDismissedEvent;
        e.RewardReceived += OnRewardedInterstitialAdReceivedRewardEvent;
        e.RevenuePaid += OnRewardedInterstitialAdRevenuePaidEvent;
        LoadRewardedInterstitialAd();
    }

    public void LoadRewardedInterstitialAd() => _ads?.Load(AdFormat.RewardedInterstitial, RewardedInterstitialAdUnitId);

    /// <summary>Shows the rewarded interstitial when ready; otherwise writes "Ad not ready" to its status label. Raises no flag.</summary>
    public void ShowRewardedInterstitialAd()
    {
        if (_ads is not null && _ads.IsReady(AdFormat.RewardedInterstitial, RewardedInterstitialAdUnitId))
        {
            _ads.Show(AdFormat.RewardedInterstitial, RewardedInterstitialAdUnitId);
        }
        else
        {
            rewardedInterstitialStatusText = "Ad not ready";
        }
    }

    private void OnRewardedInterstitialAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded interstitial ad loaded");
        rewardedInterstitialRetryAttempt = 0;
    }

    private void OnRewardedInterstitialAdLoadFailedEvent(string adUnitId, AdError errorInfo)
    {
        rewardedInterstitialRetryAttempt++;
        Log.Info("Rewarded interstitial ad failed to load with error code: " + errorInfo.CodeName);
        CallLater(nameof(LoadRewardedInterstitialAd), BackOffSeconds(rewardedInterstitialRetryAttempt));
    }

    private void OnRewardedInterstitialAdFailedToDisplayEvent(AdError errorInfo, AdInfo adInfo)
    {
        Log.Info("Rewarded interstitial ad failed to display with error code: " + errorInfo.CodeName);
        LoadRewardedInterstitialAd();
    }

    private void OnRewardedInterstitialAdDisplayedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded interstitial ad displayed");

    private void OnRewardedInterstitialAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded interstitial ad clicked");

    private void OnRewardedInterstitialAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded interstitial ad dismissed");
        LoadRewardedInterstitialAd();
    }

    private void OnRewardedInterstitialAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo) =>
        Log.Info("Rewarded interstitial ad received reward");

    private void OnRewardedInterstitialAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded interstitial ad revenue paid");
        TrackAdRevenue(adInfo);
    }

    // ---- banner --------------------------------------------------------------------------------------

    private void InitializeBannerAds()
    {
        var e = _ads!.Banners;
        e.Loaded += OnBannerAdLoadedEvent;
        e.LoadFailed += OnBannerAdLoadFailedEvent;
        e.Clicked += OnBannerAdClickedEvent;
        e.RevenuePaid += OnBannerAdRevenuePaidEvent;
        _ads.CreateBanner(BannerAdUnitId, AdPosition.TopCenter);
        _ads.SetBannerBackgroundColor(BannerAdUnitId, ColorF.Black);
    }

    /// <summary>Shows the banner; nothing in the game hides it again.</summary>
    public void ShowBanner() => _ads?.ShowBanner(BannerAdUnitId);

    /// <summary>Demo toggle: hides the banner when <see cref="isBannerShowing"/>, shows it otherwise.</summary>
    public void ToggleBannerVisibility()
    {
        if (isBannerShowing)
        {
            _ads?.HideBanner(BannerAdUnitId);
        }
        else
        {
            _ads?.ShowBanner(BannerAdUnitId);
        }

        isBannerShowing = !isBannerShowing;
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Banner ad loaded");

    // Banners are reloaded by the service itself.
    private void OnBannerAdLoadFailedEvent(string adUnitId, AdError errorInfo) =>
        Log.Info("Banner ad failed to load with error code: " + errorInfo.CodeName);

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Banner ad clicked");

    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Banner ad revenue paid");
        TrackAdRevenue(adInfo);
    }

    // ---- medium rectangle ----------------------------------------------------------------------------

    private void InitializeMRecAds()
    {
        var e = _ads!.MRecs;
        e.Loaded += OnMRecAdLoadedEvent;
        e.LoadFailed += OnMRecAdLoadFailedEvent;
        e.Clicked += OnMRecAdClickedEvent;
        e.RevenuePaid += OnMRecAdRevenuePaidEvent;
        _ads.CreateMRec(MRecAdUnitId, AdPosition.BottomLeft);
    }

    /// <summary>Shows the medium rectangle.</summary>
    public void showMrec() => _ads?.ShowMRec(MRecAdUnitId);

    /// <summary>Hides the medium rectangle.</summary>
    public void HideMrec() => _ads?.HideMRec(MRecAdUnitId);

    /// <summary>Demo toggle for the medium rectangle, like <see cref="ToggleBannerVisibility"/>.</summary>
    public void ToggleMRecVisibility()
    {
        if (isMRecShowing)
        {
            _ads?.HideMRec(MRecAdUnitId);
        }
        else
        {
            _ads?.ShowMRec(MRecAdUnitId);
        }

        isMRecShowing = !isMRecShowing;
    }

    private void OnMRecAdLoadedEvent(string adUnitId, AdInfo adInfo) => Log.Info("MRec ad loaded");

    private void OnMRecAdLoadFailedEvent(string adUnitId, AdError errorInfo) =>
        Log.Info("MRec ad failed to load with error code: " + errorInfo.CodeName);

    private void OnMRecAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("MRec ad clicked");

    private void OnMRecAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("MRec ad revenue paid");
        TrackAdRevenue(adInfo);
    }

    // ---- revenue -------------------------------------------------------------------------------------

    private void TrackAdRevenue(AdInfo adInfo) =>
        _attribution?.TrackAdRevenue(new AdRevenueRecord(RevenueSource, adInfo.Revenue, "USD", adInfo.NetworkName, adInfo.UnitId, adInfo.Placement));

    /// <summary>2 to the power min(6, attempts) seconds: 2, 4, 8, 16, 32, then 64.</summary>
    internal static float BackOffSeconds(int attempts) => (float)Math.Pow(2, Math.Min(6, attempts));

    private void Unbind(AdEvents e)
    {
        e.Loaded -= OnInterstitialLoadedEvent;
        e.LoadFailed -= OnInterstitialLoadFailedEvent;
        e.DisplayFailed -= InterstitialFailedToDisplayEvent;
        e.Hidden -= OnInterstitialDismissedEvent;
        e.RevenuePaid -= OnInterstitialRevenuePaidEvent;
        e.Loaded -= OnRewardedAdLoadedEvent;
        e.LoadFailed -= OnRewardedAdLoadFailedEvent;
        e.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        e.Displayed -= OnRewardedAdDisplayedEvent;
        e.Clicked -= OnRewardedAdClickedEvent;
        e.Hidden -= OnRewardedAdDismissedEvent;
        e.RewardReceived -= OnRewardedAdReceivedRewardEvent;
        e.RevenuePaid -= OnRewardedAdRevenuePaidEvent;
        e.Loaded -= OnRewardedInterstitialAdLoadedEvent;
        e.LoadFailed -= OnRewardedInterstitialAdLoadFailedEvent;
        e.DisplayFailed -= OnRewardedInterstitialAdFailedToDisplayEvent;
        e.Displayed -= OnRewardedInterstitialAdDisplayedEvent;
        e.Clicked -= OnRewardedInterstitialAdClickedEvent;
        e.Hidden -= OnRewardedInterstitialAdDismissedEvent;
        e.RewardReceived -= OnRewardedInterstitialAdReceivedRewardEvent;
        e.RevenuePaid -= OnRewardedInterstitialAdRevenuePaidEvent;
        e.Loaded -= OnBannerAdLoadedEvent;
        e.LoadFailed -= OnBannerAdLoadFailedEvent;
        e.Clicked -= OnBannerAdClickedEvent;
        e.RevenuePaid -= OnBannerAdRevenuePaidEvent;
        e.Loaded -= OnMRecAdLoadedEvent;
        e.LoadFailed -= OnMRecAdLoadFailedEvent;
        e.Clicked -= OnMRecAdClickedEvent;
        e.RevenuePaid -= OnMRecAdRevenuePaidEvent;
    }
}
