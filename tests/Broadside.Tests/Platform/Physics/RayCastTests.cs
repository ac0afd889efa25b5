/*
 * Casts rays and a sphere query into small hand-built scenes and checks what comes back against
 * positions worked out by hand. Each test makes its own runtime, takes the physics world from it,
 * adds its colliders and then queries the world, so no scene carries over from one test to the
 * next. The ray tests run one host step before casting, while the sphere query runs without one.
 * Between them the tests pin down reach, surface normals, layer masks, triggers and which object a
 * hit is credited to.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Physics;

public sealed class RayCastTests
{
    /// <summary>
    /// The boxes are 2 wide, so the one centred at z 10 has its near face at 9: a reach of 8.9
    /// falls short and 9.1 touches it. The sphere of radius 1 is likewise 29 away from z -30. The
    /// third row passes a direction of length 3 with a reach of 9.1 to a face 9 away, so direction
    /// length must not change how far the ray goes. The last row starts at z 12, behind the first
    /// box, to get a clear line to the distant one.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool, Vector3, Vector3> Rays => new()
    {
        // target, origin, direction, max distance, hit?, point, normal
        { "Box", Vector3.Zero, Vector3.UnitZ, 8.9f, false, default, default },
        { "Box", Vector3.Zero, Vector3.UnitZ, 9.1f, true, new Vector3(0f, 0f, 9f), -Vector3.UnitZ },
        { "Box", new Vector3(10f, 0f, 10f), -Vector3.UnitX * 3f, 9.1f, true, new Vector3(1f, 0f, 10f), Vector3.UnitX },
        { "Box", new Vector3(0f, 20f, 10f), -Axes.Up, float.PositiveInfinity, true, new Vector3(0f, 1f, 10f), Axes.Up },
        { "Sphere", new Vector3(20f, 0f, -30f), Vector3.UnitZ, 28.9f, false, default, default },
        { "Sphere", new Vector3(20f, 0f, -30f), Vector3.UnitZ, 29.1f, true, new Vector3(20f, 0f, -1f), -Vector3.UnitZ },
        { "Sphere", new Vector3(23f, 0f, 0f), -Vector3.UnitX, float.PositiveInfinity, true, new Vector3(21f, 0f, 0f), Vector3.UnitX },
        { "Sphere", new Vector3(20f, -30f, 0f), Axes.Up, float.PositiveInfinity, true, new Vector3(20f, -1f, 0f), -Axes.Up },
        { "Sea", new Vector3(100f, 30f, 100f), -Axes.Up, float.PositiveInfinity, true, new Vector3(100f, -5f, 100f), Axes.Up },
        { "Far", new Vector3(0f, 0f, 12f), Vector3.UnitZ, float.PositiveInfinity, true, new Vector3(0f, 0f, 2999f), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_reports_the_nearest_surface_within_its_length(string target, Vector3 origin, Vector3 direction, float maxDistance, bool hits, Vector3 point, Vector3 normal)
    {
        using var t = new TestRuntime();
        var world = PhysicsWorld.Of(t.Runtime);
        PhysicsKit.StaticBox(t.Runtime, "Box", new Vector3(0f, 0f, 10f), new Vector3(2f));
        PhysicsKit.StaticBox(t.Runtime, "Far", new Vector3(0f, 0f, 3000f), new Vector3(2f));
        var sphere = new SceneObject("Sphere") { LocalPosition = new Vector3(20f, 0f, 0f) };
        sphere.Add(new SphereCollider { Radius = 1f });
        t.Runtime.Add(sphere);
        // The sea lies around x 100 and z 100, out of the way of the other targets. The upward ray
        // at x 20 passes through height -5 on its way and must still report the sphere.
        var sea = SeaSurface.Create(level: -5f, size: 50f);
        sea.LocalPosition = new Vector3(100f, -5f, 100f);
        t.Runtime.Add(sea);
        t.Host.Step();

        var hit = world.RayCast(origin, direction, out var record, maxDistance);

        Assert.Equal(hits, hit);
        // On a miss only the return value is checked, which is why the rows that miss can leave
        // point and normal at their defaults.
        if (hits)
        {
            Assert.Equal(target, record.Object.Name);
            Assert.True(Vector3.Distance(point, record.Point) < 0.01f, $"point {record.Point}, expected {point}");
            Assert.True(Vector3.Distance(normal, record.Normal) < 0.01f, $"normal {record.Normal}, expected {normal}");
            // Distance is in world units from the origin, not in multiples of the direction: the
            // row with the direction of length 3 must give 9, not 3.
            Assert.Equal(Vector3.Distance(origin, record.Point), record.Distance, 0.01f);
        }
    }

    [Fact]
    public void The_ignore_rays_layer_is_passed_through_unless_the_mask_asks_for_it()
    {
        using var t = new TestRuntime();
        var world = PhysicsWorld.Of(t.Runtime);
        // The screen spans z 3 to 7 and the wall 18 to 22 on the same line, so the screen is the
        // nearer hit whenever the mask lets it count.
        PhysicsKit.StaticBox(t.Runtime, "Screen", new Vector3(0f, 0f, 5f), new Vector3(4f), PhysicsLayers.IgnoreRays);
        PhysicsKit.StaticBox(t.Runtime, "Wall", new Vector3(0f, 0f, 20f), new Vector3(4f));
        t.Host.Step();

        Assert.True(world.RayCast(Vector3.Zero, Vector3.UnitZ, out var byDefault));
        Assert.Equal("Wall", byDefault.Object.Name);
        Assert.True(world.RayCast(Vector3.Zero, Vector3.UnitZ, out var everything, layerMask: PhysicsLayers.Everything));
        Assert.Equal("Screen", everything.Object.Name);
        // The screen is on the ignore-rays layer and the wall on the default one, so a mask of
        // water alone matches neither and the ray hits nothing.
        Assert.False(world.RayCast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: PhysicsLayers.Mask(PhysicsLayers.Water)));
    }

    [Fact]
    public void A_hit_names_the_collider_its_own_object_and_the_body_it_belongs_to()
    {
        using var t = new TestRuntime();
        var world = PhysicsWorld.Of(t.Runtime);
        var ship = new SceneObject("Ship") { LocalPosition = new Vector3(0f, 0f, 10f) };
        var body = ship.Add(new PhysicsBody { IsKinematic = true });
        // The collider sits on a child without a body of its own, raised by 2. Its box then covers
        // heights 1 to 3 and starts at z 9, which is where the ray at height 2 meets it.
        var hull = ship.AddChild("Hull");
        hull.LocalPosition = new Vector3(0f, 2f, 0f);
        var collider = hull.Add(new BoxCollider { Size = new Vector3(2f) });
        t.Runtime.Add(ship);
        t.Host.Step();

        Assert.True(world.RayCast(new Vector3(0f, 2f, 0f), Vector3.UnitZ, out var hit));

        Assert.Same(collider, hit.Collider);
        Assert.Same(body, hit.Body);
        // The hit's object is the one that carries the body, not the one that carries the
        // collider. Code that needs the exact part has to go through the collider's owner.
        Assert.Same(ship, hit.Object);
        Assert.Same(hull, hit.Collider.Owner);
        Assert.Equal(9f, hit.Point.Z, 0.01f);
    }

    [Fact]
    public void A_sphere_query_finds_the_solid_colliders_it_overlaps()
    {
        using var t = new TestRuntime();
        var world = PhysicsWorld.Of(t.Runtime);
        PhysicsKit.StaticBox(t.Runtime, "Near", new Vector3(4f, 0f, 0f), new Vector3(2f));
        PhysicsKit.StaticBox(t.Runtime, "Far", new Vector3(8f, 0f, 0f), new Vector3(2f));
        // The trigger surrounds the query's centre, so only its being a trigger can keep it out of
        // the result.
        var ghost = new SceneObject("Ghost");
        ghost.Add(new SphereCollider { IsTrigger = true });
        t.Runtime.Add(ghost);
        var island = new SceneObject("Island") { LocalPosition = new Vector3(0f, -0.5f, 0f) };
        island.Add(new MeshCollider { Mesh = PhysicsKit.FlatSquare(2f) });
        t.Runtime.Add(island);
        var found = new List<Collider>();

        // The near box begins at x 3, inside the radius of 3.5, and the far one at x 7, outside
        // it. The island's flat mesh passes 0.5 below the centre. No step has run since the
        // objects were added, so the query must see them without one.
        world.OverlapSphere(Vector3.Zero, 3.5f, found);

        // Sorting the names makes the order of the results irrelevant, but a collider listed twice
        // would still fail.
        Assert.Equal(new[] { "Island", "Near" }, found.Select(c => c.Owner.Name).Order());
    }
}
