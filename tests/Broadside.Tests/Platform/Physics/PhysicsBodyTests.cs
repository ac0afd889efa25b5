/*
 * Checks how a SceneObject and its PhysicsBody move each other, and how the world treats bodies
 * that are frozen, lost or switched off. A kinematic body follows its object, while a dynamic one
 * moves its object but accepts a position written from outside. Each test builds its own runtime
 * and world, changes positions, forces or shapes between frames, and steps t.Host so that the
 * changes take effect. Results are then read from the object, the body, a ray cast or the log.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Physics;

public sealed class PhysicsBodyTests
{
    [Fact]
    public void A_kinematic_body_is_unmoved_by_force_and_once_released_the_same_force_moves_it()
    {
        using var t = new TestRuntime();
        PhysicsWorld.Of(t.Runtime);
        var ship = PhysicsKit.Body(t.Runtime, "Ship", new Vector3(0f, 5f, 0f), new BoxCollider(), kinematic: true, mass: 2f);
        var body = ship.Get<PhysicsBody>()!;
        body.UseGravity = false;

        for (var i = 0; i < 60; i++)
        {
            body.AddForce(new Vector3(10f, 0f, 0f));
            // Pushes on a kinematic body must be dropped, not saved up: sixty stored impulses on 2
            // kg would add 30 m/s along z at release and break the velocity check below.
            body.AddForce(new Vector3(0f, 0f, 1f), ForceMode.Impulse);
            t.Host.Step();
        }

        Assert.Equal(new Vector3(0f, 5f, 0f), ship.Position);
        Assert.False(body.IsReleased);

        body.IsKinematic = false;
        // The flag follows at once, with no step in between.
        Assert.True(body.IsReleased);
        // Without drag the speeds and distances below follow from force, mass and time alone.
        body.Drag = 0f;
        body.AddForce(new Vector3(2f, 0f, 0f), ForceMode.Impulse); // 1 m/s on 2 kg
        for (var i = 0; i < 60; i++)
        {
            body.AddForce(new Vector3(0f, 0f, 4f)); // 2 m/s² for 1 s
            t.Host.Step();
        }

        Assert.Equal(1f, body.Velocity.X, 0.02f);
        Assert.Equal(2f, body.Velocity.Z, 0.05f);
        Assert.Equal(1f, ship.Position.X, 0.05f);
        // Half of 2 m/s² times 1 s squared is 1 m; adding it up in 60 steps can give about 1.017,
        // which the tolerance allows.
        Assert.Equal(1f, ship.Position.Z, 0.05f);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_objects_and_dynamic_bodies_move_theirs()
    {
        using var t = new TestRuntime();
        PhysicsWorld.Of(t.Runtime);
        PhysicsKit.StaticBox(t.Runtime, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        // Half its height is 1, so it stands on the floor, whose top is at y = 0.
        var pusher = PhysicsKit.Body(t.Runtime, "Pusher", new Vector3(-5f, 1f, 0f), new BoxCollider { Size = new Vector3(2f) }, kinematic: true);
        var crate = PhysicsKit.Body(t.Runtime, "Crate", new Vector3(0f, 0.5f, 0f), new BoxCollider());
        var turn = Quaternion.CreateFromAxisAngle(Axes.Up, 0.5f);
        pusher.Rotation = turn;
        t.Host.StepSeconds(0.5);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.5f, 0f), crate.Position) < 0.05f, $"crate settled at {crate.Position}");

        // The pusher is moved by the game at 3 m/s for 3 s; the body keeps to it and shoves the crate ahead.
        pusher.Rotation = Quaternion.Identity;
        for (var i = 0; i < 180; i++)
        {
            pusher.Position += new Vector3(3f / 60f, 0f, 0f);
            t.Host.Step();
            // Checked in every frame, since a body lagging one frame behind would be 0.05 m off
            // and still pass a check made after the pusher had stopped.
            Assert.True(Vector3.Distance(pusher.Position, pusher.Get<PhysicsBody>()!.Position) < 1e-3f);
        }

        Assert.Equal(4f, pusher.Position.X, 0.01f);
        // The pusher's front face ends at 4 + 1 = 5, so a crate shoved ahead has its centre beyond
        // that.
        Assert.True(crate.Position.X > 4.9f, $"crate pushed to {crate.Position}");

        // The game places the crate: the simulation carries on from there.
        crate.Position = new Vector3(-20f, 0.5f, 10f);
        t.Host.Step();
        // The slack leaves room for speed left over from the shove: 3 m/s is 0.05 m in one frame.
        Assert.True(Vector3.Distance(new Vector3(-20f, 0.5f, 10f), crate.Position) < 0.2f, $"crate at {crate.Position}");
    }

    [Fact]
    public void A_near_zero_time_scale_freezes_the_world()
    {
        using var t = new TestRuntime();
        var world = PhysicsWorld.Of(t.Runtime);
        var ball = PhysicsKit.Body(t.Runtime, "Ball", new Vector3(0f, 50f, 0f), new SphereCollider());
        t.Host.StepSeconds(0.5);
        var before = ball.Position;
        var steps = world.StepCount;

        // Ten seconds at this scale are only 1 ms of game time, in which not a single step may run
        // and the ball may not shift at all.
        t.Runtime.Clock.Scale = 0.0001f;
        t.Host.StepSeconds(10);

        Assert.Equal(before, ball.Position);
        Assert.Equal(steps, world.StepCount);
        t.Runtime.Clock.Scale = 1f;
        t.Host.StepSeconds(0.5);
        Assert.True(ball.Position.Y < before.Y - 1f);
    }

    [Theory]
    [InlineData("fell through the world", 0f)]
    [InlineData("left the world bounds", 200f)]
    public void A_body_leaving_the_world_is_put_to_sleep_and_logged_once(string what, float sideways)
    {
        using var t = new TestRuntime();
        var world = PhysicsWorld.Of(t.Runtime);
        // Both rows leave within the first 5 s: at 200 m/s the body passes 100 m after half a
        // second, having dropped little more than a metre, while the other needs about 3.2 s to
        // fall 50 m.
        world.Extent = 100f;
        world.FloorDepth = -50f;
        var stray = PhysicsKit.Body(t.Runtime, "Stray", Vector3.Zero, new SphereCollider());
        var body = stray.Get<PhysicsBody>()!;
        body.Velocity = new Vector3(sideways, 0f, 0f);

        t.Host.StepSeconds(5);
        var parkedAt = stray.Position;
        // A second stretch shows that the body stays where it was parked and that the log line is
        // not repeated.
        t.Host.StepSeconds(5);

        Assert.True(body.IsParked);
        Assert.Equal(parkedAt, stray.Position);
        var line = Assert.Single(t.Lines.Messages, m => m.StartsWith("physics: 'Stray' ", StringComparison.Ordinal));
        Assert.Contains(what, line);
        Assert.EndsWith("; put to sleep", line);
    }

    [Fact]
    public void A_steady_world_steps_touches_and_casts_rays_without_allocating()
    {
        using var t = new TestRuntime();
        var world = PhysicsWorld.Of(t.Runtime);
        t.Runtime.Add(SeaSurface.Create());
        PhysicsKit.StaticBox(t.Runtime, "Rock", new Vector3(6f, 0f, 0f), new Vector3(2f));
        var gate = new SceneObject("Gate") { LocalPosition = new Vector3(-6f, 0f, 0f) };
        gate.Add(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        gate.Add(new TouchRecorder());
        t.Runtime.Add(gate);
        var buoy = PhysicsKit.Body(t.Runtime, "Buoy", new Vector3(0f, 0f, 8f), new SphereCollider());
        buoy.Add(new Buoyancy { HalfWidth = 0.4f, HalfLength = 0.4f });
        var ship = PhysicsKit.Body(t.Runtime, "Ship", Vector3.Zero, new BoxCollider { Size = new Vector3(2f, 2f, 2f) }, kinematic: true);
        var log = ship.Add(new TouchRecorder());
        // Room is reserved up front so that the recorder's own lists do not grow, and so allocate,
        // during the measured frames.
        log.Contacts.Capacity = 1000;
        log.Entries.Capacity = 1000;
        var angle = 0f;
        void Frame()
        {
            // Back and forth between the rock and the gate, touching each once a cycle.
            angle += 0.05f;
            // The ship overlaps the rock beyond x = 4 and the gate beyond x = -4. A cycle takes
            // about 126 frames, so the 300 warm-up frames meet both before anything is measured,
            // and 240 more cover nearly two cycles.
            ship.Position = new Vector3(6f * float.Sin(angle), 0f, 0f);
            t.Host.Step();
            world.RayCast(new Vector3(0f, 10f, 8f), -Axes.Up, out _);
        }

        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var contactsBefore = log.Contacts.Count;
        Allocations.AssertSteadyFramesAllocateNothing(Frame, 240);
        // Guards the measurement: frames without any new touch would prove nothing about the cost
        // of reporting one.
        Assert.True(log.Contacts.Count > contactsBefore, "the ship kept touching the rock");
        Assert.NotEmpty(log.Entries);
    }

    /// <summary>
    /// A box reaches half its size from its centre: size 2 reaches 1, so a ray at 0.5 hits and one
    /// at 2.5 misses, while size 6 reaches 3 and is hit at 2.5. The last row shows that the hit in
    /// the second comes from the new size.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, true)] // back as it was: its old shape, at its new place
    [InlineData(6f, 2.5f, true)] // resized while off: its new size, not the shape it left
    [InlineData(2f, 2.5f, false)]
    public void A_body_switched_off_and_on_again_collides_at_its_new_place_with_its_current_size(float size, float rayX, bool hits)
    {
        using var t = new TestRuntime();
        var world = PhysicsWorld.Of(t.Runtime);
        var box = new BoxCollider { Size = new Vector3(2f) };
        var ship = PhysicsKit.Body(t.Runtime, "Ship", Vector3.Zero, box, kinematic: true);
        t.Host.Step();
        ship.SetShown(false);
        // A frame passes while the ship is off, so the size and place change on a body the world
        // has already stepped without.
        t.Host.Step();
        box.Size = new Vector3(size);
        ship.Position = new Vector3(20f, 0f, 0f);
        ship.SetShown(true);
        t.Host.Step();

        Assert.Equal(hits, world.RayCast(new Vector3(20f + rayX, 10f, 0f), -Axes.Up, out var hit));
        // Even at size 6 the moved box only reaches back to x = 17, so a hit here could only come
        // from a shape left behind.
        Assert.False(world.RayCast(new Vector3(0f, 10f, 0f), -Axes.Up, out _), "nothing is left where it was");
        if (hits)
        {
            Assert.Same(box, hit.Collider);
        }
    }
}
