/*
 * Checks that the battle's overlay controls and cards keep clear of the ads, of the countdown and
 * of each other. Battle builds a rig for a window size, UI scale, level and ship record, and waits
 * until the banner is up. The tests then open panels through rig.Screens and hand each to
 * CheckCard, which lets the opening tween finish before it measures. Parts collects the buttons
 * and texts to compare. Rectangles are in canvas units, except where a card is scaled to window
 * pixels to meet the medium rectangle.
 */
using System.Numerics;
using Broadside.Platform.Ads;
using Broadside.Platform.Runtime;
using Broadside.Platform.Settings;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Services;
using Broadside.Tests.Screens;

namespace Broadside.Tests.Scenes;

public sealed class InLevelScreensTests
{
    /// <summary>
    /// Crosses three UI scales with three window sizes, giving nine rows. The scale comes last in a
    /// row, as the test parameters expect.
    /// </summary>
    public static TheoryData<int, int, int> WindowSizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var scale in new[] { 75, 100, 200 })
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600) })
            {
                data.Add(w, h, scale);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void With_the_banner_up_the_pause_button_and_the_countdown_sit_below_it(int width, int height, int scale)
    {
        using var rig = Battle(width, height, scale, level: 3, shipOneUnlocked: false, out var ui, out var bannerBottom);
        var pause = Rect(rig, InLevelScreens.ControlsPath + "/PauseButton");
        var clock = Rect(rig, InLevelScreens.CanvasName + "/Clock");
        // Canvas y grows downwards, so being below the banner means a top edge at or beyond its
        // bottom; touching it is allowed.
        Assert.True(pause.Y >= bannerBottom && clock.Y >= bannerBottom, $"pause button at {pause}, countdown at {clock}, banner down to {bannerBottom}");
        Assert.True(pause.Right <= ui.CanvasSize.X, $"pause button at {pause} leaves the window");
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_card_centres_below_the_countdown_with_no_part_overlapping_another_or_leaving_it(int width, int height, int scale)
    {
        // The level and the ship record are fixed when the rig is built, so each situation gets a
        // battle of its own.
        using (var rig = Battle(width, height, scale, level: 3, shipOneUnlocked: false, out var ui, out _))
        {
            var clock = Rect(rig, InLevelScreens.CanvasName + "/Clock");
            rig.Screens.OnGamePausePannelShow();
            CheckCard(rig, ui, rig.Screens.PausePannel!, clock, withMrec: true);
            // Closes the pause card first, so that the next card is measured without it.
            rig.Screens.OnGameResume();

            rig.Screens.WatchVideoPanel();
            CheckCard(rig, ui, rig.Screens.WatchVideoPannel!, clock);
            // Declining the video offer is what leads to the failed card, so the offer has to be
            // opened before this.
            rig.Screens.NoThanks();
            CheckCard(rig, ui, rig.Screens.LevelFailedPannel!, clock, withMrec: true);
        }

        // Level 3 with ship 1 still locked: the complete card carries both offers and the next level.
        using (var rig = Battle(width, height, scale, level: 3, shipOneUnlocked: false, out var ui, out _))
        {
            rig.Screens.OnLevelCompletePannelShow();
            CheckCard(rig, ui, rig.Screens.LevelCompletePannel!, Rect(rig, InLevelScreens.CanvasName + "/Clock"), withMrec: true, "NextLevelButton", "DoubleCoinButton", "WatchadCarButton", "MainMenuButton");
        }

        // The last level with ship 1 owned: the note stands in the next level's place, one offer is left.
        using (var rig = Battle(width, height, scale, level: 9, shipOneUnlocked: true, out var ui, out _))
        {
            rig.Screens.OnLevelCompletePannelShow();
            CheckCard(rig, ui, rig.Screens.LevelCompletePannel!, Rect(rig, InLevelScreens.CanvasName + "/Clock"), withMrec: true, "Note", "DoubleCoinButton");
            // Ship 1 is already unlocked in this record, so there is nothing left for its offer to
            // give.
            Assert.False(rig.Screens.WatchadCarButton!.ShownInHierarchy);
            Assert.False(InLevelScreens.NextLevelElement(rig.Screens.LevelCompletePannel!)!.ShownInHierarchy);
        }

        // Free mode: another free battle stands in the next level's place.
        using (var rig = Battle(width, height, scale, level: 3, shipOneUnlocked: false, out var ui, out _, freeMode: true))
        {
            rig.Screens.OnLevelCompletePannelShow();
            CheckCard(rig, ui, rig.Screens.LevelCompletePannel!, Rect(rig, InLevelScreens.CanvasName + "/Clock"), withMrec: true, "RestartButton", "DoubleCoinButton", "MainMenuButton");
            Assert.False(InLevelScreens.NextLevelElement(rig.Screens.LevelCompletePannel!)!.ShownInHierarchy);
        }
    }

    /// <summary>
    /// Returns a battle with the banner showing; the caller owns the rig and disposes it. The
    /// banner's bottom edge comes back in canvas units, ready to compare with CanvasRect values.
    /// </summary>
    private static BattleRig Battle(int width, int height, int scale, int level, bool shipOneUnlocked, out UiSystem ui, out float bannerBottom, bool freeMode = false)
    {
        var rig = new BattleRig(freeMode: freeMode, level: level, record: r => r.ShipUgradeSystem![1].unlock = shipOneUnlocked);
        rig.Runtime.RequireService<SettingsStore>().Values.Set(SettingsSchema.UiScale, scale);
        ui = rig.Runtime.RequireService<UiSystem>();
        ui.SetWindowSize(width, height);
        var banner = AdsManager.Instance!.BannerAdUnitId;
        // Allows up to 600 frames for the banner; the assertion after the loop separates a banner
        // that never came from a layout failure.
        for (var i = 0; i < 600 && !rig.Ads.IsViewVisible(AdFormat.Banner, banner); i++)
        {
            AdsManager.Instance.ShowBanner(); // shown once the service has made the banner
            rig.Host.Step();
        }

        Assert.True(rig.Ads.IsViewVisible(AdFormat.Banner, banner), "the banner never came up");
        // One more frame after the banner appears, before anything is measured against it.
        rig.Host.Step();
        // The strip is worked out in window pixels and starts at the top edge, so its height is
        // also its bottom. Dividing by the scale gives canvas units: 90 pixels at a scale of 1.5
        // are 60 units.
        bannerBottom = AdLayout.BannerStrip(new Vector2(width, height), AdPosition.TopCenter).Height / ui.Scale;
        return rig;
    }

    private static UiRect Rect(BattleRig rig, string path) => rig.Runtime.FindPath(path)!.Get<UiElement>()!.CanvasRect;

    // The card once its opening tween is over: centred across the window, below the countdown (and so the
    // banner) and inside the window; every button and free text on it inside it and apart from the others;
    // with the medium rectangle that comes with the panel, clear of it.
    private static void CheckCard(BattleRig rig, UiSystem ui, SceneObject panel, UiRect clock, bool withMrec = false, params string[] mustShow)
    {
        // Half a second of frames lets the opening tween end; measured earlier, the card would
        // still be moving or growing.
        rig.Host.StepSeconds(0.5);
        Assert.True(panel.Shown, $"{panel.Name} is not open");
        // The panel's first child is taken as the card, so the order of a panel's children matters
        // here.
        var card = panel.GetChild(0).Get<UiElement>()!.CanvasRect;
        if (withMrec)
        {
            Assert.True(rig.Ads.IsViewVisible(AdFormat.MediumRectangle, AdsManager.Instance!.MRecAdUnitId), $"no medium rectangle with {panel.Name}");
            var mrec = AdLayout.View(ui.WindowSize, AdFormat.MediumRectangle, AdPosition.BottomLeft);
            var onWindow = card.Scaled(ui.Scale);
            // Being clear in one direction is enough: the card may start right of the rectangle or
            // end above it. It is scaled to pixels first because the ad's rectangle is in pixels.
            Assert.True(onWindow.X >= mrec.X + mrec.Width || onWindow.Y + onWindow.Height <= mrec.Y, $"{panel.Name} card at {onWindow} meets the medium rectangle at {mrec}");
        }

        // Allows half a unit for rounding: on a canvas 1280 wide the centre may lie from 639.5 to
        // 640.5.
        Assert.InRange(card.Center.X, (ui.CanvasSize.X * 0.5f) - 0.5f, (ui.CanvasSize.X * 0.5f) + 0.5f);
        Assert.True(card.Y >= clock.Bottom && card.Bottom <= ui.CanvasSize.Y, $"{panel.Name} card at {card}, countdown down to {clock.Bottom}, window {ui.CanvasSize}");

        var parts = new List<SceneObject>();
        Parts(panel.GetChild(0), parts);
        foreach (var name in mustShow)
        {
            // Parts leaves hidden objects out, so finding a name here also proves that it is
            // shown.
            Assert.Contains(parts, p => p.Name == name);
        }

        for (var i = 0; i < parts.Count; i++)
        {
            var a = parts[i].Get<UiElement>()!.CanvasRect;
            Assert.True(a.X >= card.X && a.Y >= card.Y && a.Right <= card.Right && a.Bottom <= card.Bottom, $"{parts[i].Path} at {a} leaves its card {card}");
            // Starting after i compares each pair once and no part with itself: three parts make
            // three comparisons.
            for (var j = i + 1; j < parts.Count; j++)
            {
                var b = parts[j].Get<UiElement>()!.CanvasRect;
                var overlap = a.Intersect(b);
                // A real overlap needs both a positive width and a positive height, so parts that
                // only share an edge pass.
                Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"{parts[i].Path} at {a} overlaps {parts[j].Path} at {b}");
            }
        }
    }

    // Shown buttons (their captions go with them) and shown texts that are not a button's caption.
    private static void Parts(SceneObject node, List<SceneObject> parts)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            // A hidden child is skipped together with all that lies under it.
            if (!child.ShownInHierarchy)
            {
                continue;
            }

            // Stops descending at a button or text. A button's caption would otherwise be listed
            // beside the button it lies on and be reported as an overlap.
            if (child.Get<UiButton>() is not null || child.Get<UiText>() is not null)
            {
                parts.Add(child);
            }
            else
            {
                Parts(child, parts);
            }
        }
    }
}
