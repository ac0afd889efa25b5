/*
 * Checks where the UI puts its elements: anchors, pivots, stretching, sliders, scroll views, world
 * health bars, the UI scale and panels that fit themselves. Each test builds elements on a
 * UiTestBed of a given window size and starts it or boots a scene, which lays them out, then
 * compares rectangles worked out by hand. Two spaces are in play. CanvasRect is in canvas units
 * with y downward, while CentreOf, TryLocate and clicks use window pixels, and Ui.Scale is the
 * number of pixels to a unit. A change made after the start needs a host step before the
 * rectangles follow.
 */
using System.Numerics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Platform;

namespace Broadside.Tests.Platform.Ui;

public sealed class LayoutTests
{
    /// <summary>
    /// Scales such as 720 / 1280 and their quotients are rounded, so results are held to a
    /// hundredth of a unit.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void Anchored_elements_keep_their_reference_offsets_from_their_anchors_at_any_window_size(int w, int h)
    {
        using var bed = new UiTestBed(w, h);
        var centre = UiBuild.Element(bed.Canvas, "Centre", UiAnchor.Center, new Vector2(100f, 50f), new Vector2(200f, 100f));
        var corner = UiBuild.Element(bed.Canvas, "Corner", UiAnchor.TopRight, new Vector2(-100f, -40f), new Vector2(170f, 46f));
        var frame = UiBuild.Stretch(bed.Canvas, "Frame", 10f);
        bed.Start();

        // The tighter side decides. At 800x600 the scale is min(0.625, 0.833) = 0.625 and the
        // canvas is 1280x960: the spare height becomes extra canvas, not distortion. The centre
        // element then lies at pixel (462.5, 268.75).
        var s = float.Min(w / 1280f, h / 720f);
        Near(s, bed.Ui.Scale);
        // At 100 % the canvas covers the window and never shrinks below the reference size.
        Assert.True(bed.Ui.CanvasSize.X >= 1279.99f && bed.Ui.CanvasSize.Y >= 719.99f);
        // y upward in anchored positions, y downward in window pixels.
        Near(new Vector2((w / 2f) + (100f * s), (h / 2f) - (50f * s)), bed.CentreOf(centre.Owner));
        Near(new Vector2(w - (100f * s), 40f * s), bed.CentreOf(corner.Owner));
        // Sizes in canvas units stay the same in every window; only the scale to pixels differs.
        Near(200f, centre.CanvasRect.Width);
        Near(100f, centre.CanvasRect.Height);
        Near(10f, frame.CanvasRect.X);
        Near(10f, frame.CanvasRect.Y);
        // The frame loses 10 units on each side, so at 800x600 it measures 1260x940.
        Near((w / s) - 20f, frame.CanvasRect.Width);
        Near((h / s) - 20f, frame.CanvasRect.Height);
    }

    [Fact]
    public void A_pivot_picks_the_point_placed_at_the_anchored_position()
    {
        using var bed = new UiTestBed();
        var topLeft = UiBuild.Element(bed.Canvas, "TopLeft", UiAnchor.TopLeft, new Vector2(20f, -30f), new Vector2(100f, 50f), UiAnchor.TopLeft);
        var bottomRight = UiBuild.Element(bed.Canvas, "BottomRight", UiAnchor.BottomRight, new Vector2(-20f, 30f), new Vector2(100f, 50f), UiAnchor.BottomRight);
        bed.Start();

        // With the pivot in the same corner as the anchor, the offset is the gap to that corner.
        // For the second, the right edge is 1280 - 20 = 1260 and the bottom 720 - 30 = 690; less
        // the size of 100x50 that gives (1160, 640).
        Assert.Equal(new UiRect(20f, 30f, 100f, 50f), topLeft.CanvasRect);
        Assert.Equal(new UiRect(1160f, 640f, 100f, 50f), bottomRight.CanvasRect);
    }

    [Fact]
    public void Anchors_apart_stretch_the_element_over_the_span_plus_its_size()
    {
        using var bed = new UiTestBed();
        // The anchors span the bottom edge, 1280 wide and 0 high, and Size is added to that: 1280
        // - 40 = 1240 and 0 + 250 = 250. The pivot at the bottom centre puts the band at x = 640 -
        // 620 = 20 and y = 720 - 250 = 470.
        var band = bed.Canvas.AddChild("Band").Add(new UiElement
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = new Vector2(1f, 0f),
            Pivot = new Vector2(0.5f, 0f),
            Size = new Vector2(-40f, 250f),
        });
        bed.Start();

        Assert.Equal(new UiRect(20f, 470f, 1240f, 250f), band.CanvasRect);
    }

    [Fact]
    public void A_scaled_panel_scales_its_subtree_about_its_pivot()
    {
        using var bed = new UiTestBed();
        var panel = UiBuild.Element(bed.Canvas, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(400f, 200f));
        var child = UiBuild.Element(panel.Owner, "Child", UiAnchor.TopLeft, Vector2.Zero, new Vector2(100f, 50f), UiAnchor.TopLeft);
        // The pivot stays at (640, 360) while 400x200 shrinks to 200x100, so the top left corner
        // moves to (540, 310). The child keeps to that corner and is halved with its parent.
        panel.Owner.LocalScale = new Vector3(0.5f);
        bed.Start();

        Assert.Equal(new UiRect(540f, 310f, 200f, 100f), panel.CanvasRect);
        Assert.Equal(new UiRect(540f, 310f, 50f, 25f), child.CanvasRect);
        Assert.Equal(0.5f, child.CanvasScale);
    }

    [Fact]
    public void A_slider_stretches_its_fill_to_the_value_share_of_its_range()
    {
        using var bed = new UiTestBed();
        var slider = UiBuild.Slider(bed.Canvas, "Bar", UiAnchor.Center, Vector2.Zero, new Vector2(204f, 20f), 0f, 200f, 50f);
        bed.Start();

        Assert.Equal(0.25f, slider.Normalized);
        Assert.Equal(50f, slider.FillRect!.CanvasRect.Width, 3); // (204 - 4 inset) * 0.25
        // A value beyond the range is brought back to its end, 200. The fill follows only when the
        // step lays it out again.
        slider.Value = 999f;
        bed.T.Host.Step();
        Assert.Equal(200f, slider.Value);
        Assert.Equal(200f, slider.FillRect.CanvasRect.Width, 3);
    }

    /// <summary>
    /// The view's left edge is at 640 - 300 = 340, and the content is 1200 - 600 = 600 wider than
    /// the view. The content therefore starts at 340 - 600 * position: 340, 40 and -260.
    /// </summary>
    [Theory]
    [InlineData(0f, 340f)]
    [InlineData(0.5f, 40f)]
    [InlineData(1f, -260f)]
    public void A_scroll_view_places_its_content_from_the_normalised_position(float position, float contentX)
    {
        using var bed = new UiTestBed();
        var view = UiBuild.ScrollView(bed.Canvas, "Strip", UiAnchor.Center, Vector2.Zero, new Vector2(600f, 100f), new Vector2(1200f, 100f));
        view.HorizontalNormalizedPosition = position;
        bed.Start();

        Assert.Equal(contentX, view.Content!.CanvasRect.X, 3);
    }

    /// <summary>
    /// Takes world x and y straight as window pixels, with no flip of y, so a test can place a ship
    /// by pixel. Visible = false plays a point behind the camera.
    /// </summary>
    private sealed class FakeProjector : ICameraProjector
    {
        public bool Visible = true;

        public bool TryProject(Vector3 world, out Vector2 windowPosition)
        {
            windowPosition = new Vector2(world.X, world.Y);
            return Visible;
        }
    }

    [Fact]
    public void A_world_health_bar_centres_over_its_target_and_is_hidden_behind_the_camera()
    {
        using var bed = new UiTestBed(1920, 1080);
        var projector = new FakeProjector();
        bed.T.Runtime.SetService<ICameraProjector>(projector);
        var ship = new SceneObject("Ship") { LocalPosition = new Vector3(300f, 600f, 0f) };
        // The last argument is an offset in world space: a ship at (300, 600) has its bar at (300,
        // 630).
        var bar = UiBuild.HealthBar(ship, "Health", target: null, 200f, new Vector3(0f, 30f, 0f));
        bed.T.BootScene("Sea", rt => rt.Add(ship));
        bed.T.Host.Step();

        Assert.True(bed.Ui.TryLocate(bar.Owner, out var at));
        Assert.Equal(new Vector2(300f, 630f), at);
        Assert.False(bed.Ui.IsOverUi(at)); // health bars never take the battle's touches

        projector.Visible = false;
        // No frame is stepped after the change, so TryLocate has to ask the projector at the
        // moment of the call.
        Assert.False(bed.Ui.TryLocate(bar.Owner, out _));
    }

    // Window points round a 1280x720 window; the bar and its pieces are laid out within its view margin of the
    // window and left out beyond it, and come back once the ship is in view again.
    [Theory]
    [InlineData(640f, 360f, true)]
    [InlineData(-200f, 360f, true)]
    [InlineData(1280f + 200f, 700f, true)]
    [InlineData(-300f, 360f, false)]
    [InlineData(1280f + 300f, 360f, false)]
    [InlineData(640f, -300f, false)]
    [InlineData(640f, 720f + 300f, false)]
    public void A_world_health_bar_far_outside_the_window_is_not_laid_out_until_its_ship_comes_into_view(float x, float y, bool laidOut)
    {
        // The bar is 200 wide, so at x = -200 it ends 100 pixels left of the window and is still
        // laid out, while at -300 it ends 200 pixels away and is not. The view margin makes the
        // cut between the two, so a bar is ready before it slides into sight.
        using var bed = new UiTestBed(1280, 720);
        bed.T.Runtime.SetService<ICameraProjector>(new FakeProjector());
        var ship = new SceneObject("Ship") { LocalPosition = new Vector3(x, y, 0f) };
        var bar = UiBuild.HealthBar(ship, "Health", target: null, 200f, Vector3.Zero);
        bed.T.BootScene("Sea", rt => rt.Add(ship));
        bed.T.Host.Step();

        Assert.Equal(laidOut, bar.Owner.Get<UiElement>()!.IsLaidOut);
        Assert.Equal(laidOut, bar.FillRect!.IsLaidOut);
        Assert.Equal(laidOut, bar.Owner.Get<WorldHealthBar>()!.OnScreen);

        // The same bar comes back after a single step, without being built again.
        ship.LocalPosition = new Vector3(640f, 360f, 0f);
        bed.T.Host.Step();
        Assert.True(bar.FillRect.IsLaidOut);
        Assert.True(bed.Ui.TryLocate(bar.Owner, out var at));
        Assert.Equal(new Vector2(640f, 360f), at);
    }

    [Theory]
    [InlineData(1280, 720, 0.75f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1920, 1080, 2f)]
    [InlineData(800, 600, 2f)]
    public void The_ui_scale_grows_every_element_in_window_pixels_and_shrinks_the_canvas_in_turn(int w, int h, float uiScale)
    {
        using var bed = new UiTestBed(w, h);
        bed.Ui.UiScale = uiScale;
        var corner = UiBuild.Element(bed.Canvas, "Corner", UiAnchor.TopRight, new Vector2(-100f, -40f), new Vector2(170f, 46f));
        bed.Start();

        // The UI scale multiplies the window's own. At 800x600 and 200 % that is 0.625 * 2 = 1.25,
        // which leaves a canvas of 640x480 and puts the corner element at pixel (675, 50).
        var s = float.Min(w / 1280f, h / 720f) * uiScale;
        Near(s, bed.Ui.Scale);
        Near(new Vector2(w / s, h / s), bed.Ui.CanvasSize);
        Near(new Vector2(w - (100f * s), 40f * s), bed.CentreOf(corner.Owner));
        // In canvas units the width is still 170; only multiplied by the scale does it show the
        // growth, to 212.5 pixels in that case.
        Near(170f * s, corner.CanvasRect.Width * bed.Ui.Scale);
    }

    [Fact]
    public void A_canvas_smaller_than_its_least_size_lays_its_children_out_at_that_size_scaled_down_and_pointers_meet_them_there()
    {
        using var bed = new UiTestBed(1280, 720);
        bed.Ui.UiScale = 2f; // a 640x360 canvas
        // The children are laid out on 1280x720 and shrunk by 640 / 1280 = 0.5 to the real canvas.
        // With the UI scale of 2 the two cancel out, so the button is back at its pixels for 100
        // %.
        bed.Canvas.Get<UiCanvas>()!.MinSize = new Vector2(1280f, 720f);
        var corner = UiBuild.Button(bed.Canvas, "Corner", "GO", UiAnchor.TopRight, new Vector2(-100f, -40f), new Vector2(170f, 46f));
        var calls = bed.Canvas.Add(new Handlers());
        corner.Bind(calls.Fire);
        var panel = UiBuild.Element(bed.Canvas, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(400f, 200f));
        panel.Owner.Add(new UiFit());
        bed.Start();

        Near(new Vector2(640f, 360f), bed.Ui.CanvasSize);
        Near(0.5f, bed.Canvas.Get<UiCanvas>()!.LayoutScale);
        // As at 100 %: the corner element where it was in the window, at the size it had.
        Near(new Vector2(1280f - 100f, 40f), bed.CentreOf(corner.Owner));
        // 170 * 0.5 in canvas units, which at a scale of 2 is 170 pixels again.
        Near(85f, corner.Owner.Get<UiElement>()!.CanvasRect.Width);
        // A child that fits itself takes the whole canvas: 200 % in the window.
        Near(new Vector2(400f, 200f), new Vector2(panel.CanvasRect.Width, panel.CanvasRect.Height));
        // Hit testing has to apply the same shrinking as the layout, or this click would miss the
        // button that is drawn here.
        bed.Click(bed.CentreOf(corner.Owner));
        Assert.Equal(new[] { nameof(Handlers.Fire) }, calls.Calls);
    }

    // room 640x360 (a 200 % canvas); a panel of (w, h), least (minW, minH), at anchored (x, y) from the centre;
    // expected: the scale it takes, the height it lays out at, and its drawn rectangle's centre.
    [Theory]
    [InlineData(400f, 200f, 0f, 0f, 0f, 0f, 1f, 200f, 320f, 180f)] // fits as it is
    [InlineData(1060f, 680f, 0f, 0f, 0f, 0f, 0.5162f, 680f, 320f, 180f)] // too tall: scales down whole (351 / 680)
    [InlineData(900f, 680f, 0f, 400f, 0f, 0f, 0.7011f, 500.6f, 320f, 180f)] // lays out lower first, then scales for its width (631 / 900, 351 / 0.7011)
    [InlineData(300f, 200f, 0f, 0f, 250f, 0f, 1f, 200f, 485.5f, 180f)] // off to the right: moved back inside the margin
    public void A_panel_that_fits_itself_stays_inside_the_room_laying_out_smaller_then_scaling_down(float w, float h, float minW, float minH, float x, float y, float scale, float laidH, float cx, float cy)
    {
        // A least size of 0 leaves that side as it is, to be scaled only. Row two can therefore
        // only scale, by min(631 / 1060, 351 / 680) = 0.5162. Row three may go down to a height of
        // 400, so the width sets the scale, 0.7011, and the height is cut just to the 500.6 that
        // fills the room at that scale.
        using var bed = new UiTestBed(1280, 720);
        bed.Ui.UiScale = 2f;
        var panel = UiBuild.Element(bed.Canvas, "Panel", UiAnchor.Center, new Vector2(x, y), new Vector2(w, h));
        // A margin of 4.5 on each side leaves 631x351 of the 640x360 canvas. In the last row the
        // right edge would be at 320 + 250 + 150 = 720; it moves back to 635.5, which puts the
        // centre at 485.5.
        var fit = panel.Owner.Add(new UiFit { MinSize = new Vector2(minW, minH) }.Margin(4.5f));
        bed.Start();

        Assert.InRange(fit.FitScale, scale - 0.001f, scale + 0.001f);
        // The laid out size is taken before scaling: 680 in row two, though it is drawn 351 high.
        Assert.InRange(fit.LaidOutSize.Y, laidH - 0.5f, laidH + 0.5f);
        Near(new Vector2(cx, cy), panel.CanvasRect.Center);
        var r = panel.CanvasRect;
        // The limits are the margin's edges, 4.5 and 640 - 4.5 or 360 - 4.5, with a hundredth of
        // slack for rounding.
        Assert.True(r.X >= 4.49f && r.Y >= 4.49f && r.Right <= 635.51f && r.Bottom <= 355.51f, $"{r} leaves the room");
    }
}
