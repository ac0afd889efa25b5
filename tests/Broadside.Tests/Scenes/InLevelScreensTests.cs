using System.Numerics;
using Broadside.Platform.Ads;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Services;
using Broadside.Tests.Screens;

namespace Broadside.Tests.Scenes;

public sealed class InLevelScreensTests
{
    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 1920, 1080 }, { 800, 600 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void With_the_banner_up_the_pause_button_and_the_countdown_sit_below_it(int width, int height)
    {
        using var rig = Battle(width, height, level: 3, shipOneUnlocked: false, out var ui, out var bannerBottom);
        var pause = Rect(rig, InLevelScreens.ControlsPath + "/PauseButton");
        var clock = Rect(rig, InLevelScreens.CanvasName + "/Clock");
        Assert.True(pause.Y >= bannerBottom && clock.Y >= bannerBottom, $"pause button at {pause}, countdown at {clock}, banner down to {bannerBottom}");
        Assert.True(pause.Right <= ui.CanvasSize.X, $"pause button at {pause} leaves the window");
    }

    private static BattleRig Battle(int width, int height, int level, bool shipOneUnlocked, out UiSystem ui, out float bannerBottom)
    {
        var rig = new BattleRig(level: level, record: r => r.ShipUgradeSystem![1].unlock = shipOneUnlocked);
        ui = rig.Runtime.RequireService<UiSystem>();
        ui.SetWindowSize(width, height);
        var banner = AdsManager.Instance!.BannerAdUnitId;
        for (var i = 0; i < 600 && !rig.Ads.IsViewVisible(AdFormat.Banner, banner); i++)
        {
            AdsManager.Instance.ShowBanner(); // shown once the service has made the banner
            rig.Host.Step();
        }

        Assert.True(rig.Ads.IsViewVisible(AdFormat.Banner, banner), "the banner never came up");
        rig.Host.Step();
        bannerBottom = AdLayout.BannerStrip(new Vector2(width, height), AdPosition.TopCenter).Height / ui.Scale;
        return rig;
    }

    private static UiRect Rect(BattleRig rig, string path) => rig.Runtime.FindPath(path)!.Get<UiElement>()!.CanvasRect;
}
