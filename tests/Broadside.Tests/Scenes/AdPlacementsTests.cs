/*
 * Runs whole games headlessly through a test rig and watches, on the local ad service, which
 * advertisement is up at a given moment of the screen chain. Each test builds a rig on its own
 * temporary folder, lets game time pass or changes the scene, and then asks the small helpers what
 * is showing. The helpers compare the service's state with the unit ids held by the ads manager
 * singleton, so they can be called only once a rig has brought that manager up. Timings are
 * checked by sampling just before and just after the expected moment.
 */
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Garage;
using Broadside.Platform.Ads;
using Broadside.Scenes;
using Broadside.Services;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

/// <summary>Which advertisement the screen chain asks for at which moment, seen on the ad service.</summary>
public sealed class AdPlacementsTests
{
    /// <summary>
    /// The ad switches go after the caller's own arguments: every request is filled and answered
    /// after 0.05 s, so an advertisement's moment depends on the game's request rather than on
    /// chance or a long load.
    /// </summary>
    private static GameRig Rig(TempDir dir, params string[] args) => new(dir, args.Concat(new[] { "--ad-fill", "1", "--ad-latency", "0.05" }).ToArray());

    private static LocalAdService Ads(GameRig rig) => rig.Runtime.RequireService<LocalAdService>();

    /// <summary>The interstitial unit on screen: 0, 1, or null when none is.</summary>
    private static int? Interstitial(GameRig rig)
    {
        var shown = Ads(rig).FullScreen;
        // A full-screen advertisement of another format counts as no interstitial here, so the
        // caller sees null for it.
        if (!shown.Active || shown.Format != AdFormat.Interstitial)
        {
            return null;
        }

        // An unknown unit throws instead of giving null, otherwise a wrong unit on screen would
        // pass in the tests that expect none.
        return shown.Info!.UnitId == AdsManager.Instance!.InterstitialAdUnitId ? 0
            : shown.Info.UnitId == AdsManager.Instance.InterstitialAdUnitId1 ? 1
            : throw new InvalidOperationException("an interstitial of an unknown unit: " + shown.Info.UnitId);
    }

    private static bool MrecUp(GameRig rig) => Ads(rig).IsViewVisible(AdFormat.MediumRectangle, AdsManager.Instance!.MRecAdUnitId);

    private static bool BannerUp(GameRig rig) => Ads(rig).IsViewVisible(AdFormat.Banner, AdsManager.Instance!.BannerAdUnitId);

    [Fact]
    public void The_first_start_shows_the_medium_rectangle_from_2_s_and_at_10_s_takes_it_down_for_the_second_interstitial()
    {
        using var dir = new TempDir();
        using var rig = Rig(dir);
        rig.Seconds(1.9);
        Assert.False(MrecUp(rig));
        rig.Seconds(0.2);
        Assert.True(MrecUp(rig));
        // The waits add up to 1.9 + 0.2 + 7.7 = 9.8 s, the last look before the change due at 10
        // s.
        rig.Seconds(7.7);
        Assert.True(MrecUp(rig));
        Assert.Null(Interstitial(rig));

        // The frame the loading screen leaves: its own hiding, before the menu has started.
        for (var frame = 0; frame < 30 && Interstitial(rig) is null; frame++)
        {
            // Stepping single frames stops the loop on the first frame that has the interstitial,
            // so the checks below see that very frame. The limit of 30 frames ends the loop if
            // none comes, and the assertions then fail.
            rig.Host.Step();
        }

        Assert.InRange(rig.Runtime.Clock.Time, 9.99, 10.05);
        Assert.Equal(1, Interstitial(rig));
        Assert.False(MrecUp(rig));
    }

    public static TheoryData<string?, int?, double?> Branches => new()
    {
        // The flag raised, the interstitial unit shown as the loading screen starts, the second the medium rectangle comes.
        { null, 0, 2.0 }, // into the battle
        { nameof(GameManager.GarageSelectiontoModeSelection), 0, 2.0 },
        { nameof(GameManager.ModeSelectiontoLevelSelection), null, 1.0 },
        { nameof(GameManager.CheckMainMenutoGarageSelection), null, null },
    };

    [Theory]
    [MemberData(nameof(Branches))]
    public void Each_way_through_the_loading_screen_asks_for_its_interstitial_at_once_and_its_medium_rectangle_on_time(string? flag, int? interstitial, double? mrecAt)
    {
        using var dir = new TempDir();
        using var rig = Rig(dir, "--scene", SceneNames.MainMenu);
        rig.Seconds(0.5);
        var gm = GameManager.instance!;
        if (flag is not null)
        {
            // The flag is set by reflection because the theory data carries only its name;
            // GetField without binding flags finds public fields only. With a null flag nothing is
            // raised, which is the way into the battle.
            typeof(GameManager).GetField(flag)!.SetValue(gm, true);
        }

        gm.ChangeScene(SceneNames.Loading);
        // One frame is all the loading screen gets, which is what makes the interstitial's arrival
        // count as at once.
        rig.Host.Step();
        Assert.Equal(SceneNames.Loading, rig.Runtime.CurrentScene);
        Assert.Equal(interstitial, Interstitial(rig));

        // For 2.0 this looks at 1.9 s and again at 2.1 s. Without an expected time it looks once,
        // at 3.8 s, and the rectangle must still be down.
        rig.Seconds((mrecAt ?? 3.9) - 0.1);
        Assert.False(MrecUp(rig));
        if (mrecAt is not null)
        {
            rig.Seconds(0.2);
            Assert.True(MrecUp(rig));
        }
    }

    [Theory]
    [InlineData(SceneNames.LevelSelection, nameof(LevelSelector.GoToMainMenu), 0)]
    [InlineData(SceneNames.ShipSelection, nameof(CharacterSelectionHandler.OnClickBackButton), 0)]
    [InlineData(SceneNames.ModeSelection, nameof(ModeSelection.GoToMainMenu), null)]
    public void The_level_chooser_and_the_garage_go_back_to_the_menu_through_an_interstitial(string scene, string back, int? interstitial)
    {
        using var dir = new TempDir();
        using var rig = Rig(dir, "--scene", scene);
        rig.Seconds(1.5);
        rig.Press(back);
        Assert.Equal(SceneNames.MainMenu, rig.Runtime.CurrentScene);
        Assert.Equal(interstitial, Interstitial(rig));
    }

    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.ShipSelection)]
    [InlineData(SceneNames.ModeSelection)]
    [InlineData(SceneNames.LevelSelection)]
    [InlineData(SceneNames.GamePlay)]
    public void Every_screen_takes_the_medium_rectangle_down_as_it_starts(string scene)
    {
        using var dir = new TempDir();
        using var rig = Rig(dir, "--scene", SceneNames.ModeSelection);
        rig.Seconds(0.5);
        // The rectangle is put up and confirmed first; without that, finding it down after the
        // scene change would prove nothing.
        AdsManager.Instance!.showMrec();
        rig.Host.Step();
        Assert.True(MrecUp(rig));

        GameManager.instance!.ChangeScene(scene);
        rig.Host.StepFrames(2);
        Assert.Equal(scene, rig.Runtime.CurrentScene);
        Assert.False(MrecUp(rig));
    }

    [Theory]
    [InlineData(SceneNames.ModeSelection)]
    [InlineData(SceneNames.LevelSelection)]
    public void The_mode_and_level_choosers_ask_for_the_banner_3_s_after_they_start(string scene)
    {
        using var dir = new TempDir();
        using var rig = Rig(dir, "--scene", scene);
        // The banner is sampled at 2.9 s and 3.1 s, either side of the 3 s mark.
        rig.Seconds(2.9);
        Assert.False(BannerUp(rig));
        rig.Seconds(0.2);
        Assert.True(BannerUp(rig));
    }
}
