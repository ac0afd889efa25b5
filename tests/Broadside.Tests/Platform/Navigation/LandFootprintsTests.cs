/*
 * Checks how the colliders of a scene become land in a navigation grid. The first test boots a
 * scene of hand-placed colliders, bakes it through NavigationWorld and compares the clearance at
 * one point per case with a distance worked out by hand. The second collects the footprints of
 * generated islands and bakes them twice with NavigationGrid, with and without their Inland marks,
 * and expects the same grid.
 */
using System.Numerics;
using Broadside.Content.Art;
using Broadside.Platform;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Navigation;

public sealed class LandFootprintsTests
{
    /// <summary>
    /// Marks a point with no land near. No distance is negative, so it cannot be mistaken for an
    /// expected clearance.
    /// </summary>
    private const float Far = -1f;

    [Theory]
    // The L-shaped island turned a quarter round: on it, in the bay its arms enclose, and off its end.
    [InlineData(-50f, 10f, 0f)]
    [InlineData(-30f, -10f, 10f)]
    [InlineData(-50f, -30f, 10f)]
    // The box rock turned 45 degrees: a diamond, nearer along the axes than along the diagonals.
    [InlineData(56.36f, 56.36f, 4f)]
    [InlineData(62f, 50f, 4.93f)]
    // The sphere sunk 8 m, cut at the keel depth: a disc of 7.14 m, not its full 10 m.
    [InlineData(50f, -40f, 2.86f)]
    // A trigger, a floating body, a sunk sphere and the sea itself block nothing.
    [InlineData(0f, -70f, Far)]
    [InlineData(70f, 0f, Far)]
    [InlineData(0f, 60f, Far)]
    public void A_grid_baked_from_colliders_holds_the_static_land_above_the_keel(float x, float z, float expected)
    {
        using var t = new TestRuntime();
        NavigationWorld world = null!;
        t.BootScene("Land", rt =>
        {
            rt.Add(SeaSurface.Create());
            // The quarter turn takes local (x, z) to world (-60 + z, 20 - x). The arms then cover
            // x -60 to -40 with z -20 to 20, and x -40 to -20 with z 0 to 20, so (-30, -10) in the
            // bay is 10 m from both.
            var island = new SceneObject("Island") { LocalPosition = new Vector3(-60f, 0f, 20f), LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, float.Pi / 2f) };
            island.Add(new MeshCollider { Mesh = LShapedIsland() });
            rt.Add(island);
            // The half side is 5 m and the half diagonal 7.07 m: (62, 50) lies 12 m from the
            // centre, which leaves 4.93 m.
            Put(rt, "Rock", new Vector3(50f, 0f, 50f), new BoxCollider { Size = new Vector3(10f) }, yaw: float.Pi / 4f);
            // The keel cuts the sphere 7 m above its centre, where its radius is √(100 - 49) =
            // 7.14 m. The point 10 m from the centre is thus 2.86 m clear.
            Put(rt, "Shoal", new Vector3(50f, -8f, -50f), new SphereCollider { Radius = 10f });
            // Its top is at -7 m, below the keel depth of 1 m.
            Put(rt, "Deep", new Vector3(0f, -10f, 60f), new SphereCollider { Radius = 3f });
            Put(rt, "Gate", new Vector3(0f, 0f, -70f), new BoxCollider { Size = new Vector3(10f), IsTrigger = true });
            var crate = new SceneObject("Crate") { LocalPosition = new Vector3(70f, 0f, 0f) };
            crate.Add(new PhysicsBody { Mass = 1f });
            crate.Add(new BoxCollider { Size = new Vector3(10f) });
            rt.Add(crate);
            world = NavigationWorld.For(rt);
            world.BakeFromColliders(SeaFixture.Settings, keelDepth: 1f);
        });

        var clearance = world.Grid!.ClearanceAt(new Vector3(x, 0f, z));
        if (expected == Far)
        {
            Assert.True(clearance >= SeaFixture.AgentRadius * 2f, $"clearance {clearance} m at ({x}, {z})");
        }
        else
        {
            // A point can lie half a cell's diagonal, about 0.71 of the side, from its cell's
            // centre. With cells of 2 m that allows 1.42 m either way.
            Assert.InRange(clearance, expected - (SeaFixture.CellSize * 0.71f), expected + (SeaFixture.CellSize * 0.71f));
        }

        Assert.Contains("navigation: baked 100x100 cells of 2 m from ", t.Lines.Messages.Last(m => m.StartsWith("navigation: baked", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void Island_terrain_is_measured_from_its_coast_alone_and_bakes_as_if_from_every_triangle()
    {
        using var t = new TestRuntime();
        var land = new List<Footprint>();
        t.BootScene("Islands", rt =>
        {
            rt.Add(SeaSurface.Create());
            var models = new[] { IslandModels.RockyIsland(5, 40f), IslandModels.Mountain(3, 45f, 50f), IslandModels.SmallRock(2, 9f) };
            for (var i = 0; i < models.Length; i++)
            {
                var o = new SceneObject("Island" + i) { LocalPosition = new Vector3(-50f + (i * 50f), 0f, i * 20f), LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, i * 0.7f) };
                o.Add(new MeshCollider { Mesh = models[i].Find("Terrain")!.Mesh });
                rt.Add(o);
            }

            // One for each island: the sea surface adds nothing to the count.
            Assert.Equal(3, LandFootprints.Collect(rt, land));
        });

        // With few inland pieces the two bakes would have nearly the same input, and their
        // agreement would prove little.
        Assert.True(land.Count(f => f.Inland) > land.Count / 2, $"{land.Count(f => f.Inland)} of {land.Count} inland");
        var quick = NavigationGrid.Bake(SeaFixture.Settings, land.ToArray());
        // Clearing Inland makes the bake measure from every piece, which is the reference for the
        // quick one.
        var full = NavigationGrid.Bake(SeaFixture.Settings, land.Select(f => f with { Inland = false }).ToArray());
        for (var z = 0; z < full.Height; z++)
        {
            for (var x = 0; x < full.Width; x++)
            {
                Assert.True(float.Abs(full.Clearance(x, z) - quick.Clearance(x, z)) < 1e-3f, $"cell ({x}, {z}): {quick.Clearance(x, z)} m, not {full.Clearance(x, z)}");
            }
        }

        Assert.Equal(full.RegionCount, quick.RegionCount);
    }

    private static SceneObject Put(GameRuntime rt, string name, Vector3 at, Collider collider, float yaw = 0f)
    {
        var o = new SceneObject(name) { LocalPosition = at, LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, yaw) };
        o.Add(collider);
        return rt.Add(o);
    }

    /// <summary>A plateau 4 m high in an L (40 x 20 and 20 x 20 in local X-Z) over a seabed 3 m down that reaches past it.</summary>
    private static MeshData LShapedIsland()
    {
        var mesh = new MeshData("l-island");
        var c = new ColorF(1f, 1f, 1f);
        // The corners run so that the cross product of the first two edges points up, along +Y.
        void Top(float x0, float z0, float x1, float z1, float y) =>
            mesh.AddFlatQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), c);
        Top(0f, 0f, 40f, 20f, 4f);
        Top(0f, 20f, 20f, 40f, 4f);
        // The seabed lies below the keel depth and must not count as land. It stretches under the
        // bay, so if it did, the 10 m expected at (-30, -10) would be 0.
        Top(-10f, -10f, 50f, 50f, -3f);
        return mesh;
    }
}
