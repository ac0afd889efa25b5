/*
 * Checks when a runtime calls a behaviour's hooks and what scene loads, hiding, removal,
 * exceptions and templates do to that order. Tests boot a scene whose builder adds objects, step
 * the host frame by frame, and compare the hook names that a Recorder has logged. Survivor serves
 * the tests of single instances, which the runtime current on the calling thread decides. Creation
 * and enabling can happen without a step, but start and frame hooks need one, so where a test
 * places its steps is part of what it proves.
 */
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Runtime;

public sealed class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Lets a test run its own code inside the frame hook. The entry "frame" is logged first,
        /// so it is there even when the action throws.
        /// </summary>
        public Action<Recorder>? OnFrameAction;

        protected override void OnCreate() => Events.Add("create");

        protected override void OnStart() => Events.Add("start");

        protected override void OnFrame()
        {
            Events.Add("frame");
            OnFrameAction?.Invoke(this);
        }

        protected override void OnEnabled() => Events.Add("enabled");

        protected override void OnDisabled() => Events.Add("disabled");

        protected override void OnRemoved() => Events.Add("removed");
    }

    private sealed class Survivor : Behaviour
    {
        /// <summary>
        /// Looked up afresh on each read, so the answer changes with the current runtime and
        /// thread.
        /// </summary>
        public static Survivor? instance => SingleInstance<Survivor>();

        /// <summary>
        /// Claiming in the creation hook settles which instance stays before a duplicate could
        /// start or run a frame.
        /// </summary>
        protected override void OnCreate() => ClaimSingleInstance();
    }

    [Fact]
    public void Scene_builders_fill_fields_before_creation_and_start_runs_before_the_first_frame()
    {
        using var t = new TestRuntime();
        Recorder? r = null;
        t.BootScene("A", rt =>
        {
            var o = new SceneObject("Thing");
            r = o.Add(new Recorder());
            rt.Add(o);
            Assert.Empty(r.Events); // nothing is created while the scene is still being built
        });

        // Both hooks have run by the time the boot returns, with no frame stepped.
        Assert.Equal(new[] { "create", "enabled" }, r!.Events);
        t.Host.StepFrames(2);
        // Two steps give two frame entries, so start shares the first step with the first frame
        // and does not use up one of its own.
        Assert.Equal(new[] { "create", "enabled", "start", "frame", "frame" }, r.Events);
        Assert.Contains("scene loaded: A", t.Lines.Messages);
    }

    /// <summary>
    /// The ways to put a behaviour out of action and back: its object's shown switch, its own
    /// enabled switch, or a hidden ancestor.
    /// </summary>
    public enum Activation
    {
        Shown,
        Enabled,
        MovedUnderAShownParent,
    }

    [Theory]
    [InlineData(Activation.Shown)]
    [InlineData(Activation.Enabled)]
    [InlineData(Activation.MovedUnderAShownParent)]
    public void A_behaviour_that_waited_inactive_starts_once_in_the_frame_after_it_becomes_active(Activation how)
    {
        using var t = new TestRuntime();
        var hidden = t.Runtime.Add(new SceneObject("Hidden"));
        var shown = t.Runtime.Add(new SceneObject("Shown"));
        var waiting = hidden.AddChild("Waiting");
        var early = waiting.Add(new Recorder());
        // Added after the waiting behaviour and left active, so its single start shows that one
        // that waits does not hold up those behind it.
        var late = t.Runtime.Add(new SceneObject("Late")).Add(new Recorder());

        // Created active, then put out of action before its first frame: it does not start while it waits.
        switch (how)
        {
            case Activation.Shown:
                waiting.SetShown(false);
                break;
            case Activation.Enabled:
                early.Enabled = false;
                break;
            default:
                hidden.SetShown(false);
                break;
        }

        t.Host.StepFrames(3);
        Assert.DoesNotContain("start", early.Events);
        Assert.Single(late.Events, "start");

        // Added while the first behaviour still waits, to show that a newcomer and a late starter
        // each start once in the same stretch of frames.
        var alsoLate = t.Runtime.Add(new SceneObject("AlsoLate")).Add(new Recorder());
        switch (how)
        {
            case Activation.Shown:
                waiting.SetShown(true);
                break;
            case Activation.Enabled:
                early.Enabled = true;
                break;
            default:
                // The waiting object was never hidden itself, only its parent was, so the move
                // alone makes it active.
                waiting.SetParent(shown);
                break;
        }

        t.Host.StepFrames(3);
        Assert.Single(early.Events, "start");
        Assert.Single(alsoLate.Events, "start");
        // Three frames from the second batch and none from the first: it missed all the steps it
        // waited through, and its first frame came in the same step as its start.
        Assert.Equal(3, early.Events.Count(e => e == "frame"));
    }

    [Fact]
    public void A_scene_change_takes_effect_at_the_end_of_the_frame_and_later_steps_of_the_handler_still_run()
    {
        using var t = new TestRuntime();
        t.Runtime.RegisterScene("B", rt => rt.Add(new SceneObject("InB")));
        var stepsAfter = 0;
        Recorder? r = null;
        t.BootScene("A", rt =>
        {
            var o = new SceneObject("InA");
            r = o.Add(new Recorder
            {
                OnFrameAction = self =>
                {
                    // This only asks for the change. The count on the next line shows that the
                    // handler is not cut short.
                    self.Runtime.LoadScene("B");
                    stepsAfter++;
                    Assert.NotNull(self.Runtime.FindPath("InA")); // still here until the frame ends
                },
            });
            rt.Add(o);
        });

        // One step covers both the handler and the scene change that follows it, so the old scene
        // is gone and the new one built when it returns.
        t.Host.Step();
        Assert.Equal(1, stepsAfter);
        Assert.Equal("B", t.Runtime.CurrentScene);
        Assert.Null(t.Runtime.FindPath("InA"));
        Assert.NotNull(t.Runtime.FindPath("InB"));
        Assert.Equal("removed", r!.Events[^1]);
    }

    [Fact]
    public void Long_lived_objects_survive_scene_loads_and_later_duplicates_remove_themselves()
    {
        using var t = new TestRuntime();
        t.Runtime.RegisterScene("Other", rt => rt.Add(new SceneObject("Plain")));
        t.BootScene("Home", rt => rt.Add(new SceneObject("Keeper")).Add(new Survivor()));
        var first = Survivor.instance;

        // Home is built four times, once at boot and once a visit, and each rebuild adds another
        // Keeper that must give way to the first.
        for (var visit = 0; visit < 3; visit++)
        {
            t.Runtime.LoadScene("Other");
            // A load takes effect at the end of a frame, so each request needs its own step before
            // the next one is made.
            t.Host.Step();
            t.Runtime.LoadScene("Home");
            t.Host.Step();
        }

        // A removed object is marked at once, so the filter counts only the keepers that are to
        // stay.
        var keepers = t.Runtime.Roots.Count(o => o.Name == "Keeper" && !o.IsRemoved);
        Assert.Equal(1, keepers);
        Assert.Same(first, Survivor.instance);
        Assert.True(first!.IsAlive);
    }

    [Fact]
    public void Two_runtimes_side_by_side_each_keep_their_own_single_instance()
    {
        using var a = new TestRuntime();
        using var b = new TestRuntime();
        a.BootScene("Home", rt =>
        {
            rt.Add(new SceneObject("Keeper")).Add(new Survivor());

            // A throwaway runtime made and run inside this one's work (as the physics warm-up does) hands the thread back.
            var throwaway = new GameRuntime();
            throwaway.Add(new SceneObject("Keeper")).Add(new Survivor());
            throwaway.Step(0.1f);
            throwaway.Shutdown();
        });
        var first = Survivor.instance;
        // Building the second runtime and running the throwaway one both came after the first was
        // made, yet the first is current again once its boot ends.
        Assert.Same(a.Runtime, GameRuntime.Current);
        b.BootScene("Home", rt => rt.Add(new SceneObject("Keeper")).Add(new Survivor()));
        var second = Survivor.instance;

        // The second runtime's keeper is its first, not a duplicate of the other runtime's.
        Assert.NotSame(first, second);
        Assert.True(first!.IsAlive && second!.IsAlive);
        // Stepping a runtime makes it the current one on this thread, which is why the lookup
        // changes with each step.
        a.Host.Step();
        Assert.Same(first, Survivor.instance);
        b.Host.Step();
        Assert.Same(second, Survivor.instance);

        // On another thread, only what runs there counts.
        Survivor? elsewhere = first;
        // The variable starts out non-null, so a null afterwards can only come from the lookup on
        // the new thread, and Join makes sure that it has finished.
        var thread = new Thread(() => elsewhere = Survivor.instance);
        thread.Start();
        thread.Join();
        Assert.Null(elsewhere);
    }

    [Fact]
    public void Hidden_objects_are_created_when_first_shown_and_lookups_find_only_shown_objects()
    {
        using var t = new TestRuntime();
        Recorder? r = null;
        SceneObject? panel = null;
        t.BootScene("A", rt =>
        {
            panel = new SceneObject("Panel", "Enemy");
            // Hidden before it joins the runtime, so that finishing the scene does not create the
            // behaviour inside. Inner is not hidden itself but counts as hidden through its
            // parent.
            panel.SetShown(false);
            r = panel.AddChild("Inner").Add(new Recorder());
            rt.Add(panel);
        });

        Assert.Empty(r!.Events);
        Assert.Null(t.Runtime.FindByTag("Enemy"));
        Assert.Null(t.Runtime.FindBehaviour<Recorder>());

        // Showing the panel runs the creation hooks within the call, without a step.
        panel!.SetShown(true);
        Assert.Equal(new[] { "create", "enabled" }, r.Events);
        Assert.Same(panel, t.Runtime.FindByTag("Enemy"));
        Assert.Same(r, t.Runtime.FindBehaviour<Recorder>());

        // Hidden again before any step, so the behaviour was created and enabled but never reached
        // a frame.
        panel.SetShown(false);
        t.Host.Step();
        Assert.Equal("disabled", r.Events[^1]);
        Assert.DoesNotContain("frame", r.Events);
    }

    [Fact]
    public void Removal_stops_calls_at_once_and_runs_removal_callbacks_at_the_end_of_the_frame_or_after_a_delay()
    {
        using var t = new TestRuntime();
        Recorder? a = null;
        Recorder? b = null;
        t.BootScene("A", rt =>
        {
            a = rt.Add(new SceneObject("A")).Add(new Recorder());
            b = rt.Add(new SceneObject("B")).Add(new Recorder());
        });
        t.Host.Step();

        t.Runtime.Remove(a!.Owner);
        Assert.True(a.IsRemoved);
        Assert.Null(t.Runtime.FindPath("A"));
        // Due after one second: still alive at 0.5 s, gone at 1.1 s.
        t.Runtime.Remove(b!.Owner, 1f);
        t.Host.StepSeconds(0.5);
        Assert.Equal("removed", a.Events[^1]);
        Assert.False(b.IsRemoved);
        t.Host.StepSeconds(0.6);
        Assert.True(b.IsRemoved);
        Assert.Equal("removed", b.Events[^1]);
        // Many frames have passed since the removal, and the callback must still have run just
        // once.
        Assert.Equal(1, a.Events.Count(e => e == "removed"));
    }

    [Fact]
    public void A_failing_behaviour_logs_an_error_and_the_frame_goes_on()
    {
        using var t = new TestRuntime();
        Recorder? healthy = null;
        t.BootScene("A", rt =>
        {
            // Throws in each of its frames, so the healthy neighbour must get through three
            // failures, not one.
            rt.Add(new SceneObject("Bad")).Add(new Recorder { OnFrameAction = _ => throw new InvalidOperationException("boom") });
            healthy = rt.Add(new SceneObject("Good")).Add(new Recorder());
        });

        t.Host.StepFrames(3);
        Assert.Equal(3, healthy!.Events.Count(e => e == "frame"));
        Assert.True(t.Logged("boom"));
    }

    [Fact]
    public void Templates_are_instantiated_at_a_position_and_orientation_under_a_parent()
    {
        using var t = new TestRuntime();
        var template = new Template("Buoy", () =>
        {
            var root = new SceneObject("Buoy");
            root.AddChild("Light").Add(new Recorder());
            return root;
        });
        SceneObject? parent = null;
        t.BootScene("A", rt =>
        {
            // The parent stands at (10, 0, 0) unturned, so a spawn at world (12, 1, 3) has the
            // local offset (2, 1, 3). Taking the position as local would put it at (22, 1, 3) and
            // fail the distance check.
            parent = rt.Add(new SceneObject("Group"));
            parent.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        });

        var rot = System.Numerics.Quaternion.CreateFromAxisAngle(Broadside.Platform.Axes.Up, 1f);
        var spawned = t.Runtime.Spawn(template, new System.Numerics.Vector3(12, 1, 3), rot, parent);
        Assert.Equal("Group/Buoy", spawned.Path);
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(12, 1, 3), spawned.Position) < 1e-4f);
        // Spawning runs the creation hooks of children too, before it returns.
        Assert.Equal(new[] { "create", "enabled" }, spawned.Find("Light")!.Get<Recorder>()!.Events);
    }
}
