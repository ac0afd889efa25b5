/*
 * Drives the front-end scenes through a GameRig and checks how they lead to one another, where
 * their controls lie and that settled frames allocate nothing. Tests start a scene directly with
 * --scene or change to it through GameManager, then let simulated seconds pass before looking. The
 * layout tests read CanvasRect in canvas units and scale it only to compare with a point projected
 * by the camera. Tests that need the banner start with --ad-fill 1 and assert that it is visible
 * before they measure.
 */
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Platform.Ads;
using Broadside.Platform.Render;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Scenes.Shared;
using Broadside.Services;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

public sealed class MenuScreensTests
{
    [Fact]
    public void A_menu_started_directly_is_the_first_visit_and_a_chooser_started_directly_leads_on_through_the_loading_screen()
    {
        using (var dir = new TempDir())
        using (var menu = new GameRig(dir, "--scene", SceneNames.MainMenu))
        {
            menu.Seconds(0.2);
            // Read before Play is pressed, while the menu is still on its first visit.
            Assert.False(GameManager.instance!.Firsttimecheck);
            menu.Press(nameof(MainMenuHandler.OnClickPlayButton));
            // Long enough for the whole way from the press to the next scene, loading screen
            // included.
            menu.Seconds(4.1);
            Assert.Equal(SceneNames.ShipSelection, menu.Runtime.CurrentScene);
        }

        using var dir2 = new TempDir();
        using var rig = new GameRig(dir2, "--scene", SceneNames.ModeSelection);
        rig.Seconds(1.3);
        rig.SailInChallengeMode();
        rig.Seconds(4.1);
        Assert.Equal(SceneNames.LevelSelection, rig.Runtime.CurrentScene);
    }

    [Fact]
    public void The_top_controls_sit_below_the_banner_while_it_is_up_and_go_back_when_it_goes()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--ad-fill", "1");
        rig.Seconds(16); // the menu asks for the banner; the first-start interstitial closes itself headless
        Assert.True(rig.Runtime.RequireService<LocalAdService>().IsViewVisible(AdFormat.Banner, AdsManager.Instance!.BannerAdUnitId));
        GameManager.instance!.ChangeScene(SceneNames.LevelSelection);
        rig.Seconds(0.2);
        var back = rig.Runtime.FindPath("LevelSelection/BackButton")!.Get<UiElement>()!;
        var coins = rig.Runtime.FindPath("LevelSelection/Coins")!.Get<UiElement>()!;
        var title = rig.Runtime.FindPath("LevelSelection/Title")!.Get<UiElement>()!;
        // Taken with the banner up and compared at the end with the banner gone, which shows that
        // the title does not move with the controls.
        var titleY = title.AnchoredPosition.Y;
        // Both controls rest at -52 and more negative is lower, so a drop of 40, say, would put
        // them at -92.
        Assert.Equal((-52f - BannerClearance.Drop, -52f - BannerClearance.Drop), (back.AnchoredPosition.Y, coins.AnchoredPosition.Y));

        // Still pressable where it is drawn.
        rig.Press(nameof(LevelSelector.GoToMainMenu));
        Assert.Equal(SceneNames.MainMenu, rig.Runtime.CurrentScene);

        GameManager.instance.ChangeScene(SceneNames.LevelSelection);
        rig.Seconds(0.2);
        rig.Runtime.RequireService<LocalAdService>().HideBanner(AdsManager.Instance!.BannerAdUnitId);
        rig.Seconds(0.1);
        // Looked up again because the scene has been loaded anew since; the earlier variable
        // refers to the previous load's button.
        back = rig.Runtime.FindPath("LevelSelection/BackButton")!.Get<UiElement>()!;
        Assert.Equal(-52f, back.AnchoredPosition.Y);
        Assert.Equal(titleY, rig.Runtime.FindPath("LevelSelection/Title")!.Get<UiElement>()!.AnchoredPosition.Y);
    }

    /// <summary>
    /// Five scenes by three window sizes make fifteen rows.
    /// </summary>
    public static TheoryData<string, int, int> ScreensAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { SceneNames.Loading, SceneNames.MainMenu, SceneNames.ShipSelection, SceneNames.ModeSelection, SceneNames.LevelSelection })
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600) })
            {
                data.Add(scene, w, h);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void Every_shown_element_of_a_screen_lies_inside_the_window_with_the_banner_up(string scene, int width, int height)
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", scene, "--ad-fill", "1");
        var ui = rig.Runtime.RequireService<UiSystem>();
        ui.SetWindowSize(width, height);
        rig.Seconds(3); // past the slides
        AdsManager.Instance!.ShowBanner(); // the banner moves the top controls down, wherever it was asked for
        rig.Seconds(2);
        Assert.True(rig.Runtime.RequireService<LocalAdService>().IsViewVisible(AdFormat.Banner, AdsManager.Instance!.BannerAdUnitId));
        ui.Layout();

        var elements = new List<UiElement>();
        rig.Runtime.FindBehaviours(elements);
        var checkedCount = 0;
        foreach (var el in elements)
        {
            // Elements that are switched off or not yet laid out have no drawn place to judge.
            if (!el.ActiveAndEnabled || !el.IsLaidOut)
            {
                continue;
            }

            // Scrolled content counts where it shows through its view.
            var r = el.Clipped ? el.CanvasRect.Intersect(el.Clip) : el.CanvasRect;
            // Nothing of it can be seen, as with a list entry scrolled wholly out of its view, so
            // it may lie outside the window.
            if (r.Width <= 0f || r.Height <= 0f)
            {
                continue;
            }

            checkedCount++;
            // Half a unit of slack absorbs rounding: on a 1280-wide canvas a right edge at 1280.5
            // still passes.
            Assert.True(
                r.X >= -0.5f && r.Y >= -0.5f && r.Right <= ui.CanvasSize.X + 0.5f && r.Bottom <= ui.CanvasSize.Y + 0.5f,
                $"{el.Owner.Path} at {r} is outside the {ui.CanvasSize} canvas of a {width}x{height} window");
        }

        // Keeps the test from passing on an empty screen, where the loop would have checked
        // nothing.
        Assert.True(checkedCount > 5, $"only {checkedCount} elements laid out");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_menus_backdrop_ship_rides_in_open_water_clear_of_the_buttons_all_through_the_cameras_swing(int width, int height)
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", SceneNames.MainMenu);
        var ui = rig.Runtime.RequireService<UiSystem>();
        ui.SetWindowSize(width, height);
        // Gives the camera the same window as the UI; otherwise the ship's projected point and the
        // buttons' rectangles would not share one scale.
        RenderWorld.Of(rig.Runtime).Viewport = new System.Numerics.Vector2(width, height);
        rig.Seconds(0.1);
        // The ship is found through its Swell behaviour and not by a path.
        var ship = rig.Runtime.FindBehaviour<Swell>()!.Owner;
        var buttons = new List<UiButton>();
        rig.Runtime.FindBehaviours(buttons);

        // One swing of the camera to and fro takes 50 s.
        for (var t = 0; t < 50; t += 2)
        {
            // Samples the swing at 0, 2, 4 and so on up to 48 seconds, 25 positions in all.
            ui.Layout();
            Assert.True(Camera.Main(rig.Runtime)!.TryWorldToWindow(ship.Position, out var at));
            foreach (var button in buttons)
            {
                var el = button.Owner.Get<UiElement>()!;
                // Checked on each pass because the list is gathered once, while a button's state
                // may change as time runs.
                if (button.ActiveAndEnabled && el.IsLaidOut)
                {
                    Assert.False(el.CanvasRect.Scaled(ui.Scale).Contains(at), $"at {t} s the ship ({at.X:0}, {at.Y:0}) is behind {button.Owner.Path}");
                }
            }

            // Advances by the loop's own step, so t in the failure message is the time since
            // sampling began.
            rig.Seconds(2);
        }
    }

    [Theory]
    [InlineData(SceneNames.Loading, 4.0)]
    [InlineData(SceneNames.MainMenu, 2.0)]
    [InlineData(SceneNames.ModeSelection, 4.0)]
    [InlineData(SceneNames.LevelSelection, 4.0)]
    public void Steady_frames_of_a_menu_screen_allocate_nothing(string scene, double settle)
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", scene);
        // One-off work during settling would otherwise be counted against the steady frames, so
        // each scene brings its own waiting time.
        rig.Seconds(settle); // past the slides, the banner request and the strip's first pause
        Allocations.AssertSteadyFramesAllocateNothing(rig.Host.Step, 60);
    }
}
