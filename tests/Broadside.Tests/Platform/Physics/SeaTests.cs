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
            var roll = float.Acos(Math.Clamp(Vector3.Dot(ship.Up, Axes.Up), -1f, 1f));
            steepestList = float.Max(steepestList, roll);
        }

        var top = body.Bounds.Max.Y;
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

        if (kind != "no floats")
        {
            Assert.DoesNotContain(t.Lines.Messages, m => m.StartsWith("physics:", StringComparison.Ordinal));
        }
    }
}
