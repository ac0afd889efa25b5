/*
 * Checks how a particle emitter fills, ages and empties its fixed pool, against a headless runtime
 * whose clock moves only when a test steps it. Boot puts one configured emitter on an object in a
 * fresh scene; a test then calls Play, Emit or Simulate, or changes the owner, steps the host by
 * seconds or frames, and reads AliveCount, Particles and Evaluate. Expected values follow from
 * rate, speed and lifetime, with ranges or rounding where frame steps make the result inexact.
 * Minimum and maximum are set equal where a test needs a predictable particle.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Render;

public sealed class ParticleEmitterTests
{
    /// <summary>
    /// Returns the same instance it was given, so a test can configure the emitter in the call and
    /// keep driving it afterwards. The object is placed before the emitter is added, so the emitter
    /// already has its position when it is attached.
    /// </summary>
    private static ParticleEmitter Boot(TestRuntime t, ParticleEmitter emitter, Vector3? at = null)
    {
        t.BootScene("S", rt =>
        {
            var o = rt.Add(new SceneObject("Fx"));
            o.LocalPosition = at ?? Vector3.Zero;
            o.Add(emitter);
        });
        return emitter;
    }

    [Fact]
    public void A_burst_beyond_the_pool_is_capped_and_later_plays_reuse_the_same_pool()
    {
        using var t = new TestRuntime();
        // With Rate 0 the burst is the sole source of particles: 50 are asked for and 20 fit.
        // Stepping 0.6 s passes both the 0.1 s duration and the 0.5 s lifetime, so the emitter has
        // stopped and emptied.
        var e = Boot(t, new ParticleEmitter { Capacity = 20, Burst = 50, Rate = 0f, Looping = false, Duration = 0.1f, LifetimeMin = 0.5f, LifetimeMax = 0.5f, PlayWhenShown = false });

        e.Play();
        Assert.Equal(20, e.AliveCount);
        t.Host.StepSeconds(0.6);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);

        for (var round = 0; round < 5; round++)
        {
            e.Play();
            t.Host.StepSeconds(0.6);
        }

        // PoolSize equal to Capacity after six plays shows that replays did not grow the pool.
        Assert.Equal(20, e.PoolSize);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void A_running_emitter_allocates_nothing_once_warm()
    {
        using var t = new TestRuntime();
        // At 300 particles a second living 0.45 s on average, about 135 are alive at a time, so
        // the pool of 200 is well used without the rate alone filling it. The 120 frames that
        // follow bring it to that state before allocations are measured.
        var e = Boot(t, new ParticleEmitter { Capacity = 200, Rate = 300f, Burst = 10, LifetimeMin = 0.3f, LifetimeMax = 0.6f, Spread = 180f, ShapeRadius = 1f, Gravity = 1f, Drag = 0.5f });
        t.Host.StepFrames(120);

        var i = 0;
        Allocations.AssertSteadyFramesAllocateNothing(
            () =>
            {
                e.Simulate(1f / 60f);
                // Restarting on one call in fifty puts Play and its burst under the allocation
                // check along with plain simulation.
                if (i++ % 50 == 0)
                {
                    e.Play();
                }
            },
            300);
        Assert.InRange(e.AliveCount, 1, 200);
    }

    [Fact]
    public void Steady_lamps_hold_one_unfading_particle_on_each_lamp_as_the_emitter_moves_and_allocate_nothing()
    {
        using var t = new TestRuntime();
        var red = new ColorF(1f, 0f, 0f, 1f);
        var white = new ColorF(1f, 1f, 1f, 1f);
        var e = Boot(t, new ParticleEmitter
        {
            StartSize = 1f,
            EndSize = 1f,
            Rate = 0f,
            Capacity = 2,
            Lamps = [new SteadyLamp(new Vector3(-1f, 2f, 0f), red, 0.8f), new SteadyLamp(new Vector3(0f, 5f, 3f), white, 1.5f)],
        });
        // The owner is scaled by 2 to separate position from size: at step 0 the lamp at (-1, 2,
        // 0) must appear at (-2, 4, 0), while its size must stay 0.8.
        var ship = e.Owner;
        ship.LocalScale = new Vector3(2f);
        t.Host.StepFrames(2);

        for (var step = 0; step < 3; step++)
        {
            ship.LocalPosition = new Vector3(10f * step, 0f, -4f * step);
            ship.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, step);
            // Thirty frames at each pose give a fading or ageing particle time to show itself; the
            // colour and size must still equal the lamp's own.
            t.Host.StepFrames(30);
            Assert.Equal(2, e.AliveCount);
            for (var i = 0; i < 2; i++)
            {
                var lamp = e.Lamps![i];
                e.Evaluate(e.Particles[i], out var colour, out var size);
                Assert.True(Vector3.Distance(Vector3.Transform(lamp.At, ship.WorldMatrix), e.Particles[i].Position) < 1e-4f, $"lamp {i} at {e.Particles[i].Position}");
                Assert.Equal(lamp.Color, colour);
                Assert.Equal(lamp.Size, size, 1e-5f);
            }
        }

        Allocations.AssertSteadyFramesAllocateNothing(() => e.Simulate(1f / 60f), 300);
    }

    [Fact]
    public void Particles_start_with_the_start_colour_set_when_they_are_emitted_and_fade_to_the_end_colour()
    {
        using var t = new TestRuntime();
        // Both particles live exactly 1 s, so after 0.5 s each is halfway: red 1 fades to 0.5 and
        // size goes from 1 to 2 on its way to 3. The second particle's green of 0.5 shows it took
        // the white set between the two emits.
        var e = Boot(t, new ParticleEmitter { Rate = 0f, PlayWhenShown = false, LifetimeMin = 1f, LifetimeMax = 1f, StartSize = 1f, EndSize = 3f, EndColor = ColorF.Clear });
        e.StartColor = ColorF.Red;
        e.Emit(1);
        e.StartColor = ColorF.White;
        e.Emit(1);
        t.Host.StepSeconds(0.5);

        e.Evaluate(e.Particles[0], out var first, out var size);
        e.Evaluate(e.Particles[1], out var second, out _);

        Assert.Equal(0.5f, first.R, 1);
        Assert.Equal(0f, first.G, 1);
        Assert.Equal(0.5f, second.G, 1);
        Assert.Equal(2f, size, 1);
    }

    [Fact]
    public void Particles_fly_from_the_emitter_along_its_direction_and_fall_with_gravity()
    {
        using var t = new TestRuntime();
        var e = Boot(t, new ParticleEmitter { Rate = 0f, PlayWhenShown = false, Spread = 0f, SpeedMin = 10f, SpeedMax = 10f, Gravity = 1f, LifetimeMin = 5f, LifetimeMax = 5f, Direction = Vector3.UnitZ }, new Vector3(0f, 5f, 0f));
        e.Emit(1);
        t.Host.StepSeconds(1.0);

        var p = e.Particles[0].Position;

        Assert.Equal(10f, p.Z, 0);
        // One second of fall from height 5 must drop the particle by 4.4 to 5.5, around the 4.9 of
        // free fall; the margin covers integration in frame steps.
        Assert.InRange(p.Y, 5f - 5.5f, 5f - 4.4f);
        Assert.Equal(0f, p.X, 3);
    }

    // An emitter left idle (nothing alive, nothing to emit) is passed by each frame; whatever wakes it is simulated
    // again from that frame on: a burst, a play, steady lamps.
    [Theory]
    [InlineData("emit")]
    [InlineData("play")]
    [InlineData("lamps")]
    public void An_idle_emitter_is_simulated_again_once_it_emits_plays_or_holds_lamps(string wake)
    {
        using var t = new TestRuntime();
        var e = Boot(t, new ParticleEmitter { Rate = 20f, PlayWhenShown = false, SpeedMin = 10f, SpeedMax = 10f, Spread = 0f, LifetimeMin = 0.5f, LifetimeMax = 0.5f, Direction = Vector3.UnitZ });
        // A full second with nothing to do puts the emitter in its idle state before it is woken.
        t.Host.StepSeconds(1.0);
        Assert.Equal(0, e.AliveCount);

        switch (wake)
        {
            case "emit":
                e.Emit(1);
                t.Host.StepSeconds(0.25);
                // At speed 10 for 0.25 s the particle should be near Z 2.5. The further 0.5 s
                // takes it past its 0.5 s lifetime, which shows that ageing resumed too.
                Assert.InRange(e.Particles[0].Position.Z, 2f, 3f);
                t.Host.StepSeconds(0.5);
                Assert.Equal(0, e.AliveCount);
                break;
            case "play":
                e.Play();
                t.Host.StepSeconds(0.3);
                // A rate of 20 over 0.3 s gives about 6 particles, none yet old enough to die.
                Assert.InRange(e.AliveCount, 4, 8);
                break;
            default:
                e.Lamps = [new SteadyLamp(new Vector3(1f, 0f, 0f), ColorF.White, 0.5f)];
                e.Owner.LocalPosition = new Vector3(0f, 0f, 5f);
                // A single frame must be enough: the lamp offset (1, 0, 0) plus the owner's new
                // position (0, 0, 5) gives (1, 0, 5).
                t.Host.Step();
                Assert.Equal(1, e.AliveCount);
                Assert.Equal(new Vector3(1f, 0f, 5f), e.Particles[0].Position);
                break;
        }
    }

    [Fact]
    public void Hiding_an_emitter_clears_it_and_showing_it_plays_again()
    {
        using var t = new TestRuntime();
        var e = Boot(t, new ParticleEmitter { Rate = 20f });
        t.Host.StepSeconds(0.5);
        Assert.True(e.AliveCount > 0);

        e.Owner.SetShown(false);
        // No frame is stepped between hiding and these checks, so clearing and stopping must
        // happen inside SetShown itself.
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
        t.Host.StepSeconds(0.5);
        Assert.Equal(0, e.AliveCount);

        e.Owner.SetShown(true);
        t.Host.StepSeconds(0.5);
        Assert.True(e.AliveCount > 0);
    }
}
