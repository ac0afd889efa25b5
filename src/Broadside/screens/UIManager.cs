using System.Globalization;
using Broadside.Battle;
using Broadside.Content.Battle;
using Broadside.Core;
using Broadside.Platform.Analytics;
using Broadside.Platform.Audio;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Services;

namespace Broadside.Screens;

/// <summary>
/// The battle's overlays: the player controls, the pause panel, the level-complete and level-failed panels
/// with their payout, and the rewarded offers (extra time, double coins, a ship). It pauses and resumes
/// the battle, pays the coins per ship destroyed when a level ends, saves, and leaves the level.
/// </summary>
public sealed class UIManager : Behaviour, IExtraTimeRewardReceiver, IInLevelScreens
{
    /// <summary>Seconds from an end signal to its panel.</summary>
    public const float PanelDelay = 3f;

    /// <summary>Seconds from a panel opening to the medium rectangle.</summary>
    public const float MrecDelay = 0.3f;

    /// <summary>The level-failed panel's title when the vessel was sunk.</summary>
    public const string SunkTitle = "SHIP LOST";

    /// <summary>The level-failed panel's title when the time ran out.</summary>
    public const string TimeUpTitle = "OUT OF TIME";

    /// <summary>The live in-level screens: taken at creation when none live is held, never cleared.</summary>
    public static UIManager? instance => SingleInstance<UIManager>();

    public SceneObject? PlayerControlPanel;
    public SceneObject? LevelCompletePannel;
    public SceneObject? LevelFailedPannel;
    public SceneObject? PausePannel;
    public UiText? CoinTextLvlFailed;
    public UiText? LevelCompleteCoinText;
    public int TotalCoin;
    public GameData Gdata = null!;
    public SceneObject? WatchVideoPannel;
    public SceneObject? Timerscript;
    public SceneObject? DoubleCoinButton;
    public SceneObject? WatchadCarButton;

    /// <summary>Coins per ship sunk, the extra time and the offered ship (<c>battle/battle.json</c>, <c>Payout</c>).</summary>
    public BattlePayout Payout = BattlePayout.Default;

    /// <summary>The last campaign level (one less than the level files): from it on, no progression and no next level.</summary>
    public int LastLevel;

    /// <summary>The level-failed panel's title, which names the cause: the vessel sunk or the time run out.</summary>
    public UiText? FailedTitle;

    private Ending _ending;

    /// <summary>How far the level has gone towards its end: the first end signal decides, later ones are ignored.</summary>
    public enum Ending
    {
        /// <summary>Playing (or paused): no end signal yet.</summary>
        None,

        /// <summary>A kill ended the level; its panel opens after the delay.</summary>
        Completing,

        /// <summary>The vessel was destroyed; its panel opens after the delay.</summary>
        Failing,

        /// <summary>The extra-time offer is open.</summary>
        Offer,

        /// <summary>A result panel has opened and paid out.</summary>
        Ended,
    }

    /// <summary>Where the level stands on its way to an end.</summary>
    public Ending State => _ending;

    /// <summary>True while the pause panel is open.</summary>
    public bool IsPaused => PausePannel is { Shown: true };

    SceneObject? IInLevelScreens.PlayerControlPanel => PlayerControlPanel;

    protected override void OnCreate()
    {
        // The battle reaches the screens through their interface; it names the same instance.
        if (TakeSingleInstanceIfFree())
        {
            Runtime.Instances.Set<IInLevelScreens>(this);
        }
    }

    protected override void OnStart()
    {
        GameManager.instance?.isGamePaused(false);
        GameManager.instance?.GamePlayStart();
        AdsManager.Instance?.HideMrec();
        Log.Info("MREC IS HIDDEN !!!");
    }

    // ---- end signals ---------------------------------------------------------------------------------

    /// <summary>A kill reached the target: the level-complete panel opens 3 s later.</summary>
    public void LevelCompleted()
    {
        if (IgnoreEnd(nameof(LevelCompleted)))
        {
            return;
        }

        _ending = Ending.Completing;
        CallLater(nameof(OnLevelCompletePannelShow), PanelDelay);
    }

    /// <summary>The vessel was destroyed: the level-failed panel opens 3 s later.</summary>
    public void LevelFailed()
    {
        if (IgnoreEnd(nameof(LevelFailed)))
        {
            return;
        }

        _ending = Ending.Failing;
        CallLater(nameof(OnLevelFailedPannelShow), PanelDelay);
    }

    /// <summary>Pays out, progresses the campaign (not in free mode), saves and opens the level-complete panel.</summary>
    public void OnLevelCompletePannelShow()
    {
        if (_ending is not (Ending.None or Ending.Completing) && IgnoreEnd(nameof(OnLevelCompletePannelShow), always: true))
        {
            return;
        }

        _ending = Ending.Ended;
        var battle = GamePlayHandler.instance;
        var manager = GameManager.instance;
        if (battle is not null)
        {
            battle.activeEnemy = false;
        }

        var level = manager?.SelectedLevel ?? 0;
        var nextLevel = LevelCompletePannel is { ChildCount: > 0 } panel && panel.GetChild(0) is { ChildCount: > 1 } row ? row : null;
        if (manager is { FreeMode: true })
        {
            // Free mode is no step of the campaign: it pays its coins, opens no level, and offers another
            // free battle where the next level would be.
            nextLevel?.GetChild(0).SetShown(false);
            nextLevel?.GetChild(1).SetShown(true);
        }
        else if (level <= LastLevel - 1)
        {
            manager?.WinLevel(level);
            nextLevel?.GetChild(0).SetShown(true);
            nextLevel?.GetChild(1).SetShown(false);
        }
        else
        {
            nextLevel?.GetChild(0).SetShown(false);
        }

        PlayerControlPanel?.SetShown(false);
        TotalCoin = (battle?.countEnemy ?? 0) * Payout.CoinsPerShip;
        Gdata.Coins += TotalCoin;
        if (LevelCompleteCoinText is not null)
        {
            LevelCompleteCoinText.Text = TotalCoin.ToString(CultureInfo.InvariantCulture);
        }

        Open(LevelCompletePannel);
        manager?.LevelCompleteAd();
        manager?.LevelCompleteBigBanner(true);
        PlayEffect(AudioClipsSource.Instance?.LevelWin);
        Save();
        if (battle is not null)
        {
            foreach (var enemy in battle.EnemyRobot)
            {
                if (enemy is { IsRemoved: false })
                {
                    Runtime.Remove(enemy);
                }
            }
        }

        manager?.isGamePaused(true);
        LogLevelEvent(AnalyticsEvents.LevelCompleted, level);

        // Real time, as on pause: at the paused scale the game clock would take most of an hour to get there.
        CallLaterRealTime(nameof(ShowMrec), MrecDelay);
        AdsManager.Instance?.ShowInterstitial();
    }

    /// <summary>Pays for the ships destroyed, saves and opens the level-failed panel.</summary>
    public void OnLevelFailedPannelShow()
    {
        if (_ending is not (Ending.None or Ending.Failing or Ending.Offer) && IgnoreEnd(nameof(OnLevelFailedPannelShow), always: true))
        {
            return;
        }

        // Only the vessel's destruction goes through the delayed failing state; the timer opens this panel directly.
        var sunk = _ending == Ending.Failing;
        _ending = Ending.Ended;
        var battle = GamePlayHandler.instance;
        var manager = GameManager.instance;
        if (battle is not null)
        {
            battle.activeEnemy = false;
        }

        if (FailedTitle is not null)
        {
            FailedTitle.Text = sunk ? SunkTitle : TimeUpTitle;
        }

        TotalCoin = (battle?.countEnemy ?? 0) * Payout.CoinsPerShip;
        if (CoinTextLvlFailed is not null)
        {
            CoinTextLvlFailed.Text = TotalCoin.ToString(CultureInfo.InvariantCulture);
        }

        Gdata.Coins += TotalCoin;
        PlayerControlPanel?.SetShown(false);
        PlayEffect(AudioClipsSource.Instance?.LevelFailed);
        manager?.LevelFailAd();
        manager?.LevelFailBigBanner(true);
        Save();
        Open(LevelFailedPannel);
        manager?.isGamePaused(true);
        LogLevelEvent(AnalyticsEvents.LevelFailed, manager?.SelectedLevel ?? 0);
        CallLaterRealTime(nameof(ShowMrec), MrecDelay);
        AdsManager.Instance?.ShowInterstitial();
    }

    // ---- pause ---------------------------------------------------------------------------------------

    /// <summary>Opens the pause panel and freezes play (time scale exactly 0).</summary>
    public void OnGamePausePannelShow()
    {
        var manager = GameManager.instance;
        manager?.PauseBigBanner(true);
        manager?.PauseBtnAd();
        manager?.isGamePaused(true);
        SetAudioPause(true);
        Open(PausePannel);
        PlayerControlPanel?.SetShown(false);
        Clock.Scale = 0f;
        PlayEffect(AudioClipsSource.Instance?.GenericButtonClip);
        AdsManager.Instance?.ShowInterstitial();

        // Real time: the game clock stands still while the panel is open.
        CallLaterRealTime(nameof(ShowMrec), MrecDelay);
    }

    /// <summary>Closes the pause panel and resumes play.</summary>
    public void OnGameResume()
    {
        var manager = GameManager.instance;
        manager?.isGamePaused(false);
        manager?.PauseBigBanner(false);
        SetAudioPause(false);
        PlayerControlPanel?.SetShown(true);
        Close(PausePannel);
        PlayEffect(AudioClipsSource.Instance?.GenericButtonClip);

        // A medium rectangle still due from the pause would appear over the battle.
        CancelCalls(nameof(ShowMrec));
        AdsManager.Instance?.HideMrec();
    }

    // ---- leaving the level ---------------------------------------------------------------------------

    /// <summary>Back to the main menu.</summary>
    public void OnMainMenuButtonClick()
    {
        var manager = GameManager.instance;
        manager?.isGamePaused(false);
        manager?.PauseBigBanner(false);
        manager?.HomeBtnAd();
        SetAudioPause(false);
        PlayEffect(AudioClipsSource.Instance?.GenericButtonClip);
        ChangeScene(SceneNames.MainMenu);
        HideMrecNow();
    }

    /// <summary>Plays the same level again, straight into the battle scene.</summary>
    public void OnRestartLevel()
    {
        var manager = GameManager.instance;
        manager?.PauseBigBanner(false);
        SetAudioPause(false);
        ChangeScene(SceneNames.GamePlay);
        manager?.isGamePaused(false);
        PlayEffect(AudioClipsSource.Instance?.GenericButtonClip);
        LogLevelEvent(AnalyticsEvents.RestartingLevel, manager?.SelectedLevel ?? 0);
        HideMrecNow();
    }

    /// <summary>On to the next campaign level through the loading screen; the paused time scale stays until it starts.</summary>
    public void OnNextLevel()
    {
        var manager = GameManager.instance;
        manager?.PauseBigBanner(false);
        SetAudioPause(false);
        PlayEffect(AudioClipsSource.Instance?.GenericButtonClip);
        if (manager is not null)
        {
            manager.SelectedLevel += 1;
        }

        ChangeScene(SceneNames.Loading);
        LogLevelEvent(AnalyticsEvents.NextLevel, (manager?.SelectedLevel ?? 0) + 1);
        HideMrecNow();
    }

    /// <summary>Shows the medium rectangle (the delayed call of every panel).</summary>
    public void ShowMrec() => AdsManager.Instance?.showMrec();

    /// <summary>Adds to the payout of the level just ended; the stored coins are not touched.</summary>
    public void AddCoins(int Value) => TotalCoin += Value;

    // ---- extra time ----------------------------------------------------------------------------------

    /// <summary>The first challenge time-out: opens the extra-time offer and freezes play.</summary>
    public void WatchVideoPanel()
    {
        if (IgnoreEnd(nameof(WatchVideoPanel)))
        {
            return;
        }

        _ending = Ending.Offer;
        SetAudioPause(true);
        PlayerControlPanel?.SetShown(false);
        Log.Info("Rewarded [anel Active");
        Open(WatchVideoPannel);
        GameManager.instance?.isGamePaused(true);
    }

    /// <summary>Asks for extra time: a rewarded video whose reward goes through the controller's reward routing.</summary>
    public void OnClickWatchVideoButton()
    {
        var manager = GameManager.instance;
        if (manager is null)
        {
            return;
        }

        manager.CheckGameplayTimeReward = true;
        manager.RewardedAd();
        AdsManager.Instance?.ShowRewardedVideo(manager.OnWatchVideoReward);
    }

    /// <summary>Extra time watched: the payout's extra time on the clock and play resumes.</summary>
    public void OnSuccessfullyWatchVideoTime()
    {
        if (GameManager.instance is { } manager)
        {
            manager.CheckGameplayTimeReward = false;
        }

        Log.Info("Watch Video Successfully");
        PlayerControlPanel?.SetShown(true);
        if (Timerscript?.Get<TimerScript>() is { } timer)
        {
            timer.timeLeft = Payout.ExtraTime;
            timer.clock = false;
        }

        GameManager.instance?.isGamePaused(false);
        SetAudioPause(false);
        Close(WatchVideoPannel);
        if (_ending == Ending.Offer)
        {
            _ending = Ending.None;
        }
    }

    /// <summary>Declines the extra time: the level-failed panel, with the offer's audio pause still on.</summary>
    public void NoThanks()
    {
        if (GameManager.instance is { } manager)
        {
            manager.CheckGameplayTimeReward = false;
        }

        Close(WatchVideoPannel);
        OnLevelFailedPannelShow();
    }

    // ---- double coins and the offered ship -----------------------------------------------------------

    /// <summary>Asks for the level's coins once more for a rewarded video.</summary>
    public void WatchVideoAdDouleCoins() => AskForVideo(doubleCoins: true, GrantDoubleCoins);

    /// <summary>Double coins watched: the payout is paid again and the offer switches off.</summary>
    public void OnWatchedVideoSuccessfullyDoubleCoins()
    {
        PlayEffect(AudioClipsSource.Instance?.LevelWin);
        if (LevelCompleteCoinText is not null)
        {
            LevelCompleteCoinText.Text = (TotalCoin * 2).ToString(CultureInfo.InvariantCulture);
        }

        Gdata.Coins += TotalCoin;
        SwitchOff(DoubleCoinButton);
        Save();
    }

    /// <summary>Asks for the offered ship for a rewarded video.</summary>
    public void WatchVideoAdUnlockCar() => AskForVideo(doubleCoins: false, GrantShip);

    /// <summary>The offered ship watched: it is unlocked for the garage and the offer switches off.</summary>
    public void OnWatchedVideoSuccessfullyUnlockCar()
    {
        PlayEffect(AudioClipsSource.Instance?.LevelWin);
        var offered = Payout.OfferedShip;
        if (Gdata.ShipUgradeSystem is { } ships && offered < ships.Length && ships[offered] is { } ship)
        {
            ship.unlock = true;
        }
        else
        {
            Log.Info($"UIManager: no ship record {offered} to unlock");
        }

        SwitchOff(WatchadCarButton);
        Save();
    }

    // The video's reward reaches the grant that was asked for; a request changed since (the other offer
    // asked for later) grants nothing.
    private void GrantDoubleCoins()
    {
        if (GameManager.instance is { DoubleCoinsCheck: true } && IsAlive)
        {
            OnWatchedVideoSuccessfullyDoubleCoins();
        }
    }

    private void GrantShip()
    {
        if (GameManager.instance is { Unlock1VehicleCheck: true } && IsAlive)
        {
            OnWatchedVideoSuccessfullyUnlockCar();
        }
    }

    // ---- helpers -------------------------------------------------------------------------------------

    private bool IgnoreEnd(string signal, bool always = false)
    {
        if (!always && _ending == Ending.None)
        {
            return false;
        }

        Log.Info($"UIManager: {signal} ignored, the level is already ending ({_ending})");
        return true;
    }

    private void ChangeScene(string scene)
    {
        if (GameManager.instance is { } manager)
        {
            manager.ChangeScene(scene);
        }
        else
        {
            Runtime.LoadScene(scene);
        }
    }

    // One of the complete panel's two offers: the controller's flags say which reward the video is for.
    private void AskForVideo(bool doubleCoins, Action grant)
    {
        var manager = GameManager.instance;
        if (manager is null)
        {
            return;
        }

        manager.DoubleCoinsCheck = doubleCoins;
        manager.Unlock1VehicleCheck = !doubleCoins;
        manager.RewardedAd();
        AdsManager.Instance?.ShowRewardedVideo(grant);
    }

    private void HideMrecNow()
    {
        CancelCalls(nameof(ShowMrec));
        AdsManager.Instance?.HideMrec();
    }

    private void Save()
    {
        var store = PersistentDataManager.instance;
        if (store is { IsAlive: true })
        {
            store.SaveData();
        }
        else
        {
            Log.Info("UIManager: no progress store; the record is not saved");
        }
    }

    private void PlayEffect(AudioClip? clip) => SoundManager.Instance(Runtime)?.PlayEffect(clip);

    private void SetAudioPause(bool paused)
    {
        if (Runtime.GetService<AudioOutput>() is { } audio)
        {
            audio.Paused = paused;
        }
    }

    private void LogLevelEvent(string name, int level) =>
        Runtime.GetService<AnalyticsService>()?.LogEvent(name, AnalyticsEvents.LevelParameter, level);

    private static void SwitchOff(SceneObject? holder)
    {
        if (holder?.Get<UiButton>() is { } button)
        {
            button.Interactable = false;
        }
    }

    private void Open(SceneObject? panel)
    {
        if (panel is null)
        {
            return;
        }

        panel.SetShown(true);
        PanelMotion.Open(Tweens, panel);
    }

    private void Close(SceneObject? panel)
    {
        if (panel is null)
        {
            return;
        }

        PanelMotion.Close(Tweens, panel);
    }
}
