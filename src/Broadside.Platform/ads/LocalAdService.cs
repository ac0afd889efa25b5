using System.Globalization;
using System.Numerics;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Platform.Time;

namespace Broadside.Platform.Ads;

/// <summary>
/// The platform's own advertising service, for a desktop game with no ad network: interstitial, rewarded,
/// rewarded-interstitial, banner and medium-rectangle units, each with load, is-ready and show. Loads complete
/// after a simulated latency with a configurable fill rate; every notification is queued and delivered on the
/// main thread from this system's frame step (input stage, after the input state), never from inside a call.
/// Full-window ads take the pointer: while <see cref="IsShowingFullScreen"/> is true the game should ignore
/// pointer input. All timing is on the unscaled clock, since an ad on screen does not pause with the game.
/// </summary>
public sealed class LocalAdService : IFrameSystem, IPointerOverlay
{
    private readonly EngineLog _log;
    private readonly GameClock _clock;
    private readonly InputState? _input;
    private readonly Random _random;
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    private readonly List<Unit> _unitList = new();
    private readonly Queue<AdNotification> _queue = new();
    private readonly AdEvents[] _events;
    private readonly int[] _loadCounts = new int[5];
    private readonly int[] _creativeCounters = new int[5];
    private string? _serviceKey;
    private double _initDue = double.PositiveInfinity;
    private bool _initNotified;
    private Unit? _showing;
    private AdInfo? _showingInfo;
    private double _shownAt;
    private bool _rewardSent;
    private bool _pressOnFullScreen;
    private Unit? _pressedView;

    /// <summary>Creates the service; <paramref name="input"/> supplies the clicks on close buttons and creatives.</summary>
    public LocalAdService(EngineLog log, GameClock clock, InputState? input, AdServiceOptions? options = null)
    {
        _log = log;
        _clock = clock;
        _input = input;
        Options = options ?? new AdServiceOptions();
        FillRate = Options.FillRate;
        LoadLatencySeconds = Options.LoadLatencySeconds;
        _random = new Random(unchecked((Options.Seed * 7919) + 17));
        _events = new AdEvents[5];
        for (var i = 0; i < _events.Length; i++)
        {
            _events[i] = new AdEvents((AdFormat)i);
        }
    }

    /// <summary>The options the service was made with.</summary>
    public AdServiceOptions Options { get; }

    /// <summary>Chance (0..1) that a load finds an ad; may be changed while running.</summary>
    public double FillRate { get; set; }

    /// <summary>Seconds a load takes; may be changed while running.</summary>
    public double LoadLatencySeconds { get; set; }

    /// <summary>True once the initialised notification has been delivered.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>True while an interstitial or rewarded ad covers the window; the game should take no pointer input then.</summary>
    public bool IsShowingFullScreen => _showing is not null;

    /// <summary>Window size in pixels, for hit-testing; the overlay keeps it current.</summary>
    public Vector2 Viewport { get; set; } = new(1280f, 720f);

    /// <summary>Interstitial notifications.</summary>
    public AdEvents Interstitials => _events[(int)AdFormat.Interstitial];

    /// <summary>Rewarded-video notifications.</summary>
    public AdEvents Rewarded => _events[(int)AdFormat.Rewarded];

    /// <summary>Rewarded-interstitial notifications.</summary>
    public AdEvents RewardedInterstitials => _events[(int)AdFormat.RewardedInterstitial];

    /// <summary>Banner notifications.</summary>
    public AdEvents Banners => _events[(int)AdFormat.Banner];

    /// <summary>Medium-rectangle notifications.</summary>
    public AdEvents MRecs => _events[(int)AdFormat.MediumRectangle];

    /// <summary>The initialised notification.</summary>
    public event Action? Initialized;

    /// <summary>Raised whenever a unit starts a load (diagnostics and tests).</summary>
    public event Action<AdFormat, string>? LoadStarted;

    /// <summary>Notifications of one format.</summary>
    public AdEvents EventsOf(AdFormat format) => _events[(int)format];

    /// <summary>Loads started so far for a format.</summary>
    public int LoadCount(AdFormat format) => _loadCounts[(int)format];

    /// <summary>The state of the full-window ad, for drawing.</summary>
    public FullScreenAdState FullScreen
    {
        get
        {
            if (_showing is null)
            {
                return default;
            }

            var elapsed = _clock.UnscaledTime - _shownAt;
            return new FullScreenAdState(true, _showing.Format, _showingInfo, elapsed, CountdownOf(_showing.Format), CloseAvailable(elapsed), _rewardSent);
        }
    }

    // ---- start-up ---------------------------------------------------------------------------------

    /// <summary>Hands the service its key; it is logged masked.</summary>
    public void SetServiceKey(string key) => _serviceKey = key;

    /// <summary>Starts initialising; the initialised notification follows after a short latency.</summary>
    public void Initialize()
    {
        if (IsInitialized || !double.IsPositiveInfinity(_initDue))
        {
            return;
        }

        if (string.IsNullOrEmpty(_serviceKey))
        {
            _log.Warn("ad service: initialising without a service key");
        }

        var inv = CultureInfo.InvariantCulture;
        _log.Info($"ad service: initialising with key {SecretText.Mask(_serviceKey)} (fill {(FillRate * 100).ToString("0.#", inv)} %, load latency {LoadLatencySeconds.ToString("0.###", inv)} s)");
        _initDue = _clock.UnscaledTime + Options.InitLatencySeconds;
    }

    // ---- full-window formats ----------------------------------------------------------------------

    /// <summary>Asks a unit to load an ad. A unit that is loading or already holds an ad ignores the request.</summary>
    public void Load(AdFormat format, string unitId)
    {
        if (format is AdFormat.Banner or AdFormat.MediumRectangle)
        {
            _log.Error($"ad service: banners and medium rectangles load themselves once created ({SecretText.Mask(unitId)})");
            return;
        }

        if (!IsInitialized)
        {
            Enqueue(AdNotificationKind.LoadFailed, format, unitId ?? string.Empty, null, new AdError(AdErrorCode.NotInitialized, "the ad service is not initialised"));
            return;
        }

        var unit = UnitFor(format, unitId);
        if (unit is null)
        {
            Enqueue(AdNotificationKind.LoadFailed, format, unitId ?? string.Empty, null, new AdError(AdErrorCode.InvalidUnit, "unknown or mismatched unit identifier"));
            return;
        }

        if (unit.Loading || unit.Ready is not null)
        {
            return;
        }

        StartLoad(unit);
    }

    /// <summary>True when the unit holds a loaded ad that has not been shown.</summary>
    public bool IsReady(AdFormat format, string unitId) =>
        unitId is not null && _units.TryGetValue(unitId, out var u) && u.Format == format && u.Ready is not null;

    /// <summary>Shows the unit's loaded ad over the whole window. Failures arrive as a display-failed notification.</summary>
    public void Show(AdFormat format, string unitId, string? placement = null, string? customData = null)
    {
        if (format is AdFormat.Banner or AdFormat.MediumRectangle)
        {
            ShowView(format, unitId);
            return;
        }

        var id = unitId ?? string.Empty;
        if (!IsInitialized)
        {
            FailDisplay(format, id, placement, AdErrorCode.NotInitialized, "the ad service is not initialised");
            return;
        }

        if (!_units.TryGetValue(id, out var unit) || unit.Format != format || unit.Ready is null)
        {
            FailDisplay(format, id, placement, AdErrorCode.AdNotReady, "no loaded ad for this unit");
            return;
        }

        if (_showing is not null)
        {
            FailDisplay(format, id, placement, AdErrorCode.FullScreenAdAlreadyShowing, "another full-window ad is on screen");
            return;
        }

        // The loaded ad is used up by showing it; the unit must be loaded again.
        _showingInfo = unit.Ready with { Placement = placement };
        unit.Ready = null;
        _showing = unit;
        _shownAt = _clock.UnscaledTime;
        _rewardSent = false;
        Enqueue(AdNotificationKind.Displayed, format, id, _showingInfo, null);
        Enqueue(AdNotificationKind.RevenuePaid, format, id, _showingInfo, null);
    }

    /// <summary>Closes the full-window ad as its close button would; false while the close button is not offered yet.</summary>
    public bool CloseFullScreen()
    {
        if (_showing is null || !CloseAvailable(_clock.UnscaledTime - _shownAt))
        {
            return false;
        }

        Close();
        return true;
    }

    // ---- banner and medium rectangle --------------------------------------------------------------

    /// <summary>Creates the banner at a window position; it loads itself and stays hidden until shown.</summary>
    public void CreateBanner(string unitId, AdPosition position) => CreateView(AdFormat.Banner, unitId, position);

    /// <summary>Sets the colour painted across the window behind the banner.</summary>
    public void SetBannerBackgroundColor(string unitId, ColorF colour)
    {
        if (unitId is not null && _units.TryGetValue(unitId, out var u) && u.Format == AdFormat.Banner)
        {
            u.Background = colour;
        }
    }

    /// <summary>Shows the banner.</summary>
    public void ShowBanner(string unitId) => ShowView(AdFormat.Banner, unitId);

    /// <summary>Hides the banner.</summary>
    public void HideBanner(string unitId) => HideView(AdFormat.Banner, unitId);

    /// <summary>Creates the medium rectangle at a window position; it loads itself and stays hidden until shown.</summary>
    public void CreateMRec(string unitId, AdPosition position) => CreateView(AdFormat.MediumRectangle, unitId, position);

    /// <summary>Shows the medium rectangle.</summary>
    public void ShowMRec(string unitId) => ShowView(AdFormat.MediumRectangle, unitId);

    /// <summary>Hides the medium rectangle.</summary>
    public void HideMRec(string unitId) => HideView(AdFormat.MediumRectangle, unitId);

    /// <summary>True when that banner or medium rectangle is shown and has a creative to draw.</summary>
    public bool IsViewVisible(AdFormat format, string unitId) =>
        unitId is not null && _units.TryGetValue(unitId, out var u) && u.Format == format && u.Visible && u.Current is not null;

    /// <summary>Fills <paramref name="results"/> with the banners and medium rectangles on screen, in creation order.</summary>
    public void VisibleViews(List<AdViewState> results)
    {
        results.Clear();
        for (var i = 0; i < _unitList.Count; i++)
        {
            var u = _unitList[i];
            if (u.Visible && u.Current is not null)
            {
                results.Add(new AdViewState(u.Id, u.Format, u.Position, u.Background, u.Current));
            }
        }
    }

    // ---- the frame ----------------------------------------------------------------------------------

    /// <summary>Completes due loads, runs the full-window ad, routes clicks, then delivers the queued notifications.</summary>
    public void Step(GameRuntime runtime)
    {
        var now = _clock.UnscaledTime;
        var initialisedNow = false;
        if (!IsInitialized && now >= _initDue)
        {
            IsInitialized = true;
            initialisedNow = true;
        }

        for (var i = 0; i < _unitList.Count; i++)
        {
            StepUnit(_unitList[i], now);
        }

        StepFullScreen(now);
        TakeCloseKeys(now);
        RoutePointer();

        if (initialisedNow && !_initNotified)
        {
            _initNotified = true;
            _log.Info("ad service: initialised");
            Initialized?.Invoke();
        }

        // Only what was queued before this point; handlers that queue more wait for the next frame.
        var count = _queue.Count;
        for (var i = 0; i < count; i++)
        {
            var n = _queue.Dequeue();
            try
            {
                _events[(int)n.Format].Deliver(n);
            }
            catch (Exception e)
            {
                _log.Error($"ad service: {n.Format} {n.Kind} handler failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void StepUnit(Unit u, double now)
    {
        if (u.Loading && now >= u.LoadDue)
        {
            u.Loading = false;
            var filled = FillRate >= 1.0 || (FillRate > 0.0 && _random.NextDouble() < FillRate);
            if (filled)
            {
                var info = NewAd(u);
                if (u.IsView)
                {
                    u.Current = info;
                    u.ImpressionPaid = false;
                    u.NextLoadAt = now + Options.ViewRefreshSeconds;
                }
                else
                {
                    u.Ready = info;
                }

                Enqueue(AdNotificationKind.Loaded, u.Format, u.Id, info, null);
            }
            else
            {
                if (u.IsView)
                {
                    u.NextLoadAt = now + Options.ViewRetrySeconds;
                }

                Enqueue(AdNotificationKind.LoadFailed, u.Format, u.Id, null, new AdError(AdErrorCode.NoFill, "no ad available"));
            }
        }

        if (!u.IsView || !u.Created)
        {
            return;
        }

        // A view loads its first creative at once; later ones only while it is on screen (refresh).
        if (!u.Loading && now >= u.NextLoadAt && (u.Current is null || u.Visible))
        {
            StartLoad(u);
        }

        if (u.Visible && u.Current is not null && !u.ImpressionPaid)
        {
            u.ImpressionPaid = true;
            Enqueue(AdNotificationKind.RevenuePaid, u.Format, u.Id, u.Current, null);
        }
    }

    private void StepFullScreen(double now)
    {
        if (_showing is null)
        {
            return;
        }

        var elapsed = now - _shownAt;
        if (IsVideo(_showing.Format) && !_rewardSent && elapsed >= Options.VideoSeconds)
        {
            _rewardSent = true;
            Enqueue(AdNotificationKind.RewardReceived, _showing.Format, _showing.Id, _showingInfo, null, new AdReward("coins", 1));
        }

        if (Options.AutoDismiss && CloseAvailable(elapsed))
        {
            Close();
        }
    }

    // Esc or Enter (on a pad the right or bottom face button) closes a full-window ad once its close button
    // shows. While the ad is up those presses stop here, so the key that closes it neither pauses nor confirms
    // anything beneath in the same frame.
    private void TakeCloseKeys(double now)
    {
        if (_showing is null || _input is null)
        {
            return;
        }

        var close = _input.WasKeyPressed(Key.Escape) || _input.WasKeyPressed(Key.Enter)
            || _input.WasPadPressed(PadButton.East) || _input.WasPadPressed(PadButton.South);
        _input.ConsumeKeyPress(Key.Escape);
        _input.ConsumeKeyPress(Key.Enter);
        _input.ConsumePadPress(PadButton.East);
        _input.ConsumePadPress(PadButton.South);
        if (close && CloseAvailable(now - _shownAt))
        {
            Close();
        }
    }

    private void RoutePointer()
    {
        if (_input is null)
        {
            return;
        }

        var events = _input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (_showing is not null)
            {
                // The full-window ad takes every press and release; a click needs both on it.
                if (e.Pressed)
                {
                    _pressOnFullScreen = true;
                    continue;
                }

                if (!_pressOnFullScreen)
                {
                    continue;
                }

                _pressOnFullScreen = false;
                if (AdLayout.HitsClose(Viewport, e.Position))
                {
                    CloseFullScreen();
                }
                else if (AdLayout.CallToAction(Viewport).Contains(e.Position))
                {
                    Enqueue(AdNotificationKind.Clicked, _showing.Format, _showing.Id, _showingInfo, null);
                }

                continue;
            }

            _pressOnFullScreen = false;
            if (e.Pressed)
            {
                _pressedView = ViewAt(e.Position);
            }
            else
            {
                var view = ViewAt(e.Position);
                if (view is not null && ReferenceEquals(view, _pressedView))
                {
                    Enqueue(AdNotificationKind.Clicked, view.Format, view.Id, view.Current, null);
                }

                _pressedView = null;
            }
        }
    }

    /// <summary>A full-window ad takes every pointer; otherwise a shown banner or medium rectangle takes those on it.</summary>
    public bool TakesPointer(Vector2 windowPosition) => _showing is not null || ViewAt(windowPosition) is not null;

    private Unit? ViewAt(Vector2 p)
    {
        // Topmost first: later views are drawn over earlier ones.
        for (var i = _unitList.Count - 1; i >= 0; i--)
        {
            var u = _unitList[i];
            if (u.Visible && u.Current is not null && AdLayout.View(Viewport, u.Format, u.Position).Contains(p))
            {
                return u;
            }
        }

        return null;
    }

    private void Close()
    {
        var unit = _showing!;
        var info = _showingInfo!;
        _showing = null;
        _showingInfo = null;
        Enqueue(AdNotificationKind.Hidden, unit.Format, unit.Id, info, null);
    }

    private bool CloseAvailable(double elapsed) =>
        _showing is not null && (IsVideo(_showing.Format) ? _rewardSent : elapsed >= Options.InterstitialCloseDelaySeconds);

    private double CountdownOf(AdFormat format) => IsVideo(format) ? Options.VideoSeconds : Options.InterstitialCloseDelaySeconds;

    private static bool IsVideo(AdFormat format) => format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    private void StartLoad(Unit u)
    {
        u.Loading = true;
        u.LoadDue = _clock.UnscaledTime + Math.Max(0.0, LoadLatencySeconds);
        _loadCounts[(int)u.Format]++;
        LoadStarted?.Invoke(u.Format, u.Id);
    }

    private AdInfo NewAd(Unit u)
    {
        var (low, high) = u.Format switch
        {
            AdFormat.Interstitial => (0.004, 0.008),
            AdFormat.Rewarded => (0.010, 0.018),
            AdFormat.RewardedInterstitial => (0.008, 0.014),
            AdFormat.Banner => (0.0004, 0.0008),
            _ => (0.0010, 0.0020),
        };
        var revenue = Math.Round(low + (_random.NextDouble() * (high - low)), 6);
        var creative = _creativeCounters[(int)u.Format]++ % 3;
        return new AdInfo(u.Id, u.Format, Options.NetworkName, null, revenue, creative);
    }

    private void FailDisplay(AdFormat format, string unitId, string? placement, AdErrorCode code, string message)
    {
        var info = new AdInfo(unitId, format, Options.NetworkName, placement, 0.0, 0);
        Enqueue(AdNotificationKind.DisplayFailed, format, unitId, info, new AdError(code, message));
    }

    private void CreateView(AdFormat format, string unitId, AdPosition position)
    {
        var unit = UnitFor(format, unitId);
        if (unit is null)
        {
            Enqueue(AdNotificationKind.LoadFailed, format, unitId ?? string.Empty, null, new AdError(AdErrorCode.InvalidUnit, "unknown or mismatched unit identifier"));
            return;
        }

        if (unit.Created)
        {
            unit.Position = position;
            return;
        }

        unit.Created = true;
        unit.Position = position;
        unit.NextLoadAt = _clock.UnscaledTime;
    }

    private void ShowView(AdFormat format, string unitId)
    {
        // A view that was never created cannot be shown; like any unready ad, that is skipped quietly.
        if (unitId is not null && _units.TryGetValue(unitId, out var u) && u.Format == format && u.Created)
        {
            u.Visible = true;
        }
    }

    private void HideView(AdFormat format, string unitId)
    {
        if (unitId is not null && _units.TryGetValue(unitId, out var u) && u.Format == format)
        {
            u.Visible = false;
        }
    }

    private Unit? UnitFor(AdFormat format, string? unitId)
    {
        if (string.IsNullOrEmpty(unitId))
        {
            return null;
        }

        if (_units.TryGetValue(unitId, out var unit))
        {
            return unit.Format == format ? unit : null;
        }

        unit = new Unit(unitId, format);
        _units.Add(unitId, unit);
        _unitList.Add(unit);
        return unit;
    }

    private void Enqueue(AdNotificationKind kind, AdFormat format, string unitId, AdInfo? info, AdError? error, AdReward reward = default) =>
        _queue.Enqueue(new AdNotification(kind, format, unitId, info, error, reward));

    private sealed class Unit
    {
        public Unit(string id, AdFormat format)
        {
            Id = id;
            Format = format;
        }

        public string Id { get; }

        public AdFormat Format { get; }

        public bool IsView => Format is AdFormat.Banner or AdFormat.MediumRectangle;

        public bool Loading;
        public double LoadDue;
        public AdInfo? Ready;

        // Banner and medium rectangle only.
        public bool Created;
        public bool Visible;
        public AdPosition Position;
        public ColorF Background = ColorF.Clear;
        public AdInfo? Current;
        public bool ImpressionPaid;
        public double NextLoadAt;
    }
}
