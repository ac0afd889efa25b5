/*
 * Steps a ship on a simulated sea and measures how high it rides and how far it leans. One test
 * compares a ship with working floats, a wreck that is held and then let go, and a ship without
 * floats; the other pushes a driven hull up beneath a floating ship. Both let the scene run for a
 * second first, then track the worst value over the following steps, so that a brief jump cannot
 * slip by.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Physics;

public sealed class SeaTests
{
    [Theory]
    [InlineData("floating", true)]
    [InlineData("wreck", false)]
    [InlineData("no floats", false)]
    public void The_sea_holds_up_only_what_floats_and_a_released_ship_lists_and_sinks_within_7_s(string kind, bool afloat)
    {
        using var t = new TestRuntime();
        var world = PhysicsWorld.Of(t.Runtime);
        t.Runtime.Add(SeaSurface.Create(level: 0f));
        var ship = new SceneObject("Ship");
        // The wreck differs from the floating ship only in starting out kinematic, although both
        // carry the same floats. Clearing that flag after the first second is what sets it
        // sinking.
        var body = ship.Add(new PhysicsBody { IsKinematic = kind == "wreck", Mass = 50f });
        ship.Add(new BoxCollider { Size = new Vector3(2f, 3f, 6f), Center = new Vector3(0f, 0.5f, 0f) });
        if (kind != "no floats")
        {
            ship.Add(new Buoyancy { HalfWidth = 1f, HalfLength = 3f, Draft = 1f });
        }

        t.Runtime.Add(ship);
        t.Host.StepSeconds(1);
        body.IsKinematic = false;

        var steepestList = 0f;
        for (var i = 0; i < 7 * 60; i++)
        {
            t.Host.Step();
            // This is the angle between the ship's up and the world's up. Rounding can push the
            // dot product of two unit vectors just past 1, where the arc cosine is not a number,
            // hence the clamp.
            var roll = float.Acos(Math.Clamp(Vector3.Dot(ship.Up, Axes.Up), -1f, 1f));
            steepestList = float.Max(steepestList, roll);
        }

        var top = body.Bounds.Max.Y;
        // The ray comes down at z 20, well clear of a hull that reaches only 3 from the centre, so
        // it meets the water and not the ship.
        Assert.True(world.RayCast(new Vector3(0f, 50f, 20f), -Axes.Up, out var surface));
        Assert.Equal("Water", surface.Object.Tag);
        if (afloat)
        {
            Assert.True(float.Abs(ship.Position.Y) < 0.3f, $"floats at {ship.Position.Y}");
            Assert.True(steepestList < 0.05f, $"lists {steepestList} rad");
        }
        else
        {
            Assert.True(top < world.SeaLevel, $"top of the hull at {top}");
        }

        if (kind == "wreck")
        {
            Assert.True(steepestList > 0.15f, $"the wreck should list before it sinks, steepest {steepestList} rad");
        }

        // The ship without floats is left out of this check; the other two must run without a
        // message that starts with "physics:".
        if (kind != "no floats")
        {
            Assert.DoesNotContain(t.Lines.Messages, m => m.StartsWith("physics:", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("under the keel", 0f)]
    [InlineData("under the bow", 2.5f)]
    public void A_ship_afloat_stays_on_the_sea_when_a_hull_rises_beneath_it(string where, float forward)
    {
        using var t = new TestRuntime();
        PhysicsWorld.Of(t.Runtime);
        t.Runtime.Add(SeaSurface.Create(level: 0f));
        var ship = new SceneObject("Ship");
        ship.Add(new PhysicsBody { Mass = 50f });
        // The box spans heights -1 to 2 around the ship's origin, so its bottom matches the draft
        // of 1 when the origin is at sea level.
        ship.Add(new BoxCollider { Size = new Vector3(2f, 3f, 6f), Center = new Vector3(0f, 0.5f, 0f) });
        var floats = ship.Add(new Buoyancy { HalfWidth = 1f, HalfLength = 3f, Draft = 1f });
        t.Runtime.Add(ship);
        t.Host.StepSeconds(1);

        // Another ship's hull, driven by its helm, comes up under this one.
        var hull = new SceneObject("Hull") { LocalPosition = new Vector3(0f, -4f, forward) };
        hull.Add(new PhysicsBody { IsKinematic = true });
        hull.Add(new BoxCollider { Size = new Vector3(3f, 3f, 3f) });
        t.Runtime.Add(hull);
        var highest = float.MinValue;
        var steepest = 0f;
        for (var i = 0; i < 2 * 60; i++)
        {
            // Over 120 steps the hull climbs 8, from -4 to 4, and its top goes from -2.5 to 5.5.
            // That is far above the keel near -1, so a ship simply carried along would end up well
            // out of the water.
            hull.LocalPosition += new Vector3(0f, 4f / 60f, 0f);
            t.Host.Step();
            highest = float.Max(highest, ship.Position.Y);
            steepest = float.Max(steepest, float.Acos(Math.Clamp(Vector3.Dot(ship.Up, Axes.Up), -1f, 1f)));
        }

        // The limits come from the floats' own settings, with a small margin for the steps in
        // which the contact pushes before the ship is brought back.
        Assert.True(highest <= floats.MaxRise + 0.3f, $"{where}: lifted to {highest}");
        Assert.True(steepest <= floats.MaxTilt + 0.1f, $"{where}: tipped {steepest} rad");
    }
}
