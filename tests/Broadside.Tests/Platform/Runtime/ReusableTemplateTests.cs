using System.Globalization;
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;
using Step = Broadside.Platform.Time.Wait;

namespace Broadside.Tests.Platform.Runtime;

public sealed class ReusableTemplateTests
{
    /// <summary>Writes each hook to a trace shared by every instance, with the frame and the object's name.</summary>
    private sealed class Recorder : Behaviour
    {
        private readonly List<string> _trace;

        public Recorder(List<string> trace) => _trace = trace;

        protected override void OnCreate() => Note("create");

        protected override void OnEnabled() => Note("enabled");

        protected override void OnStart() => Note("start");

        protected override void OnDisabled() => Note("disabled");

        protected override void OnRemoved() => Note("removed");

        private void Note(string hook) => _trace.Add($"{Clock.Frame} {Owner.Name} {hook}");
    }

    /// <summary>Removes its object a second after it starts, by a timed sequence.</summary>
    private sealed class Fuse : Behaviour
    {
        protected override void OnStart() => StartSequence(Burn());

        private IEnumerator<Step> Burn()
        {
            yield return Step.Seconds(1f);
            Runtime.Remove(Owner);
        }
    }

    private static SceneObject BuildEffect(List<string> trace)
    {
        var root = new SceneObject("Fx", "Effect");
        root.Add(new ParticleEmitter { Burst = 6, Rate = 30f, Looping = false, Duration = 0.5f, Capacity = 24, Spread = 90f, ShapeRadius = 0.5f, LifetimeMin = 0.4f, LifetimeMax = 0.8f });
        root.Add(new Recorder(trace));
        root.Add(new Fuse());
        var spark = root.AddChild("Spark");
        spark.LocalPosition = new Vector3(0f, 2f, 0f);
        spark.SetShown(false);
        spark.Add(new Recorder(trace)).Enabled = false;
        return root;
    }

    /// <summary>
    /// Two lives of the effect: the first is changed every way a game might (name, tag, shown switches, transform,
    /// an enabled switch) and removed at once with a timed removal still pending; the second is spawned elsewhere
    /// at the same moment and traced.
    /// </summary>
    private static List<string> TwoLives(bool reusable, out SceneObject first, out SceneObject second, out int secondLived)
    {
        using var t = new TestRuntime(seed: 5);
        var trace = new List<string>();
        var template = new Template("Fx", () => BuildEffect(trace)) { Reusable = reusable };
        t.BootScene("A", _ => { });

        first = t.Runtime.Spawn(template, new Vector3(1f, 0f, 1f), Quaternion.Identity);
        t.Runtime.Remove(first, 1.2f);
        t.Host.StepFrames(10);
        first.Name = "Renamed";
        first.Tag = "Other";
        first.LocalScale = new Vector3(3f);
        first.Child("Spark")!.SetShown(true);
        first.Child("Spark")!.LocalPosition = new Vector3(9f, 9f, 9f);
        first.Get<Recorder>()!.Enabled = false;
        first.Child("Spark")!.Get<Recorder>()!.Enabled = true;
        t.Host.StepFrames(20);
        t.Runtime.RemoveNow(first);

        var turn = Quaternion.CreateFromAxisAngle(Axes.Up, 0.7f);
        second = t.Runtime.Spawn(template, new Vector3(-4f, 1f, 6f), turn);
        var s = second;
        var emitter = s.Get<ParticleEmitter>()!;
        var spark = s.Child("Spark")!;
        secondLived = -1;
        for (var f = 0; f < 75; f++)
        {
            if (s.IsRemoved && secondLived < 0)
            {
                secondLived = f;
            }

            var p = emitter.AliveCount > 0 ? emitter.Particles[0].Position : Vector3.Zero;
            trace.Add(string.Create(CultureInfo.InvariantCulture,
                $"{t.Runtime.Clock.Frame} {s.Name} {s.Tag} removed={s.IsRemoved} at={s.Position:F4} scale={s.LocalScale} spark={spark.Shown}/{spark.ShownInHierarchy}@{spark.Position:F4} recorders={s.Get<Recorder>()?.Enabled}/{spark.Get<Recorder>()?.Enabled} alive={emitter.AliveCount} p0={p:F4}"));
            t.Host.Step();
        }

        return trace;
    }

    [Fact]
    public void A_revived_instance_cannot_be_told_from_a_new_build()
    {
        var built = TwoLives(reusable: false, out var builtFirst, out var builtSecond, out var builtLived);
        var revived = TwoLives(reusable: true, out var revivedFirst, out var revivedSecond, out var revivedLived);

        Assert.NotSame(builtFirst, builtSecond);
        Assert.Same(revivedFirst, revivedSecond);
        Assert.Equal(built, revived);
        // The second life ran its hooks and its particles, and ended by its own fuse a second after its start,
        // not by the first life's timed removal (due 41 frames into it).
        Assert.Equal(2, revived.Count(l => l.EndsWith(" Fx start", StringComparison.Ordinal)));
        Assert.Contains(revived, l => l.Contains("alive=6 ", StringComparison.Ordinal));
        Assert.Equal(61, builtLived);
        Assert.Equal(builtLived, revivedLived);
    }

    [Fact]
    public void An_instance_whose_tree_changed_while_it_lived_is_not_reused()
    {
        using var t = new TestRuntime();
        var trace = new List<string>();
        var template = new Template("Fx", () => BuildEffect(trace)) { Reusable = true };
        t.BootScene("A", _ => { });

        var first = t.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        first.AddChild("Stuck");
        t.Runtime.Remove(first);
        t.Host.Step();
        var second = t.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(first, second);
        Assert.Equal(1, second.ChildCount);
    }

    [Fact]
    public void Steady_spawning_and_timed_removal_of_a_reusable_effect_allocates_nothing_once_warm()
    {
        using var t = new TestRuntime();
        var template = new Template("Hit", () =>
        {
            var o = new SceneObject("Hit");
            o.Add(new ParticleEmitter { Burst = 40, Rate = 0f, Looping = false, Duration = 0.1f, Capacity = 44, Spread = 180f, Gravity = 1f });
            return o;
        }) { Reusable = true };
        t.BootScene("A", _ => { });
        var frame = 0;
        void Frame()
        {
            // A hit every other frame, each effect removed 2 s later, as the battle's guns do.
            if (frame++ % 2 == 0)
            {
                var hit = t.Runtime.Spawn(template, new Vector3(frame % 7, 0f, frame % 5), Quaternion.Identity);
                t.Runtime.Remove(hit, 2f);
            }

            t.Host.Step();
        }

        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        Allocations.AssertSteadyFramesAllocateNothing(Frame, 600);
        Assert.InRange(t.Runtime.Roots.Count, 50, 61); // about 2 s of hits alive at once
    }

    [Fact]
    public void A_reusable_ship_that_sinks_and_comes_back_again_and_again_takes_up_its_physics_body_and_allocates_nothing()
    {
        using var t = new TestRuntime();
        var template = new Template("Ship", () =>
        {
            var o = new SceneObject("Ship");
            o.Add(new Broadside.Platform.Physics.PhysicsBody { Mass = 20f, UseGravity = false });
            o.AddChild("Hull").Add(new Broadside.Platform.Physics.BoxCollider { Size = new Vector3(2f, 1f, 6f) });
            return o;
        }) { Reusable = true };
        t.BootScene("A", _ => { });
        var frame = 0;
        var afloat = new SceneObject?[4];
        void Frame()
        {
            // Every tenth frame one of four ships goes and a new life takes its place, as free mode refills its slots.
            if (frame++ % 10 == 0)
            {
                var slot = frame / 10 % afloat.Length;
                if (afloat[slot] is { } gone)
                {
                    // Half of them sink first (their bodies parked static, as a wreck's), the others go afloat.
                    if (slot % 2 == 0)
                    {
                        Broadside.Platform.Physics.PhysicsWorld.Of(t.Runtime).Sink(gone.Get<Broadside.Platform.Physics.PhysicsBody>()!);
                    }

                    t.Runtime.Remove(gone);
                }

                afloat[slot] = t.Runtime.Spawn(template, new Vector3(slot * 10f, 0f, frame % 7), Quaternion.Identity);
            }

            t.Host.Step();
        }

        for (var i = 0; i < 200; i++)
        {
            Frame();
        }

        Allocations.AssertSteadyFramesAllocateNothing(Frame, 300);
        Assert.Equal(afloat.Length, Broadside.Platform.Physics.PhysicsWorld.Of(t.Runtime).BodyCount);
        Assert.DoesNotContain(t.Lines.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        Assert.All(afloat, s => Assert.Equal(Jitter2.Dynamics.MotionType.Dynamic, s!.Get<Broadside.Platform.Physics.PhysicsBody>()!.Host!.Rigid.MotionType));
    }

    [Fact]
    public void Instances_built_ahead_serve_a_salvo_without_building_or_allocating_even_in_their_first_lives()
    {
        using var t = new TestRuntime();
        var builds = 0;
        Template Effect() => new("Fx", () =>
        {
            builds++;
            var root = new SceneObject("Fx");
            root.Add(new ParticleEmitter { Burst = 6, Rate = 30f, Looping = false, Duration = 0.5f, Capacity = 24 });
            return root;
        }) { Reusable = true };
        var warm = Effect();
        Template[] ahead = [Effect(), Effect(), Effect()];
        t.BootScene("A", _ => { });

        // Forty hits in one frame, as a fleet's salvo; the first salvo only grows the runtime's lists to size.
        void Salvo(Template template)
        {
            for (var i = 0; i < 40; i++)
            {
                t.Runtime.Remove(t.Runtime.Spawn(template, new Vector3(i, 0f, 0f), Quaternion.Identity), 2f);
            }
        }

        Salvo(warm);
        t.Host.StepSeconds(3);
        foreach (var template in ahead)
        {
            t.Runtime.Prewarm(template, 40);
            t.Runtime.Prewarm(template, 40);
        }

        Assert.Equal(160, builds);

        // Each window is one salvo and its frame, from a template of its own whose instances live their first lives.
        var window = 0;
        Allocations.AssertSteadyFramesAllocateNothing(
            () =>
            {
                Salvo(ahead[window++]);
                t.Host.Step();
            },
            frames: ahead.Length,
            windows: ahead.Length,
            betweenWindows: () => t.Host.StepSeconds(3));

        Assert.Equal(160, builds);
        var salvo = t.Runtime.Roots.Where(r => r.Name == "Fx").ToList();
        Assert.Equal(40, salvo.Count);
        Assert.All(salvo, r => Assert.True(r.Get<ParticleEmitter>()!.AliveCount > 0));
    }
}
