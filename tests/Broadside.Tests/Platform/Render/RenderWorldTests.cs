/*
 * Checks which renderers the render world lists, when it reports a mesh as unused, and how
 * renderers are gathered from an object tree. The first two tests boot a scene and change objects
 * through SetShown, Enabled and Remove, then read the world belonging to that runtime. The last
 * works on a bare SceneObject tree with no runtime.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Render;

public sealed class RenderWorldTests
{
    [Fact]
    public void Only_shown_and_switched_on_renderers_are_drawn()
    {
        using var t = new TestRuntime();
        MeshRenderer? a = null, b = null;
        t.BootScene("S", rt =>
        {
            a = rt.Add(new SceneObject("A")).Add(new MeshRenderer());
            b = rt.Add(new SceneObject("B")).Add(new MeshRenderer());
        });
        var world = RenderWorld.Of(t.Runtime);
        Assert.Equal(2, world.Renderers.Count);

        a!.Owner.SetShown(false);
        // One renderer drops out through its owner and the other through its own switch; both must
        // leave the list without a frame being stepped.
        b!.Enabled = false;
        Assert.Empty(world.Renderers);

        a.Owner.SetShown(true);
        Assert.Same(a, Assert.Single(world.Renderers));
    }

    [Fact]
    public void A_mesh_is_released_for_unloading_only_when_its_last_renderer_goes()
    {
        using var t = new TestRuntime();
        var mesh = new MeshData("shared");
        mesh.AddFlatTriangle(Vector3.Zero, Vector3.UnitX, Axes.Up, ColorF.White);
        SceneObject? a = null, b = null;
        t.BootScene("S", rt =>
        {
            a = rt.Add(new SceneObject("A"));
            a.Add(new MeshRenderer { Mesh = mesh });
            b = rt.Add(new SceneObject("B"));
            b.Add(new MeshRenderer { Mesh = mesh });
            b.SetShown(false); // hidden renderers keep their mesh: they may be shown again
        });
        var world = RenderWorld.Of(t.Runtime);
        world.CollectsUnusedMeshes = true; // as the window's GPU cache does
        var unused = new List<MeshData>();
        t.Host.Step();
        Assert.Equal(1, world.MeshUsers(mesh)); // the hidden one is not created yet

        b!.SetShown(true);
        Assert.Equal(2, world.MeshUsers(mesh));
        // The second renderer still uses the mesh, so its user count falls from 2 to 1 and the
        // drain must yield nothing. Removal is followed by a step before draining, so that
        // end-of-frame work has run.
        t.Runtime.Remove(a!);
        t.Host.Step();
        world.DrainUnusedMeshes(unused);
        Assert.Empty(unused);

        t.Runtime.Remove(b);
        t.Host.Step();
        world.DrainUnusedMeshes(unused);
        Assert.Same(mesh, Assert.Single(unused));
    }

    /// <summary>
    /// The child's renderer a1 is added before its parent's ra, yet ra must come first: the order
    /// comes from the hierarchy, not from when renderers were added.
    /// </summary>
    [Fact]
    public void Renderers_below_an_object_are_collected_own_first_then_in_hierarchy_order_skipping_hidden_ones()
    {
        var root = new SceneObject("Sea");
        var own = root.Add(new MeshRenderer());
        var a = root.AddChild("A");
        var a1 = a.AddChild("A1").Add(new MeshRenderer());
        var ra = a.Add(new MeshRenderer());
        var hidden = root.AddChild("Hidden");
        var rh = hidden.Add(new MeshRenderer());
        hidden.SetShown(false);
        var b = root.AddChild("B").Add(new MeshRenderer());
        var found = new List<Renderer>();

        Renderer.CollectInChildren(root, found);
        Assert.Equal(new Renderer[] { own, ra, a1, b }, found);

        // The list still holds four entries from the first call, and the result must be exactly
        // five, so collecting replaces the contents instead of appending.
        Renderer.CollectInChildren(root, found, includeHidden: true);
        Assert.Equal(new Renderer[] { own, ra, a1, rh, b }, found);
    }
}
