/*
 * Checks the order and timing of the frame loop: which step runs when, how many fixed steps a
 * frame takes, who receives them, and when queued work is carried out. Small behaviours and
 * systems write names into a shared event list or count their calls, and the tests compare these
 * with a table or with counts worked out from the clock. Fixed steps run before starts, so a new
 * behaviour gets its first one in its second frame. Several tests step the host first to get past
 * that.
 */
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Platform.Time;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Runtime;

public sealed class FrameLoopTests
{
    /// <summary>What one frame does, in the order it must do it, and the step each event belongs to.</summary>
    private static readonly (FrameStep Step, string Event)[] OneFrame =
    [
        (FrameStep.Input, "input system"),
        (FrameStep.Physics, "physics system"),
        (FrameStep.FixedSteps, "fixed-step hook"),
        (FrameStep.FixedSteps, "fixed-step system"),
        (FrameStep.Contacts, "contacts system"),
        (FrameStep.Starts, "start"),
        (FrameStep.Frames, "frame"),
        (FrameStep.Calls, "delayed call"),
        (FrameStep.Sequences, "sequence"),
        (FrameStep.TimedRemovals, "timed removal"),
        (FrameStep.Tweens, "tween"),
        (FrameStep.LateFrame, "late-frame system"),
        (FrameStep.Render, "render system"),
        (FrameStep.EndOfFrameQueue, "removal callback"),
        (FrameStep.EndOfFrameQueue, "queued work"),
        (FrameStep.EndOfFrameQueue, "scene built"),
        (FrameStep.EndOfFrame, "end-of-frame system"),
    ];

    /// <summary>
    /// Events stays null in tests that only count steps, so the two hooks tolerate null. Ping and
    /// Later do not, and must be used only once a list is set.
    /// </summary>
    private sealed class Probe : Behaviour, IFixedStepHandler
    {
        public List<string> Events = null!;
        public int FixedSteps;
        public float LastFixedDelta;

        public void OnFixedStep(float fixedDelta)
        {
            FixedSteps++;
            LastFixedDelta = fixedDelta;
            Events?.Add("fixed-step hook");
        }

        public void Ping() => Events.Add("delayed call");

        /// <summary>
        /// Records after its wait, so the event marks the moment the sequence is resumed, not when
        /// it was started.
        /// </summary>
        public IEnumerator<Wait> Later()
        {
            yield return Wait.NextFrame;
            Events.Add("sequence");
        }

        protected override void OnFrame() => Events?.Add("frame");
    }

    private sealed class Starter : Behaviour
    {
        public List<string> Events = null!;

        protected override void OnStart() => Events.Add("start");
    }

    /// <summary>
    /// Splits a removal into its two moments: disabling happens when the timer runs out, while the
    /// removal callback comes later, in the end-of-frame queue.
    /// </summary>
    private sealed class Victim : Behaviour
    {
        public List<string> Events = null!;

        protected override void OnDisabled() => Events.Add("timed removal");

        protected override void OnRemoved() => Events.Add("removal callback");
    }

    /// <summary>
    /// Can be registered as a frame system or a fixed-step system; only fixed steps are counted,
    /// but both kinds write the name.
    /// </summary>
    private sealed class Named(List<string> events, string name) : IFrameSystem, IFixedStepSystem
    {
        public int FixedSteps;

        public void Step(GameRuntime runtime) => events.Add(name);

        public void FixedStep(GameRuntime runtime, float fixedDelta)
        {
            FixedSteps++;
            events.Add(name);
        }
    }

    private sealed class Framed : Behaviour
    {
        protected override void OnFrame()
        {
        }
    }

    /// <summary>
    /// Declares no hook of its own, so it counts as framed only if inherited overrides are looked
    /// at.
    /// </summary>
    private sealed class FramedByItsBase : FramedBase
    {
    }

    private class FramedBase : Behaviour
    {
        protected override void OnFrame()
        {
        }
    }

    private sealed class Unframed : Behaviour
    {
        protected override void OnStart()
        {
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_order_of_the_frame_table()
    {
        using var t = new TestRuntime();
        var events = new List<string>();
        Probe? probe = null;
        SceneObject? victim = null;
        t.Runtime.RegisterScene("Next", _ => events.Add("scene built"));
        t.BootScene("First", rt =>
        {
            probe = rt.Add(new SceneObject("Probe")).Add(new Probe());
            victim = rt.Add(new SceneObject("Victim"));
            victim.Add(new Victim { Events = events });
        });
        var system = new Named(events, "fixed-step system");
        t.Runtime.AddFixedStepSystem(system);
        // The stages are registered out of order, so a correct result must come from the stage and
        // not from the order of registration.
        foreach (var (stage, name) in new[]
        {
            (FrameStage.EndOfFrame, "end-of-frame system"), (FrameStage.Render, "render system"),
            (FrameStage.LateFrame, "late-frame system"), (FrameStage.Contacts, "contacts system"),
            (FrameStage.Physics, "physics system"), (FrameStage.Input, "input system"),
        })
        {
            t.Runtime.AddSystem(stage, new Named(events, name));
        }

        t.Host.Step(); // the probe starts
        events.Clear();
        // The list is attached only after the first frame, and the systems' entries from that
        // frame have just been cleared, so what follows holds exactly one frame.
        probe!.Events = events;
        t.Runtime.Add(new SceneObject("Late")).Add(new Starter { Events = events });
        probe.CallLater(nameof(Probe.Ping), 0f);
        probe.StartSequence(probe.Later());
        // The delay is shorter than the coming frame, so the removal falls due within it.
        t.Runtime.Remove(victim!, 0.001f);
        var tweened = 0f;
        t.Runtime.Tweens.Value<float>(probe.Owner, () => tweened, v => { tweened = v; events.Add("tween"); }, 1f, 10f);
        // Queued before the timed removal falls due, yet expected after the removal callback:
        // removals come first in the end-of-frame queue, then this work, then the scene load.
        t.Runtime.AtEndOfFrame(_ => events.Add("queued work"));
        t.Runtime.LoadScene("Next");
        t.Host.Step();

        // Compares the whole list, so a missing, repeated or misplaced event fails, including a
        // second fixed step in the frame.
        Assert.Equal(OneFrame.Select(e => e.Event), events);
        // Several events can share a step, so repeats are dropped before comparing. A step added
        // to FrameOrder without an event in the table makes this fail.
        Assert.Equal(OneFrame.Select(e => e.Step).Distinct(), FrameOrder.Steps.ToArray());
    }

    /// <summary>
    /// The expected count is scaled time multiplied by 60: 30 frames of 1/30 s give 1 s and 60
    /// steps, and 30 frames of 1/60 s at scale 2 give the same. Frames of 0.5 s would each owe 30
    /// steps but stop at the cap. At scale 0.0001, 600 frames add up to only 0.001 s, less than one
    /// step.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 60)]
    [InlineData(1f / 30f, 1f, 30, 60)]
    [InlineData(1f / 120f, 1f, 120, 60)]
    [InlineData(1f / 60f, 2f, 30, 60)]
    [InlineData(0.5f, 1f, 2, 2 * FrameOrder.MaxFixedStepsPerFrame)] // slow frames: capped, the rest dropped
    [InlineData(1f / 60f, 0.0001f, 600, 0)]                          // paused: effectively frozen
    [InlineData(1f / 60f, 0f, 60, 0)]
    public void Fixed_steps_follow_the_scaled_clock_at_a_fixed_rate_with_a_cap_per_frame(float frameSeconds, float scale, int frames, int expectedSteps)
    {
        var runtime = new GameRuntime(new EngineLog());
        Probe? probe = null;
        runtime.RegisterScene("A", rt => probe = rt.Add(new SceneObject("Probe")).Add(new Probe()));
        runtime.Boot("A");
        var host = new HeadlessHost(runtime, frameSeconds);
        host.Step(); // starts the probe before any fixed step can be due
        var system = new Named(new List<string>(), "fixed");
        runtime.AddFixedStepSystem(system);
        // The system was registered after the opening frame and the probe is reset here, so both
        // counts cover just the frames stepped below.
        probe!.FixedSteps = 0;
        runtime.Clock.Scale = scale;

        host.StepFrames(frames);

        Assert.Equal(expectedSteps, system.FixedSteps);
        Assert.Equal(expectedSteps, probe.FixedSteps);
        if (expectedSteps > 0)
        {
            Assert.Equal(FrameOrder.FixedStepSeconds, probe.LastFixedDelta);
        }

        runtime.Shutdown();
    }

    [Fact]
    public void Only_started_enabled_behaviours_on_shown_objects_get_fixed_steps_and_a_removed_system_gets_none()
    {
        using var t = new TestRuntime();
        Probe? live = null, disabled = null, hidden = null, removed = null;
        t.BootScene("A", rt =>
        {
            live = rt.Add(new SceneObject("Live")).Add(new Probe());
            disabled = rt.Add(new SceneObject("Disabled")).Add(new Probe { Enabled = false });
            var off = rt.Add(new SceneObject("Hidden"));
            hidden = off.Add(new Probe());
            removed = rt.Add(new SceneObject("Removed")).Add(new Probe());
        });
        var system = new Named(new List<string>(), "fixed");
        t.Runtime.AddFixedStepSystem(system);
        // In the first frame the probes have not started when fixed steps run; in the second they
        // get one. The system needs no start and gets a step in both.
        t.Host.StepFrames(2); // fixed steps come before starts: the second frame is each probe's first step
        hidden!.Owner.SetShown(false);
        t.Runtime.Remove(removed!.Owner);
        var liveBefore = live!.FixedSteps;

        t.Host.StepFrames(10);
        t.Runtime.RemoveFixedStepSystem(system);
        t.Host.StepFrames(10);

        Assert.Equal(1, liveBefore);
        // Live gains one step in each of the 20 later frames, ending at 21. The system has 2 from
        // the opening frames plus 10 before it is removed, making 12. The hidden and removed
        // probes stay at the one step they had already received.
        Assert.Equal(liveBefore + 20, live.FixedSteps);
        Assert.Equal(0, disabled!.FixedSteps);
        Assert.Equal(1, hidden.FixedSteps);
        Assert.Equal(1, removed.FixedSteps);
        Assert.Equal(12, system.FixedSteps);
    }

    /// <summary>
    /// A type qualifies by overriding OnFrame itself or through a base class; overriding OnStart
    /// alone does not count.
    /// </summary>
    [Theory]
    [InlineData(typeof(Framed), true)]
    [InlineData(typeof(FramedByItsBase), true)]
    [InlineData(typeof(Unframed), false)]
    [InlineData(typeof(Starter), false)]
    public void The_per_frame_hook_is_called_only_on_types_that_have_one(Type type, bool hasFrame)
    {
        Assert.Equal(hasFrame, BehaviourHooks.HasFrame(type));
    }

    [Fact]
    public void Steady_frames_with_fixed_steps_and_contacts_allocate_nothing()
    {
        using var t = new TestRuntime();
        SceneObject? hull = null;
        t.BootScene("A", rt =>
        {
            for (var i = 0; i < 50; i++)
            {
                rt.Add(new SceneObject("F" + i)).Add(new Framed());
                rt.Add(new SceneObject("U" + i)).Add(new Unframed());
            }

            hull = rt.Add(new SceneObject("Hull"));
            // This probe has no event list, so its hooks only update counters and add nothing that
            // could allocate during the measurement.
            hull.Add(new Probe());
        });
        t.Runtime.AddFixedStepSystem(new Dispatch(hull!));
        // Gets the starts and other first-time work over with before allocations are counted.
        t.Host.StepFrames(30);

        Allocations.AssertSteadyFramesAllocateNothing(t.Host.Step, 120);
    }

    [Fact]
    public void Spawns_and_work_queued_from_callbacks_happen_at_the_end_of_the_frame()
    {
        using var t = new TestRuntime();
        var buoy = new Template("Buoy", () => new SceneObject("Buoy"));
        SceneObject? parent = null;
        t.BootScene("A", rt => parent = rt.Add(new SceneObject("Group")));
        // Starts as true so that the later check also proves the callback ran; a system that was
        // not called would leave it true.
        var seenDuringFrame = true;
        var system = new Callback(rt =>
        {
            rt.SpawnAtEndOfFrame(buoy, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
            rt.SpawnAtEndOfFrame(buoy, default, System.Numerics.Quaternion.Identity, parent);
            // The parent is removed after a spawn under it has been queued. When the queue runs,
            // that spawn must be dropped with a log message, while the one without a parent still
            // appears at (1, 2, 3).
            rt.Remove(parent!);
            seenDuringFrame = rt.FindPath("Buoy") is not null;
        });
        t.Runtime.AddSystem(FrameStage.Render, system);
        t.Host.Step();
        t.Runtime.RemoveSystem(FrameStage.Render, system);

        Assert.False(seenDuringFrame);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), t.Runtime.FindPath("Buoy")!.Position);
        Assert.True(t.Logged("spawn of 'Buoy' dropped: its parent 'Group' was removed"));
    }

    /// <summary>
    /// Sends one contact in each fixed step, with the hull as both receiver and other party, so the
    /// steady-frame test covers contact delivery without needing a physics system.
    /// </summary>
    private sealed class Dispatch(SceneObject hull) : IFixedStepSystem
    {
        public void FixedStep(GameRuntime runtime, float fixedDelta) =>
            hull.SendContactStart(new Contact(hull, default, Broadside.Platform.Axes.Up, 1f));
    }

    private sealed class Callback(Action<GameRuntime> action) : IFrameSystem
    {
        public void Step(GameRuntime runtime) => action(runtime);
    }
}
