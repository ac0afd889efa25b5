using Broadside.Core;
using Broadside.Platform.Runtime;
using Broadside.Platform.Time;
using Broadside.Platform.Tween;
using Broadside.Platform.Ui;
using Broadside.Services;

namespace Broadside.Frontend;

/// <summary>
/// The loading screen: resets the time scale, pulses the logo, then serves the first navigation flag of the
/// central controller that is raised (first start, menu to garage, garage to modes, modes to levels, else the
/// battle): fills the bar, places its ads, waits and loads the next scene. The first start also starts the
/// music, applies the record's audio switches and loads the record.
/// </summary>
public sealed class LoadingHandler : Behaviour
{
    public GameData Gdata = null!;

    /// <summary>The logo that pulses.</summary>
    public SceneObject logo = null!;

    /// <summary>Carries the progress bar's filled image.</summary>
    public SceneObject loading = null!;

    private UiImage? Bar => loading.Get<UiImage>();

    protected override void OnCreate()
    {
        Clock.Scale = 1f;
        Tweens.Scale(logo, 1.7f, 2f).Looping(-1, LoopMode.Yoyo);

        var gm = GameManager.instance;
        if (gm is null)
        {
            Log.Error("LoadingHandler: no central controller in the scene; staying on the loading screen");
            return;
        }

        if (gm.Firsttimecheck)
        {
            FirstStart(gm);
        }
        else if (gm.CheckMainMenutoGarageSelection)
        {
            FillTo(1f, 4f);
            gm.CheckMainMenutoGarageSelection = false;
            StartSequence(SecLoadScene());
        }
        else if (gm.GarageSelectiontoModeSelection)
        {
            FillTo(1f, 4f);
            CallLater(nameof(showMrecAd), 2f);
            AdsManager.Instance?.ShowInterstitial();
            gm.GarageSelectiontoModeSelection = false;
            StartSequence(ForthLoadScene());
        }
        else if (gm.ModeSelectiontoLevelSelection)
        {
            CallLater(nameof(showMrecAd), 1f);
            FillTo(1f, 4f);
            gm.ModeSelectiontoLevelSelection = false;
            StartSequence(thirdLoadScene());
        }
        else
        {
            CallLater(nameof(showMrecAd), 2f);
            AdsManager.Instance?.ShowInterstitial();
            FillTo(0.97f, 1.5f);
            StartSequence(FiveLoadScene());
        }
    }

    /// <summary>Shows the medium rectangle.</summary>
    public void showMrecAd()
    {
        AdsManager.Instance?.showMrec();
        Log.Info("Mrec Shown");
    }

    public IEnumerator<Wait> FirstLoadScene()
    {
        yield return Wait.Seconds(10);
        AdsManager.Instance?.HideMrec();
        Log.Info("MREC DESTROYED!!!");
        AdsManager.Instance?.ShowInterstitial1();
        Log.Info("INTERSTITIAL 1 LOADED");
        GameManager.instance?.ChangeScene(SceneNames.MainMenu);
    }

    public IEnumerator<Wait> SecLoadScene()
    {
        yield return Wait.Seconds(4);
        GameManager.instance?.ChangeScene(SceneNames.ShipSelection);
    }

    public IEnumerator<Wait> ForthLoadScene()
    {
        yield return Wait.Seconds(4);
        FillTo(1f, 0.5f);
        GameManager.instance?.ChangeScene(SceneNames.ModeSelection);
    }

    public IEnumerator<Wait> thirdLoadScene()
    {
        yield return Wait.Seconds(4);
        FillTo(1f, 0.5f);
        GameManager.instance?.ChangeScene(SceneNames.LevelSelection);
    }

    public IEnumerator<Wait> FiveLoadScene()
    {
        yield return Wait.Seconds(3);
        GameManager.instance?.ChangeScene(SceneNames.GamePlay);
    }

    private void FirstStart(GameManager gm)
    {
        FillTo(1f, 6f);
        StartSequence(FirstLoadScene());
        var sound = SoundManager.Instance(Runtime);
        sound?.PlayBackgroundMusic(AudioClipsSource.Instance?.GamePlayClip);
        sound?.Play();
        ApplySwitches(sound);
        gm.LoadDelayAdsFistLoading();
        var store = PersistentDataManager.instance;
        if (store is not null)
        {
            store.LoadData();

            // The switches above were read before the stored record arrived; apply the stored ones, so a
            // player who turned the music off does not hear it again after a restart.
            ApplySwitches(sound);
        }

        CallLater(nameof(showMrecAd), 2f);
        Log.Info("Mrec SHown");
    }

    private void ApplySwitches(SoundManager? sound)
    {
        if (sound is null)
        {
            return;
        }

        sound.MusicEnabled = Gdata.Music;
        sound.EffectsEnabled = Gdata.Sound;
    }

    private void FillTo(float amount, float seconds)
    {
        var bar = Bar;
        if (bar is not null)
        {
            Tweens.Fill(bar, amount, seconds);
        }
    }
}
