/*
 * Plays through the main menu in a simulated game: banner, sound switches, exit panel, play key
 * and outgoing links. Each test runs the rig past the ten-second loading wait, then presses
 * handlers by method name or sends keys, and reads the result from the menu, the services and the
 * log. MainMenuHandler.Instance is read only after that wait, when the menu scene is up.
 */
using Broadside.Content.Art;
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Platform.Ads;
using Broadside.Platform.Input;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Services;
using Broadside.Tests.Support;

namespace Broadside.Tests.Frontend;

public sealed class MainMenuHandlerTests
{
    /// <summary>
    /// Asks the ad service itself whether the view is visible, so a banner hidden without the
    /// menu's knowledge counts as hidden.
    /// </summary>
    private static bool BannerUp(GameRig rig) =>
        rig.Runtime.RequireService<LocalAdService>().IsViewVisible(AdFormat.Banner, AdsManager.Instance!.BannerAdUnitId);

    [Fact]
    public void The_first_visit_shows_the_banner_and_clears_the_flag_a_later_one_asks_for_no_banner_and_both_start_from_the_live_switches()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--ad-fill", "1");
        rig.Seconds(16); // the first-start interstitial closes itself headless
        var gm = GameManager.instance!;
        Assert.Equal(SceneNames.MainMenu, rig.Runtime.CurrentScene);
        // The first visit has cleared this flag, which is why the second visit below leaves the
        // banner hidden.
        Assert.False(gm.Firsttimecheck);
        Assert.True(BannerUp(rig));
        Assert.Equal("500", rig.Runtime.FindPath("MainMenu/Coins/Amount")!.Get<UiText>()!.Text);
        Assert.Same(AudioClipsSource.Instance!.GamePlayClip, rig.Audio.CurrentMusic);

        // Hide the banner behind the menu's back, turn effects off live, and come back: no banner is asked for,
        // and the first tap on the effects switch turns effects on again.
        rig.Runtime.RequireService<LocalAdService>().HideBanner(AdsManager.Instance!.BannerAdUnitId);
        // Changed on the sound manager and not through the menu, so the new menu must read the
        // live value to get effectStatus right.
        SoundManager.Instance(rig.Runtime)!.EffectsEnabled = false;
        gm.ChangeScene(SceneNames.MainMenu);
        rig.Seconds(0.5);
        var menu = MainMenuHandler.Instance!;
        Assert.True(menu.IsAlive);
        Assert.False(BannerUp(rig));
        Assert.False(menu.effectStatus);
        Assert.True(menu.musicStatus);
        rig.Press(nameof(MainMenuHandler.SettingsButtonClick));
        rig.Seconds(0.6);
        // Counted just before the tap. The expected extra click shows that the tap which turns
        // effects on is itself heard.
        var clicks = rig.Audio.EffectsStartedOf("GenericButtonClip");
        rig.Press(nameof(MainMenuHandler.EffectsEnable));
        Assert.True(SoundManager.Instance(rig.Runtime)!.EffectsEnabled);
        Assert.Same(Pictures.Get(Pictures.SoundOn), menu.EffectsButton.Owner.Get<UiImage>()!.Picture);
        Assert.Equal(clicks + 1, rig.Audio.EffectsStartedOf("GenericButtonClip"));
    }

    [Fact]
    public void Music_turned_off_stays_off_after_a_restart_and_the_first_tap_turns_it_on()
    {
        using var dir = new TempDir();
        // The first game is disposed at the end of this block, before the second opens the same
        // directory; the files there are all that carries the setting over.
        using (var first = new GameRig(dir))
        {
            first.Seconds(10.5);
            first.Press(nameof(MainMenuHandler.SettingsButtonClick));
            first.Seconds(0.6);
            first.Press(nameof(MainMenuHandler.MusicEnable));
            Assert.False(first.Game.Record.Music);
            Assert.Contains("\\u0022Music\\u0022:false", File.ReadAllText(dir.File("prefs.json")).Replace("\\\"", "\\u0022", StringComparison.Ordinal));
        }

        using var second = new GameRig(dir);
        second.Seconds(10.5);
        var sound = SoundManager.Instance(second.Runtime)!;
        Assert.False(sound.MusicEnabled);
        Assert.True(sound.EffectsEnabled);
        var menu = MainMenuHandler.Instance!;
        // The picture must already show music off. If the menu assumed music was on, the first tap
        // would switch it off again instead of on.
        Assert.Same(Pictures.Get(Pictures.MusicOff), menu.MusicButton.Owner.Get<UiImage>()!.Picture);
        second.Press(nameof(MainMenuHandler.SettingsButtonClick));
        second.Seconds(0.6);
        second.Press(nameof(MainMenuHandler.MusicEnable));
        Assert.True(sound.MusicEnabled);
        Assert.True(second.Game.Record.Music);
    }

    [Fact]
    public void Esc_opens_and_closes_the_exit_panel_and_Enter_plays_through_the_loading_screen_with_one_click_and_its_event()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir);
        rig.Seconds(10.5);
        var menu = MainMenuHandler.Instance!;
        rig.Key(Key.Escape);
        Assert.True(menu.ExitPannel.Shown);
        rig.Seconds(0.6);
        // The panel object is shown at once, but its first child grows to full size over time, so
        // the scale is checked after 0.6 s, to three decimals.
        Assert.Equal(1f, menu.ExitPannel.GetChild(0).LocalScale.X, 3);
        rig.Key(Key.Escape);
        // Closing takes time as well: within 0.6 s the child shrinks to zero and the panel is
        // hidden.
        rig.Seconds(0.6);
        Assert.False(menu.ExitPannel.Shown);
        Assert.Equal(0f, menu.ExitPannel.GetChild(0).LocalScale.X, 3);

        var clicks = rig.Audio.EffectsStartedOf("GenericButtonClip");
        rig.Key(Key.Enter);
        Assert.Equal(SceneNames.Loading, rig.Runtime.CurrentScene);
        Assert.False(GameManager.instance!.CheckMainMenutoGarageSelection); // served by the loading screen
        Assert.Equal(clicks + 1, rig.Audio.EffectsStartedOf("GenericButtonClip"));
        Assert.Contains(AnalyticsEvents.PlayButton, rig.Events());
        // The flag is already cleared by now, yet its scene still opens after the 4 s wait, so the
        // loading screen chose its target on entry.
        rig.Seconds(4.1);
        Assert.Equal(SceneNames.ShipSelection, rig.Runtime.CurrentScene);
    }

    [Theory]
    [InlineData("https://broadside.example.org/rate", "link: opened https://broadside.example.org/rate")]
    [InlineData("", "link: empty, nothing to open")]
    [InlineData("file:///etc/passwd", "link: not an http or https address, not opened: file:///etc/passwd")]
    public void The_rate_button_opens_only_web_addresses(string link, string line)
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir);
        var opened = new List<string>();
        // Replaces the link opener with one whose launch step only records the target and reports
        // success, so no browser starts. The target is taken from the last list argument, or from
        // the plain argument string when that list is empty.
        rig.Runtime.SetService<Broadside.Platform.Desktop.ILinkOpener>(new Broadside.Platform.Desktop.SystemLinkOpener(rig.Runtime.Log, info =>
        {
            opened.Add(info.ArgumentList.Count > 0 ? info.ArgumentList[^1] : info.Arguments);
            return true;
        }));
        rig.Seconds(10.5);
        // Set on the live menu once it exists; the press that follows reads this value.
        MainMenuHandler.Instance!.RateUsAndriod = link;
        rig.Press(nameof(MainMenuHandler.RateUsButtonClick));
        Assert.Equal(1, rig.Count(line));
        // The launch step must run once for the https case and not at all for the empty or file
        // address, which are stopped before it.
        Assert.Equal(link.StartsWith("https", StringComparison.Ordinal) ? 1 : 0, opened.Count);
    }

    [Fact]
    public void A_headless_run_starts_no_browser_and_says_so_in_one_line()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir);
        rig.Seconds(10.5);
        // The rig's own link opener is left in place here, unlike in the rate test, so the
        // headless rule applies: the address is logged once and nothing is reported as opened.
        rig.Press(nameof(MainMenuHandler.PrivacyPolicyButtonClick));
        Assert.Equal(1, rig.Count("link: headless run, not opened: https://broadside.example.org/privacy"));
        Assert.DoesNotContain(rig.Lines.Messages, m => m.StartsWith("link: opened", StringComparison.Ordinal));
    }
}
