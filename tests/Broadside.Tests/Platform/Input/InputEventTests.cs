/*
 * Posts input events to a queue by hand, steps a frame and checks what that frame reports. The
 * pointer tests use a UiTestBed with a button on its canvas, where one host step carries the
 * events through to the clicks; the key, order and touch tests step an InputState directly against
 * a TestRuntime. Events must be posted before the step that is to see them. Press flags last for
 * one frame, while held keys carry over into the next.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Ui;
using Broadside.Tests.Platform.Ui;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Input;

/// <summary>Events posted between two frames are all applied, in order, by the next one: nothing a frame hides is lost.</summary>
public sealed class InputEventTests
{
    /// <summary>
    /// A 200x80 button centred here spans x 540 to 740 and y 320 to 400, so (100, 100) is well off
    /// it.
    /// </summary>
    private static readonly Vector2 OnButton = new(640f, 360f);
    private static readonly Vector2 OffButton = new(100f, 100f);

    public static TheoryData<string, int, bool> OneFramePointerCases => new()
    {
        // what falls inside one frame ('P' press, 'R' release, lower case away from the button): clicks, held after
        { "PR", 1, false },
        { "PRPR", 2, false },   // a double click between two frames
        { "Pr", 0, false },     // released away from the button
        { "P", 0, true },
        { "pR", 0, false },     // pressed elsewhere, released on it
    };

    [Theory]
    [MemberData(nameof(OneFramePointerCases))]
    public void Presses_and_releases_inside_one_frame_click_as_often_as_they_pair_up_on_the_button(string within, int clicks, bool pressed)
    {
        using var bed = new UiTestBed();
        var button = UiBuild.Button(bed.Canvas, "Fire", "Fire", UiAnchor.Center, Vector2.Zero, new Vector2(200f, 80f));
        bed.Start();
        // All events of the frame carry this one time, so only the order of posting puts a press
        // before its release.
        var time = bed.T.Runtime.Clock.UnscaledTime;
        foreach (var c in within)
        {
            // The letter gives the kind and its case the place: 'r' posts a release at (100, 100).
            var at = char.IsUpper(c) ? OnButton : OffButton;
            bed.Input.Queue.Post(char.ToUpperInvariant(c) == 'P'
                ? InputEvent.Press(InputSource.Window, time, at)
                : InputEvent.Release(InputSource.Window, time, at));
        }

        bed.T.Host.Step();

        Assert.Equal(clicks, button.ClickCount);
        Assert.Equal(pressed, button.IsPressed);
        // One expected value serves the button and the pointer because no case ends with a press
        // away from the button; such a case would need two.
        Assert.Equal(pressed, bed.Input.PrimaryDown);
    }

    public static TheoryData<string, int, bool, bool> OneFrameKeyCases => new()
    {
        // key events inside one frame ('d' down, 'u' up): presses counted, pressed this frame, held after
        { "du", 1, true, false },
        { "dudu", 2, true, false },
        { "dud", 2, true, true },
        { "u", 0, false, false },   // a release with no press is nothing
    };

    [Theory]
    [MemberData(nameof(OneFrameKeyCases))]
    public void Every_key_press_inside_one_frame_counts_once_and_the_frame_after_sees_none(string within, int presses, bool wasPressed, bool held)
    {
        using var t = new TestRuntime();
        var input = new InputState();
        foreach (var c in within)
        {
            input.Queue.Post(c == 'd' ? InputEvent.KeyDown(InputSource.Window, 0d, Key.Space) : InputEvent.KeyUp(InputSource.Window, 0d, Key.Space));
        }

        // For "dud" the release between the two downs makes them two presses, and the last down
        // leaves the key held.
        input.Step(t.Runtime);
        Assert.Equal(presses, input.KeyPresses(Key.Space));
        Assert.Equal(wasPressed, input.WasKeyPressed(Key.Space));
        Assert.Equal(held, input.IsKeyDown(Key.Space));

        // Nothing is posted before this step, so the press flag must clear, while a key left down
        // by "dud" stays down.
        input.Step(t.Runtime);
        Assert.False(input.WasKeyPressed(Key.Space));
        Assert.Equal(held, input.IsKeyDown(Key.Space));
    }

    [Fact]
    public void Events_of_a_frame_are_applied_in_time_order_and_each_source_holds_its_own_keys()
    {
        using var t = new TestRuntime();
        var input = new InputState();
        // Posted ahead of the earlier move on purpose: applied in posting order, the pointer would
        // end at (10, 20).
        input.Queue.Post(InputEvent.Move(InputSource.Window, 0.02, new Vector2(30f, 40f)));
        input.Queue.Post(InputEvent.Move(InputSource.Window, 0.01, new Vector2(10f, 20f)));
        input.Queue.Post(InputEvent.KeyDown(InputSource.Window, 0.01, Key.W));
        input.Queue.Post(InputEvent.KeyDown(InputSource.Script, 0.01, Key.W));
        input.Queue.Post(InputEvent.KeyUp(InputSource.Script, 0.02, Key.W));
        input.Step(t.Runtime);

        Assert.Equal(new Vector2(30f, 40f), input.PointerPosition);
        Assert.True(input.IsKeyDown(Key.W)); // the player still holds W after the script let go of it
        // Events of equal time keep their posting order: the move at 0.01 comes before the two
        // presses of W, and the move at 0.02 before the release.
        var order = input.Queue.FrameEvents.Select(e => (e.Kind, e.Time)).ToArray();
        Assert.Equal(new[]
        {
            (InputEventKind.PointerMove, 0.01), (InputEventKind.KeyPress, 0.01), (InputEventKind.KeyPress, 0.01),
            (InputEventKind.PointerMove, 0.02), (InputEventKind.KeyRelease, 0.02),
        }, order);
    }

    [Fact]
    public void A_tap_inside_one_frame_lists_touch_0_as_begun_at_the_press_and_ended_in_the_next_frame()
    {
        using var t = new TestRuntime();
        var input = new InputState();
        input.Queue.Post(InputEvent.Press(InputSource.Window, 0d, new Vector2(5f, 6f)));
        input.Queue.Post(InputEvent.Release(InputSource.Window, 0d, new Vector2(7f, 8f)));

        // Press and release arrive together, but the touch shows one phase a frame: Began at (5,
        // 6), then Ended at (7, 8) with nothing new posted, then no touch. A reader that looks
        // once a frame thus sees both ends of the tap.
        input.Step(t.Runtime);
        Assert.Equal(new TouchPoint(0, new Vector2(5f, 6f), TouchPhase.Began), Assert.Single(input.Touches));
        input.Step(t.Runtime);
        Assert.Equal(new TouchPoint(0, new Vector2(7f, 8f), TouchPhase.Ended), Assert.Single(input.Touches));
        input.Step(t.Runtime);
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void Frames_with_a_click_each_allocate_nothing()
    {
        using var bed = new UiTestBed();
        var button = UiBuild.Button(bed.Canvas, "Fire", "Fire", UiAnchor.Center, Vector2.Zero, new Vector2(200f, 80f));
        bed.Start();
        var i = 0;
        void ClickFrame()
        {
            var time = bed.T.Runtime.Clock.UnscaledTime;
            // The offset runs from 0 to 6, so the pointer really moves from frame to frame yet
            // stays on the button.
            bed.Input.Queue.Post(InputEvent.Move(InputSource.Window, time, OnButton + new Vector2(i++ % 7, 0f)));
            bed.Input.Queue.Post(InputEvent.Press(InputSource.Window, time, OnButton));
            bed.Input.Queue.Post(InputEvent.Release(InputSource.Window, time, OnButton));
            bed.Input.Queue.Post(InputEvent.KeyDown(InputSource.Window, time, Key.Space));
            bed.Input.Queue.Post(InputEvent.KeyUp(InputSource.Window, time, Key.Space));
            bed.Input.Queue.Post(InputEvent.Typed(InputSource.Window, time, 'x'));
            bed.T.Host.Step();
        }

        // Ten frames to warm up, so that what is allocated only on first use does not count
        // against the measured frames.
        for (var f = 0; f < 10; f++)
        {
            ClickFrame();
        }

        Allocations.AssertSteadyFramesAllocateNothing(ClickFrame, 60);
        // Ten warm-up frames and sixty measured ones, one click each: the measured frames did real
        // work.
        Assert.Equal(70, button.ClickCount);
    }
}
