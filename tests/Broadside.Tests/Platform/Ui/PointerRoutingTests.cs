/*
 * Checks which element gets a pointer press, drag or release when elements overlap, hide, scroll
 * or stop being interactable. The tests build on the canvas of a UiTestBed, boot it with Start,
 * inject input and step frames, then read the outcome from the names Handlers recorded and from
 * the state of buttons and the scroll view. At the default 1280x720 a window pixel equals a canvas
 * unit, so a centred element sits at (640, 360) and hit positions can be worked out by hand.
 * Overlay and StandInWindow take the place of an input-taking layer and of a real window.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Tests.Platform.Ui;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// Builds two 200x80 buttons that partly cover each other: Below spans x 540 to 740 and Above,
    /// shifted by 60 and added later so that it lies on top, spans 600 to 800. A point at x 660 is
    /// thus over both, and one at 560 is over Below alone. Above records "Fire" and Below "Other",
    /// so the log tells which one was clicked. The bed is not started, so that a test can change
    /// the buttons first, and the caller must dispose it.
    /// </summary>
    private static (UiTestBed Bed, Handlers H, UiButton Below, UiButton Above) Overlapping(IUiRenderer? window = null)
    {
        var bed = new UiTestBed(window: window);
        var h = bed.Canvas.Add(new Handlers());
        var below = UiBuild.Button(bed.Canvas, "Below", "Below", UiAnchor.Center, Vector2.Zero, new Vector2(200f, 80f)).Bind(h.Other);
        var above = UiBuild.Button(bed.Canvas, "Above", "Above", UiAnchor.Center, new Vector2(60f, 0f), new Vector2(200f, 80f)).Bind(h.Fire);
        return (bed, h, below, above);
    }

    [Fact]
    public void A_click_reaches_the_top_most_interactable_button_only()
    {
        var (bed, h, _, above) = Overlapping();
        using (bed)
        {
            bed.Start();
            bed.Click(new Vector2(660f, 360f)); // where both overlap
            Assert.Equal(new[] { "Fire" }, h.Calls);
            Assert.Equal(1, above.ClickCount);
        }
    }

    [Fact]
    public void A_non_interactable_button_ignores_the_click_and_still_blocks_what_lies_below()
    {
        var (bed, h, below, above) = Overlapping();
        using (bed)
        {
            above.Interactable = false;
            bed.Start();
            bed.Click(new Vector2(660f, 360f));
            Assert.Empty(h.Calls);
            bed.Click(new Vector2(560f, 360f)); // the part of the lower button left uncovered
            Assert.Equal(new[] { "Other" }, h.Calls);
            Assert.Equal(1, below.ClickCount);
        }
    }

    [Fact]
    public void A_hidden_button_ignores_pointers_and_lets_them_through()
    {
        var (bed, h, _, above) = Overlapping();
        using (bed)
        {
            bed.Start();
            // Hidden after the first frame has been laid out, so the click has to respect a change
            // made since that layout.
            above.Owner.SetShown(false);
            bed.Click(new Vector2(660f, 360f));
            Assert.Equal(new[] { "Other" }, h.Calls);
        }
    }

    [Fact]
    public void Drawn_each_frame_the_ui_lays_out_once_and_pointers_meet_what_was_drawn()
    {
        var window = new StandInWindow();
        var (bed, h, _, _) = Overlapping(window);
        using (bed)
        {
            bed.Start();
            // Read after Start, which steps a frame of its own; the counts below are relative to
            // this value.
            var pass = bed.Ui.PassNumber;
            bed.T.Host.StepFrames(5);
            Assert.Equal(pass + 5, bed.Ui.PassNumber);
            // The renderer was handed the same pass that the UI counted last, so no further layout
            // ran between drawing and the assert.
            Assert.Equal(pass + 5, window.DrawnPass);

            // Hidden or removed after it was drawn, a button takes no more pointers.
            bed.Canvas.Find("Above")!.SetShown(false);
            bed.Click(new Vector2(660f, 360f));
            Assert.Equal(new[] { "Other" }, h.Calls);

            // The window's new size is laid out afresh before pointers are routed.
            window.WindowSize = new Vector2(640f, 360f);
            pass = bed.Ui.PassNumber;
            bed.T.Host.Step();
            // A frame normally costs one pass. The resized frame costs two: one so that pointers
            // meet the new size, and the usual one for drawing.
            Assert.Equal(pass + 2, bed.Ui.PassNumber);
            Assert.Equal(new Vector2(640f, 360f), bed.Ui.WindowSize);
            // At 640x360 a canvas unit is half a pixel, so Below now spans x 270 to 370 and this
            // point hits it. Against the old layout, where it spanned 540 to 740, the same point
            // would miss.
            bed.Click(new Vector2(280f, 180f));
            Assert.Equal(new[] { "Other", "Other" }, h.Calls);
        }
    }

    [Fact]
    public void Pressing_on_one_button_and_releasing_on_another_clicks_nothing()
    {
        using var bed = new UiTestBed();
        var h = bed.Canvas.Add(new Handlers());
        var a = UiBuild.Button(bed.Canvas, "A", "A", UiAnchor.Center, new Vector2(-200f, 0f), new Vector2(150f, 80f)).Bind(h.Fire);
        var b = UiBuild.Button(bed.Canvas, "B", "B", UiAnchor.Center, new Vector2(200f, 0f), new Vector2(150f, 80f)).Bind(h.Other);
        bed.Start();

        // The press lands on A at (440, 360) and the release on B at (840, 360). Neither handler
        // may run, since a click needs both ends on the same button.
        bed.Click(bed.CentreOf(a.Owner), bed.CentreOf(b.Owner));
        // Here the release lands on empty canvas, which must also clear A's pressed state rather
        // than leave it stuck.
        bed.Click(bed.CentreOf(a.Owner), new Vector2(5f, 5f));
        Assert.Empty(h.Calls);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void Decorative_text_over_a_button_does_not_block_it_and_a_label_click_reaches_its_button()
    {
        using var bed = new UiTestBed();
        var h = bed.Canvas.Add(new Handlers());
        var button = UiBuild.Button(bed.Canvas, "Button", "Caption", UiAnchor.Center, Vector2.Zero, new Vector2(200f, 80f)).Bind(h.Fire);
        UiBuild.Text(bed.Canvas, "Overlay", "decorative", 30f, ColorF.White, UiAnchor.Center, Vector2.Zero, new Vector2(400f, 200f));
        bed.Start();

        bed.Click(new Vector2(640f, 360f));
        Assert.Equal(new[] { "Fire" }, h.Calls);

        // The same text made a raycast target blocks, as a panel would.
        bed.Canvas.Find("Overlay")!.Get<UiText>()!.RaycastTarget = true;
        bed.Click(new Vector2(640f, 360f));
        // Still the single call from the first click, so the second one was stopped by the text.
        Assert.Single(h.Calls);
        Assert.True(bed.Ui.IsOverUi(new Vector2(640f, 360f)));
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void Pressed_and_hover_states_follow_the_pointer_and_pick_the_state_tint()
    {
        using var bed = new UiTestBed();
        var button = UiBuild.Button(bed.Canvas, "Button", "Caption", UiAnchor.Center, Vector2.Zero, new Vector2(200f, 80f));
        bed.Start();

        // Press and release are injected in separate steps, unlike in Click, so that the state
        // between them can be examined.
        bed.Input.InjectPress(new Vector2(640f, 360f));
        bed.T.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, button.CurrentTint);
        // Injected presses carry the pointer id -1, and the capture asked about here must last
        // from the press until the release.
        Assert.True(bed.Ui.IsPointerCaptured(-1));

        bed.Input.InjectRelease(new Vector2(640f, 360f));
        bed.T.Host.Step();
        Assert.False(button.IsPressed);
        // The pointer was released over the button, so hover remains after the press has ended.
        Assert.True(button.IsHovered);
        Assert.False(bed.Ui.IsPointerCaptured(-1));

        button.Interactable = false;
        // The button is still hovered at this point, so the disabled tint has to win over the
        // hover state, and without another frame being stepped.
        Assert.Equal(button.DisabledTint, button.CurrentTint);
    }

    [Fact]
    public void Dragging_across_a_scroll_view_scrolls_it_and_does_not_click_the_entry_under_the_press()
    {
        using var bed = new UiTestBed();
        var h = bed.Canvas.Add(new Handlers());
        var view = UiBuild.ScrollView(bed.Canvas, "Strip", UiAnchor.Center, Vector2.Zero, new Vector2(600f, 100f), new Vector2(1200f, 100f));
        // With vertical scrolling off, the drag can move the content along x alone.
        view.Vertical = false;
        var entry = UiBuild.Button(view.Content!.Owner, "Entry", "Entry", UiAnchor.Left, new Vector2(100f, 0f), new Vector2(150f, 80f)).Bind(h.Pick, 0);
        bed.Start();

        var at = bed.CentreOf(entry.Owner);
        bed.Input.InjectPress(at);
        // A second press without a release in between reads as a move of the held pointer. The 150
        // units it covers are enough to turn the press into a drag, which takes the click away
        // from the entry.
        bed.Input.InjectPress(at - new Vector2(150f, 0f)); // held, moving left
        bed.Input.InjectRelease(at - new Vector2(150f, 0f));
        // The three injected changes are each seen in a frame of their own, so four frames cover
        // them all with one to spare.
        bed.T.Host.StepFrames(4);

        Assert.Empty(h.Calls);
        Assert.Equal(0.25f, view.HorizontalNormalizedPosition, 3); // 150 of the 600 scrollable units

        // The entry moved with the content, so its centre is looked up again instead of reusing
        // the earlier point. The click that follows shows that the drag left the entry usable.
        bed.Click(bed.CentreOf(entry.Owner));
        Assert.Equal(new[] { "Pick0" }, h.Calls);
    }

    [Fact]
    public void Entries_scrolled_out_of_the_viewport_take_no_pointers()
    {
        using var bed = new UiTestBed();
        var h = bed.Canvas.Add(new Handlers());
        var view = UiBuild.ScrollView(bed.Canvas, "Strip", UiAnchor.Center, Vector2.Zero, new Vector2(600f, 100f), new Vector2(1200f, 100f));
        var far = UiBuild.Button(view.Content!.Owner, "Far", "Far", UiAnchor.Left, new Vector2(1000f, 0f), new Vector2(150f, 80f)).Bind(h.Fire);
        bed.Start();

        // The entry's rectangle lies right of the viewport, over empty canvas.
        Assert.True(far.Owner.Get<UiElement>()!.CanvasRect.X > 940f);
        Assert.False(bed.Ui.TryLocate(far.Owner, out _));
        bed.Click(new Vector2(far.Owner.Get<UiElement>()!.CanvasRect.Center.X, 360f));
        Assert.Empty(h.Calls);
    }

    /// <summary>
    /// Takes the pointer wherever Area contains it, in window pixels. Area is read on each query,
    /// so a test can move or empty it while the overlay stays registered.
    /// </summary>
    private sealed class Overlay : IPointerOverlay
    {
        public UiRect Area;

        public bool TakesPointer(Vector2 windowPosition) => Area.Contains(windowPosition);
    }

    [Fact]
    public void Presses_an_overlay_takes_never_reach_the_buttons_below_it()
    {
        using var bed = new UiTestBed();
        var h = bed.Canvas.Add(new Handlers());
        UiBuild.Button(bed.Canvas, "Button", "Caption", UiAnchor.Center, Vector2.Zero, new Vector2(200f, 80f)).Bind(h.Fire);
        var overlay = new Overlay { Area = new UiRect(600f, 300f, 200f, 200f) };
        bed.Ui.AddPointerOverlay(overlay);
        bed.Start();

        bed.Click(new Vector2(640f, 360f));
        Assert.Empty(h.Calls);
        Assert.True(bed.Ui.IsOverUi(new Vector2(700f, 480f))); // over the overlay, off the button

        // An empty area takes no point, so the same click now gets through to the button without
        // the overlay being removed.
        overlay.Area = default;
        bed.Click(new Vector2(640f, 360f));
        Assert.Equal(new[] { "Fire" }, h.Calls);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_handler_still_runs()
    {
        using var bed = new UiTestBed();
        var h = bed.Canvas.Add(new Handlers());
        var button = UiBuild.Button(bed.Canvas, "Button", "Caption", UiAnchor.Center, Vector2.Zero, new Vector2(200f, 80f));
        // The throwing handler is bound first; bound last, it could not show that the handlers
        // after it still run.
        button.Bind(() => throw new InvalidOperationException("boom")).Bind(h.Fire);
        bed.Start();

        bed.Click(new Vector2(640f, 360f));
        Assert.Equal(new[] { "Fire" }, h.Calls);
        Assert.True(bed.T.Logged("failed: InvalidOperationException: boom"));
    }

    // An open window that notes which layout pass it was handed to draw.
    private sealed class StandInWindow : IUiRenderer
    {
        public int DrawnPass { get; private set; }

        public bool IsOpen => true;

        /// <summary>
        /// Settable so that a test can resize the window between frames.
        /// </summary>
        public Vector2 WindowSize { get; set; } = new(1280f, 720f);

        public void Draw(UiSystem ui, double seconds) => DrawnPass = ui.PassNumber;

        public void Unload(UiPicture picture)
        {
        }

        public void Release()
        {
        }
    }
}
