/*
 * Drops, drives and flies bodies into colliders and checks which touches are reported, how often
 * and to whom. Each test builds its own TestRuntime, calls PhysicsWorld.Of before it adds objects,
 * and hangs a TouchRecorder on the objects whose touches matter. It then steps frames through
 * t.Host and reads the recorders: solid touches land in Contacts, trigger touches in Entries. The
 * lists keep growing for the whole test, so later checks count earlier touches too.
 */
using System.Numerics;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Physics;

public sealed class ContactTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_falling_body_reports_one_contact_start_per_touch_to_both_objects(string ground)
    {
        using var t = new TestRuntime();
        PhysicsWorld.Of(t.Runtime);
        var floor = new SceneObject("Floor");
        if (ground == "box")
        {
            // The top face lies at -0.5 + 0.5 = 0, so the height checks below hold for both kinds
            // of ground.
            floor.Add(new BoxCollider { Size = new Vector3(20f, 1f, 20f), Center = new Vector3(0f, -0.5f, 0f) });
        }
        else
        {
            // Two triangles; the crate lands across their shared edge and touches both.
            floor.Add(new MeshCollider { Mesh = PhysicsKit.FlatSquare(10f) });
        }

        var floorLog = floor.Add(new TouchRecorder());
        t.Runtime.Add(floor);
        var crate = PhysicsKit.Body(t.Runtime, "Crate", new Vector3(0f, 3f, 0f), new BoxCollider { Size = new Vector3(2f, 1f, 2f) });
        var crateLog = crate.Add(new TouchRecorder());

        t.Host.StepSeconds(3);

        // Single fails on none and on two alike, which catches a resting crate that reports every
        // step or once per mesh triangle.
        var contact = Assert.Single(crateLog.Contacts);
        Assert.Same(floor, contact.Other);
        // The normal points towards the object that gets the report: up for the crate, down for
        // the floor.
        Assert.True(contact.Normal.Y > 0.9f, $"normal on the crate {contact.Normal}");
        // The underside falls 2.5 m, about 7 m/s under earth gravity, so this must be the speed
        // from before the floor stopped the crate.
        Assert.True(contact.RelativeSpeed > 3f, $"speed {contact.RelativeSpeed}");
        Assert.True(float.Abs(contact.Point.Y) < 0.2f, $"point {contact.Point}");
        var mirrored = Assert.Single(floorLog.Contacts);
        Assert.Same(crate, mirrored.Other);
        Assert.True(mirrored.Normal.Y < -0.9f);
        Assert.True(crate.Position.Y is > 0.4f and < 0.6f, $"crate rests on the floor, at {crate.Position}");

        // Lifted and dropped again: a second touch.
        crate.Position = new Vector3(0f, 3f, 0f);
        t.Host.StepSeconds(3);
        Assert.Equal(2, crateLog.Contacts.Count);
        Assert.Equal(2, floorLog.Contacts.Count);
    }

    [Fact]
    public void A_kinematic_ship_driven_into_an_island_and_another_ship_reports_each_touch_once()
    {
        using var t = new TestRuntime();
        PhysicsWorld.Of(t.Runtime);
        PhysicsKit.StaticBox(t.Runtime, "Island", new Vector3(0f, 0f, 20f), new Vector3(10f));
        var moored = PhysicsKit.Body(t.Runtime, "Moored", new Vector3(0f, 0f, -20f), new BoxCollider { Size = new Vector3(2f, 2f, 6f) }, kinematic: true);
        var ship = PhysicsKit.Body(t.Runtime, "Ship", Vector3.Zero, new BoxCollider { Size = new Vector3(2f, 2f, 6f) }, kinematic: true);
        var log = ship.Add(new TouchRecorder());
        var mooredLog = moored.Add(new TouchRecorder());

        // 5 m/s for 3 s: the bow reaches the island's face at z = 15 after 2.4 s and stays in it.
        for (var i = 0; i < 180; i++)
        {
            ship.Position += new Vector3(0f, 0f, 5f / 60f);
            t.Host.Step();
        }

        // 180 frames carry the ship 15 m, leaving its bow 3 m inside the island; that long overlap
        // still counts as one touch.
        var island = Assert.Single(log.Contacts);
        Assert.Equal("Island", island.Other.Name);
        Assert.True(island.Normal.Z < -0.9f, $"normal {island.Normal}");

        // Back 30 m to z = -15: the stern meets the moored ship's face at z = -17 after 29 m.
        for (var i = 0; i < 360; i++)
        {
            ship.Position -= new Vector3(0f, 0f, 5f / 60f);
            t.Host.Step();
        }

        Assert.Equal(new[] { "Island", "Moored" }, log.Contacts.Select(c => c.Other.Name));
        Assert.Same(ship, Assert.Single(mooredLog.Contacts).Other);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_reports_one_entry_each_way_and_does_not_stop_the_body(bool kinematic)
    {
        using var t = new TestRuntime();
        PhysicsWorld.Of(t.Runtime);
        var gate = new SceneObject("Gate") { LocalPosition = new Vector3(0f, 0f, 10f) };
        gate.Add(new BoxCollider { Size = new Vector3(4f), IsTrigger = true });
        var gateLog = gate.Add(new TouchRecorder());
        t.Runtime.Add(gate);
        var probe = PhysicsKit.Body(t.Runtime, "Probe", Vector3.Zero, new SphereCollider { Radius = 0.5f }, kinematic);
        var probeLog = probe.Add(new TouchRecorder());
        var body = probe.Get<PhysicsBody>()!;
        body.UseGravity = false;
        body.Drag = 0f;
        // Set for the kinematic probe too, where it must do nothing: added to the loop's own 20 m
        // it would carry the probe to about 40.
        body.Velocity = new Vector3(0f, 0f, 4f);

        for (var i = 0; i < 300; i++)
        {
            if (kinematic)
            {
                probe.Position += new Vector3(0f, 0f, 4f / 60f);
            }

            t.Host.Step();
        }

        Assert.Same(probe, Assert.Single(gateLog.Entries));
        Assert.Same(gate, Assert.Single(probeLog.Entries));
        Assert.Empty(gateLog.Contacts);
        Assert.Empty(probeLog.Contacts);
        // 300 frames at 4 m/s make 20 m, right through the gate, which spans z = 8 to 12.
        Assert.Equal(20f, probe.Position.Z, 0.1f);
        if (!kinematic)
        {
            Assert.Equal(4f, body.Velocity.Z, 0.01f);
        }
    }
}
