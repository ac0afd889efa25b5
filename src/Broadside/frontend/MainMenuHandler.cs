/*
 * Runs the main menu from its start until the player leaves for another scene or quits. OnStart
 * starts the music and the pulsing tweens, fills in the coins and switch pictures, and seeds
 * effectStatus and musicStatus, so it has to run before a switch is tapped. The panel buttons go
 * through Open and Close, which scale the panel's first child. A tapped switch flips its field,
 * redraws its button, then passes the value to the sound manager, to Gdata and to the save.
 */
using System.Globalization;
using Broadside.Core;
using Broadside.Platform.Runtime;
using Broadside.Platform.Tween;
using Broadside.Platform.Ui;
using Broadside.Services;

namespace Broadside.Frontend;

/// <summary>
/// The main menu: coins, the pulsing play button and logos, the settings, information and exit panels, the
/// music and effects switches and the three outside links. The switches are written back into the record and
/// saved, so a player's choice outlives the run.
/// </summary>
public sealed class MainMenuHandler : Behaviour
{
    /// <summary>The live main menu: taken at creation when none live is held, never cleared.</summary>
    public static MainMenuHandler? Instance => SingleInstance<MainMenuHandler>();

    public UiText MainMenuCoinsText = null!;
    public string RateUsAndriod = string.Empty;
    public string RateUsiOS = string.Empty;
    public string MoreAppAndriod = string.Empty;
    public string MoreAppiOS = string.Empty;
    public SceneObject[] Logo = Array.Empty<SceneObject>();
    public SceneObject PlayButton = null!;
    public SceneObject SettingPanel = null!;
    public SceneObject InfoPannel = null!;
    public SceneObject ExitPannel = null!;
    public UiButton EffectsButton = null!;
    public UiButton MusicButton = null!;
    /// <summary>
    /// Working copies of the two switches: OnStart seeds them and EffectsEnable and MusicEnable
    /// flip them, so a tap works from these fields and not from Gdata.
    /// </summary>
    public bool effectStatus;
    public bool musicStatus;
    public UiPicture? EffectButtonEnable;
    public UiPicture? EffectButtonDisable;
    public UiPicture? MusicButtonEnable;
    public UiPicture? MusicButtonDisable;
    public string PrivacyPolicyLink = string.Empty;
    public GameData Gdata = null!;

    protected override void OnCreate() => TakeSingleInstanceIfFree();

    protected override void OnStart()
    {
        // Puts the clock back to normal speed, whatever scale it held before the menu started.
        Clock.Scale = 1f;
        Tweens.Scale(PlayButton, 0.95f, 0.75f).Looping(-1, LoopMode.Yoyo);
        var sound = SoundManager.Instance(Runtime);
        sound?.PlayBackgroundMusic(AudioClipsSource.Instance?.GamePlayClip);

        var gm = GameManager.instance;
        // A one-time gate: the flag is cleared before the banner is requested, so a later start of
        // the menu skips the banner unless something sets the flag again.
        if (gm is not null && gm.Firsttimecheck)
        {
            gm.Firsttimecheck = false;
            AdsManager.Instance?.ShowBanner();
        }

        // Every visit starts from the live switches, so the first tap always flips what the player hears.
        effectStatus = sound?.EffectsEnabled ?? Gdata.Sound;
        // With no sound manager, the saved record supplies the starting value instead.
        musicStatus = sound?.MusicEnabled ?? Gdata.Music;

        MainMenuCoinsText.Text = Gdata.Coins.ToString(CultureInfo.InvariantCulture);
        // Both logos are needed, so a list of one entry gets no pulse at all. The first takes 2 s
        // for each swing and the second 0.75 s, which keeps them out of step.
        if (Logo.Length > 1)
        {
            Tweens.Scale(Logo[0], 0.95f, 2f).Looping(-1, LoopMode.Yoyo);
            Tweens.Scale(Logo[1], 0.95f, 0.75f).Looping(-1, LoopMode.Yoyo);
        }

        ShowPicture(MusicButton, Gdata.Music ? MusicButtonEnable : MusicButtonDisable);
        ShowPicture(EffectsButton, Gdata.Sound ? EffectButtonEnable : EffectButtonDisable);
        AdsManager.Instance?.HideMrec();
    }

    public void OnClickPlayButton()
    {
        var gm = GameManager.instance;
        if (gm is not null)
        {
            // The flag is set before the scene change is asked for, so it is already in place when
            // the loading screen takes over. With no game manager, the tap only reports the click
            // and the analytics event.
            gm.CheckMainMenutoGarageSelection = true;
            gm.ChangeScene(SceneNames.Loading);
        }

        FrontendCalls.Click(Runtime);
        FrontendCalls.Event(Runtime, AnalyticsEvents.PlayButton);
    }

    public void SettingsButtonClick() => Open(SettingPanel, 0.88f, 0.5f, Ease.OutQuad);

    public void SettingBackButton() => Close(SettingPanel, 0.5f, Ease.InBounce);

    public void InfoButtonClick() => Open(InfoPannel, 0.88f, 0.25f, Ease.OutQuad);

    public void InfoPanelBackButton() => Close(InfoPannel, 0.25f, Ease.InBack);

    public void ExitButtonClick() => Open(ExitPannel, 1f, 0.5f, Ease.OutBounce);

    public void NoBtn() => Close(ExitPannel, 0.5f, Ease.InBounce);

    /// <summary>Quits as closing the window does (progress is saved on the way out).</summary>
    public void yesBtn() => Runtime.RequestQuit();

    /// <summary>
    /// Flips the effects switch. For example, from true the field becomes false, the disabled
    /// picture is shown, the sound manager is switched off, and false is stored in Gdata and saved.
    /// A button with neither picture stops before the sound, the record and the save.
    /// </summary>
    public void EffectsEnable()
    {
        effectStatus = !effectStatus;
        if (!ShowSwitch(EffectsButton, effectStatus, EffectButtonEnable, EffectButtonDisable))
        {
            return;
        }

        if (SoundManager.Instance(Runtime) is { } sound)
        {
            sound.EffectsEnabled = effectStatus;
        }

        // Written even when no sound manager exists, and before SaveData so that the save can
        // include the new value.
        Gdata.Sound = effectStatus;
        PersistentDataManager.instance?.SaveData();
    }

    /// <summary>
    /// Follows the same order as EffectsEnable, for the music switch and Gdata.Music.
    /// </summary>
    public void MusicEnable()
    {
        musicStatus = !musicStatus;
        if (!ShowSwitch(MusicButton, musicStatus, MusicButtonEnable, MusicButtonDisable))
        {
            return;
        }

        if (SoundManager.Instance(Runtime) is { } sound)
        {
            sound.MusicEnabled = musicStatus;
        }

        Gdata.Music = musicStatus;
        PersistentDataManager.instance?.SaveData();
    }

    public void SoundOnOffButtonClick() => FrontendCalls.Click(Runtime);

    public void MusicOnOffButtonClick() => FrontendCalls.Click(Runtime);

    public void RateUsButtonClick()
    {
        FrontendCalls.Open(Runtime, RateUsAndriod);
        FrontendCalls.Click(Runtime);
    }

    public void MoreGamesButtonClick() => FrontendCalls.Open(Runtime, MoreAppAndriod);

    public void PrivacyPolicyButtonClick()
    {
        FrontendCalls.Open(Runtime, PrivacyPolicyLink);
        FrontendCalls.Click(Runtime);
    }

    public void RewardedVideoScore()
    {
    }

    /// <summary>The panel on screen, or null: a closing panel counts until its shrink ends.</summary>
    internal SceneObject? OpenPanel => ExitPannel.Shown ? ExitPannel : SettingPanel.Shown ? SettingPanel : InfoPannel.Shown ? InfoPannel : null;

    private void Open(SceneObject panel, float scale, float seconds, Ease ease)
    {
        // Shown first so the growth is visible. Close leaves the first child at scale 0, so a
        // reopened panel grows from nothing.
        panel.SetShown(true);
        Tweens.Scale(panel.GetChild(0), scale, seconds).Eased(ease);
        FrontendCalls.Click(Runtime);
    }

    private void Close(SceneObject panel, float seconds, Ease ease)
    {
        // Hiding waits for the tween's end; hiding at once would cut off the shrink.
        Tweens.Scale(panel.GetChild(0), 0f, seconds).Eased(ease).OnDone(() => panel.SetShown(false));
        FrontendCalls.Click(Runtime);
    }

    /// <summary>Shows a switch's on or off picture; false (and nothing shown) when the switch has neither.</summary>
    private static bool ShowSwitch(UiButton button, bool on, UiPicture? enable, UiPicture? disable)
    {
        if (enable is null && disable is null)
        {
            return false;
        }

        ShowPicture(button, on ? enable : disable);
        return true;
    }

    private static void ShowPicture(UiButton button, UiPicture? picture)
    {
        // Prefers the button's own target graphic and falls back to an image on its owner when
        // that graphic is missing or not a UiImage. With neither, the picture is left alone.
        var image = button.TargetGraphic as UiImage ?? button.Owner.Get<UiImage>();
        if (image is not null)
        {
            image.Picture = picture;
        }
    }
}
