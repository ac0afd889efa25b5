/*
 * Boots a game rig for each combination of screen, UI scale and window size, opens the wanted
 * panel or banner, and passes the result to Check. Check lays the UI out, gathers the rectangles
 * of visible controls and texts, and asserts that they stay inside the canvas and clear of one
 * another. Some screen names are scene names and others, such as "PauseSettings", exist only here
 * and stand for a scene plus the input that opens a panel in it. A second test compares one
 * element's height at 100 % and 200 %, each measured in a fresh rig.
 */
using Broadside.Core;
using Broadside.Platform.Ads;
using Broadside.Services;
using Broadside.Frontend;
using Broadside.Platform.Runtime;
using Broadside.Platform.Settings;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

/// <summary>Every screen at every UI scale and window size: no shown control or text leaves the window or lies over another.</summary>
public sealed class UiScaleLayoutTests
{
    // A screen named with this ending has the banner up, its top controls lowered below it.
    private const string Banner = "+banner";

    public static TheoryData<string, int, int, int> Cases()
    {
        // Fourteen screens, three scales and three window sizes make 126 cases.
        var data = new TheoryData<string, int, int, int>();
        foreach (var scene in new[] { SceneNames.Loading, SceneNames.MainMenu, "Settings", "PauseSettings", SceneNames.ShipSelection, SceneNames.ModeSelection, SceneNames.LevelSelection, "Battle", "BattleControls",
            SceneNames.MainMenu + Banner, SceneNames.ShipSelection + Banner, SceneNames.ModeSelection + Banner, SceneNames.LevelSelection + Banner, "Battle" + Banner })
        {
            foreach (var scale in new[] { 75, 100, 200 })
            {
                foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600) })
                {
                    data.Add(scene, scale, w, h);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_shown_part_of_a_screen_leaves_the_window_or_overlaps_another_at_any_ui_scale(string screen, int scale, int width, int height)
    {
        var banner = screen.EndsWith(Banner, StringComparison.Ordinal);
        // "Battle+banner" becomes "Battle" with the flag set, so the comparisons below see the
        // plain name.
        screen = banner ? screen[..^Banner.Length] : screen;
        using var dir = new TempDir();
        // Ads fill only in the banner cases. The settings and battle names are mapped to the scene
        // that hosts them, and the others are passed on as they are.
        using var rig = new GameRig(dir, "--ad-fill", banner ? "1" : "0", "--scene", screen switch { "Settings" => SceneNames.MainMenu, "PauseSettings" or "Battle" or "BattleControls" => SceneNames.GamePlay, _ => screen });
        var settings = rig.Runtime.RequireService<SettingsStore>().Values;
        settings.Set(SettingsSchema.UiScale, scale);
        // Set both ways, so "Battle" is checked without the on-screen controls and
        // "BattleControls" with them.
        settings.Set(SettingsSchema.OnScreenControls, screen == "BattleControls" ? 1 : 0);
        var ui = rig.Runtime.RequireService<UiSystem>();
        ui.SetWindowSize(width, height);
        rig.Seconds(3); // past the slides
        if (banner)
        {
            AdsManager.Instance!.ShowBanner();
            rig.Seconds(2);
            // Guards the case itself: without a visible banner the layout would be checked as if
            // none had been asked for.
            Assert.True(rig.Runtime.RequireService<LocalAdService>().IsViewVisible(AdFormat.Banner, AdsManager.Instance.BannerAdUnitId));
        }

        if (screen is "Battle" or "BattleControls")
        {
            // The battle's HUD: radar and status, countdown, pause button, and the helm and dashboard or the key hint.
            rig.Seconds(3);
            Check(rig, ui, rig.Runtime.FindPath(InLevelScreens.CanvasName));
            return;
        }

        if (screen is not ("Settings" or "PauseSettings"))
        {
            Check(rig, ui, null);
            if (screen == SceneNames.Loading)
            {
                // The bar keeps clear of the medium rectangle the loading screen shows in the bottom-left corner.
                var bar = rig.Runtime.FindPath("LoadingScreen/LoadingBar")!.Get<UiElement>()!.CanvasRect.Scaled(ui.Scale);
                var mrec = AdLayout.View(ui.WindowSize, AdFormat.MediumRectangle, AdPosition.BottomLeft);
                // Y grows downwards, so the bar is clear when it starts right of the rectangle or
                // ends above it. The rectangle comes from the layout rule, so no ad has to be
                // loaded.
                Assert.True(bar.X >= mrec.X + mrec.Width || bar.Y + bar.Height <= mrec.Y, $"the loading bar at {bar} meets the medium rectangle at {mrec}");
            }

            return;
        }

        if (screen == "Settings")
        {
            rig.Press(nameof(MainMenuHandler.SettingsButtonClick));
        }
        else
        {
            // In battle the menu is reached through the pause panel, which gets 0.8 s to open
            // before its settings button is pressed.
            rig.Key(Broadside.Platform.Input.Key.Escape);
            rig.Seconds(0.8);
            rig.Press(nameof(PauseSettings.OpenSettings));
        }

        rig.Seconds(0.8);
        var menu = rig.Runtime.FindBehaviour<SettingsMenu>()!;
        // Sections are checked one at a time, with a short step after each selection so that the
        // new section is in place before its layout is read.
        for (var section = 0; section < SettingsSchema.Sections.Count; section++)
        {
            menu.SelectSection(section);
            rig.Seconds(0.1);
            Check(rig, ui, menu.Owner);
        }
    }

    [Theory]
    [InlineData(SceneNames.MainMenu, "MainMenu/Buttons/SettingsButton", 1280, 720)]
    [InlineData(SceneNames.MainMenu, "MainMenu/Buttons/SettingsButton", 800, 600)]
    [InlineData(SceneNames.Loading, "LoadingScreen/LoadingBar", 1280, 720)]
    [InlineData(SceneNames.Loading, "LoadingScreen/LoadingBar", 1920, 1080)]
    public void The_main_menu_and_the_loading_screen_grow_on_screen_at_a_larger_ui_scale(string scene, string part, int width, int height)
    {
        // Each scale gets a rig and data directory of its own, so the setting from one measurement
        // cannot reach the other. The result is in window pixels, as it would be seen.
        float HeightAt(int scale)
        {
            using var dir = new TempDir();
            using var rig = new GameRig(dir, "--ad-fill", "0", "--scene", scene);
            rig.Runtime.RequireService<SettingsStore>().Values.Set(SettingsSchema.UiScale, scale);
            var ui = rig.Runtime.RequireService<UiSystem>();
            ui.SetWindowSize(width, height);
            rig.Seconds(1);
            ui.Layout();
            return rig.Runtime.FindPath(part)!.Get<UiElement>()!.CanvasRect.Scaled(ui.Scale).Height;
        }

        var normal = HeightAt(100);
        var large = HeightAt(200);
        // Growth of more than a tenth is enough, not a doubling: a part 50 pixels high at 100 %
        // must exceed 55 at 200 %.
        Assert.True(large > normal * 1.1f, $"{part} is {large} high at 200 % against {normal} at 100 %");
    }

    /// <summary>Checks the shown controls and texts (under <paramref name="only"/>, an open panel, when given).</summary>
    private static void Check(GameRig rig, UiSystem ui, SceneObject? only)
    {
        ui.Layout();
        var elements = new List<UiElement>();
        rig.Runtime.FindBehaviours(elements);
        var parts = new List<(UiElement El, UiRect Rect)>();
        foreach (var el in elements)
        {
            if (!el.ActiveAndEnabled || !el.IsLaidOut || (only is not null && !Under(el.Owner, only)))
            {
                continue;
            }

            // For a clipped element only the visible piece counts. One that is wholly clipped away
            // has no width or height left and is skipped below.
            var r = el.Clipped ? el.CanvasRect.Intersect(el.Clip) : el.CanvasRect;
            if (r.Width <= 0f || r.Height <= 0f)
            {
                continue;
            }

            // Half a canvas unit of slack on each side absorbs rounding.
            Assert.True(
                r.X >= -0.5f && r.Y >= -0.5f && r.Right <= ui.CanvasSize.X + 0.5f && r.Bottom <= ui.CanvasSize.Y + 0.5f,
                $"{el.Owner.Path} at {r} is outside the {ui.CanvasSize} canvas");
            // Every visible element has to pass the window test, but only controls and non-empty
            // texts go on to the overlap test, since backgrounds and other images lie under them.
            // A control counts with its whole box, a text only with the area its glyphs should
            // cover.
            if (el.Owner.Get<UiSelectable>() is not null)
            {
                parts.Add((el, r));
            }
            else if (el.Owner.Get<UiText>() is { Text.Length: > 0 } text)
            {
                parts.Add((el, Ink(text, r, el.CanvasScale)));
            }
        }

        // An empty or nearly empty layout would pass the overlap loop without comparing anything.
        Assert.True(parts.Count > 1, $"only {parts.Count} parts laid out");
        for (var i = 0; i < parts.Count; i++)
        {
            for (var j = i + 1; j < parts.Count; j++)
            {
                var (a, ra) = parts[i];
                var (b, rb) = parts[j];
                // A label lies on its own button by design, so pairs on one branch of the tree are
                // exempt, as are two elements on the same object. Pairs with a clipped member are
                // left out too.
                if (Under(a.Owner, b.Owner) || Under(b.Owner, a.Owner) || a.Clipped || b.Clipped)
                {
                    continue;
                }

                var overlap = ra.Intersect(rb);
                // Fails only when the shared area is at least 3 units in both directions: 100 by 2
                // passes, 4 by 4 does not.
                Assert.True(overlap.Width < 3f || overlap.Height < 3f, $"{a.Owner.Path} at {ra} overlaps {b.Owner.Path} at {rb}");
            }
        }
    }

    /// <summary>Where a text's glyphs fall in its box: a line of its font size, about 0.6 of it per character wide.</summary>
    private static UiRect Ink(UiText text, UiRect box, float scale)
    {
        // For "Play" at font size 20 and scale 1, centred in a 200 by 40 box, the estimate is 48
        // wide and 20 high, starting 76 from the left and 10 from the top. The longest line sets
        // the width, and neither side can exceed the box.
        var lines = text.Text.Split('\n');
        var h = float.Min(box.Height, text.FontSize * scale * lines.Length);
        var w = float.Min(box.Width, lines.Max(l => l.Length) * text.FontSize * 0.6f * scale);
        var x = text.Align switch { TextAlign.Left => box.X, TextAlign.Right => box.Right - w, _ => box.Center.X - (w * 0.5f) };
        return new UiRect(x, box.Center.Y - (h * 0.5f), w, h);
    }

    private static bool Under(SceneObject obj, SceneObject ancestor)
    {
        // The walk starts at the object itself, so an object counts as being under itself.
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
