/*
 * Checks that scripted input reaches buttons as a pointer would, and that a command which cannot
 * be carried out logs an error and clicks nothing. LevelButtons lays out a canvas of buttons bound
 * to a Handlers component, which records the calls it gets. RunScript feeds lines to a
 * ScriptRunner in the input stage and steps the host. The tests start the bed first, then run the
 * script and compare the recorded calls and the log. The last test asks the button locator
 * directly.
 */
using System.Numerics;
using Broadside.Platform.Automation;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Tests.Platform.Ui;

public sealed class AutomationTests
{
    /// <summary>
    /// Gives three buttons bound to Pick with the arguments 0 to 2, one bound to Fire, and one
    /// bound to Other that is not interactable. The caller disposes the bed.
    /// </summary>
    private static (UiTestBed Bed, Handlers H) LevelButtons(int width = 1280, int height = 720)
    {
        var bed = new UiTestBed(width, height);
        var h = bed.Canvas.Add(new Handlers());
        for (var i = 0; i < 3; i++)
        {
            UiBuild.Button(bed.Canvas, $"Level{i}", $"{i}", UiAnchor.Center, new Vector2(-200f + (i * 200f), 0f), new Vector2(150f, 80f)).Bind(h.Pick, i);
        }

        UiBuild.Button(bed.Canvas, "Fire", "Fire", UiAnchor.Bottom, new Vector2(0f, 60f), new Vector2(150f, 80f)).Bind(h.Fire);
        var locked = UiBuild.Button(bed.Canvas, "Locked", "Locked", UiAnchor.Top, new Vector2(0f, -60f), new Vector2(150f, 80f)).Bind(h.Other);
        locked.Interactable = false;
        return (bed, h);
    }

    private static void RunScript(UiTestBed bed, params string[] lines)
    {
        bed.T.Runtime.AddSystem(FrameStage.Input, new ScriptRunner(lines, bed.Input), order: -100);
        // A script has these ten frames to finish in; a longer one needs more, or its last clicks
        // are missing from the recorded calls.
        bed.T.Host.StepFrames(10);
    }

    /// <summary>
    /// Tap coordinates are in the 1280x720 reference, not in window pixels. Fire sits 60 above the
    /// bottom centre, at (640, 660), which in this 1920x1080 window is pixel (960, 990). A comment
    /// may follow a tab as well as a space.
    /// </summary>
    [Theory]
    [InlineData("press Pick 2", "Pick2")]
    [InlineData("press Fire", "Fire")]
    [InlineData("click Canvas/Level1", "Pick1")]
    [InlineData("tap 640 660", "Fire")]
    [InlineData("press Pick 2 # a comment after the command", "Pick2")]
    [InlineData("tap 640 660\t#bottom centre", "Fire")]
    public void Script_commands_click_through_the_same_pointer_routing(string line, string expected)
    {
        var (bed, h) = LevelButtons(1920, 1080);
        using (bed)
        {
            bed.Start();
            RunScript(bed, line);
            Assert.Equal(new[] { expected }, h.Calls);
            Assert.DoesNotContain(bed.T.Lines.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Pick alone matches three buttons and is refused as ambiguous. Other is bound, but its button
    /// is not interactable and so counts as no match.
    /// </summary>
    [Theory]
    [InlineData("press Pick", "3 shown buttons bound to Pick")]
    [InlineData("press Pick 7", "no shown buttons bound to Pick 7")]
    [InlineData("press Other", "no shown buttons bound to Other")]
    [InlineData("press Nothing", "no shown buttons bound to Nothing")]
    public void Press_logs_an_error_and_clicks_nothing_unless_exactly_one_interactable_button_matches(string line, string error)
    {
        var (bed, h) = LevelButtons();
        using (bed)
        {
            bed.Start();
            RunScript(bed, line);
            Assert.Empty(h.Calls);
            Assert.True(bed.T.Logged(error));
        }
    }

    [Fact]
    public void A_long_bad_line_is_cut_short_in_its_error()
    {
        var (bed, h) = LevelButtons();
        using (bed)
        {
            bed.Start();
            var line = "fly " + new string('x', 200_000);
            // The bad first line, 200,004 characters long, must not keep the second from running.
            RunScript(bed, line, "press Fire");
            Assert.Equal(new[] { "Fire" }, h.Calls);
            var error = Assert.Single(bed.T.Lines.Messages, m => m.StartsWith("script line 1: ", StringComparison.Ordinal));
            Assert.Equal($"script line 1: cannot understand '{line[..ScriptRunner.ShownLineLimit]}...' ({line.Length} characters)", error);
        }
    }

    [Fact]
    public void Click_on_an_element_scrolled_out_of_sight_is_an_error_not_a_click_elsewhere()
    {
        using var bed = new UiTestBed();
        var h = bed.Canvas.Add(new Handlers());
        // Should the locator fall back to projecting the element as a world object, the click
        // would land on the Under button and be recorded as Other.
        bed.T.Runtime.SetService<ICameraProjector>(new EverywhereProjector());
        // The view shows 600 of the content's 1200 units. At the start of the strip that is 0 to
        // 600, and Far is centred at 1000, where it is clipped.
        var view = UiBuild.ScrollView(bed.Canvas, "Strip", UiAnchor.Center, Vector2.Zero, new Vector2(600f, 100f), new Vector2(1200f, 100f));
        UiBuild.Button(view.Content!.Owner, "Far", "Far", UiAnchor.Left, new Vector2(1000f, 0f), new Vector2(150f, 80f)).Bind(h.Fire);
        UiBuild.Button(bed.Canvas, "Under", "Under", UiAnchor.TopLeft, new Vector2(75f, -40f), new Vector2(150f, 80f)).Bind(h.Other);
        bed.Start();

        RunScript(bed, "click Canvas/Strip/Content/Far");
        Assert.Empty(h.Calls);
        Assert.True(bed.T.Logged("cannot be located on screen"));
    }

    private sealed class EverywhereProjector : ICameraProjector
    {
        public bool TryProject(Vector3 world, out Vector2 windowPosition)
        {
            windowPosition = new Vector2(20f, 20f); // over the Under button
            return true;
        }
    }

    [Fact]
    public void The_locator_finds_buttons_by_handler_and_argument_and_skips_hidden_ones()
    {
        var (bed, _) = LevelButtons();
        using (bed)
        {
            bed.Start();
            var found = new List<SceneObject>();
            // The argument is given as text and matches the integer 1 bound to the button; the
            // null below matches any argument.
            bed.Ui.FindButtons("Pick", "1", found);
            Assert.Equal(new[] { "Level1" }, found.Select(o => o.Name));

            bed.Canvas.Find("Level1")!.SetShown(false);
            // Emptied so that the next check sees nothing from the first search.
            found.Clear();
            bed.Ui.FindButtons("Pick", null, found);
            Assert.Equal(new[] { "Level0", "Level2" }, found.Select(o => o.Name));
        }
    }
}
