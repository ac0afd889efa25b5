/*
 * Builds scene objects from model trees and checks that names, transforms, renderers and effects
 * come through. The ship model is for plain conversion and for effects that are hidden or unknown;
 * the gun model is for parts marked as fixed, whose triangles are merged into the parent's mesh
 * while their objects remain. Most tests build inside a booted scene and look parts up by path,
 * and the last one compares mesh instances across factories to see when merged meshes are reused.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Render;

public sealed class ModelFactoryTests
{
    /// <summary>
    /// The mesh takes the name it is given, which lets a test tell from a renderer which node its
    /// mesh came from.
    /// </summary>
    private static MeshData Tri(string name)
    {
        var m = new MeshData(name);
        m.AddFlatTriangle(Vector3.Zero, Vector3.UnitX, Axes.Up, ColorF.White);
        return m;
    }

    // The looks the ship's effect nodes name; "glitter" is left out on purpose.
    private static EffectLibrary Looks() => new(new Dictionary<string, ParticleLook>
    {
        ["fire"] = new ParticleLook { Rate = 40f, Capacity = 32 },
        ["smoke"] = new ParticleLook { Rate = 10f, Capacity = 32 },
    });

    /// <summary>
    /// The nodes cover the cases the tests need: a root without a mesh, a scaled hull with
    /// children, two hidden effects, one effect whose name is not in the library, and a bare anchor
    /// for a gun.
    /// </summary>
    private static ModelNode Ship()
    {
        var root = new ModelNode("Ship") { Tag = "Enemy" };
        var hull = root.Add(new ModelNode("Hull", Tri("hull")) { Position = new Vector3(0f, 1f, 0f), Scale = new Vector3(2f) });
        hull.Add(new ModelNode("Deck", Tri("deck")));
        hull.Add(new ModelNode("Fire") { Effect = "fire", Shown = false });
        hull.Add(new ModelNode("Smoke") { Effect = "smoke", Shown = false });
        hull.Add(new ModelNode("Odd") { Effect = "glitter" });
        root.Add(new ModelNode("Gun1") { Position = new Vector3(0f, 2f, 3f) });
        return root;
    }

    [Fact]
    public void A_model_tree_becomes_scene_objects_with_the_same_names_tags_transforms_and_renderers()
    {
        using var t = new TestRuntime();
        var factory = new ModelFactory(t.Log, Looks());
        SceneObject? ship = null;
        t.BootScene("S", rt => ship = rt.Add(factory.Build(Ship())));

        Assert.Equal("Enemy", ship!.Tag);
        var hull = ship.GetChild(0);
        Assert.Equal("Hull", hull.Name);
        Assert.Equal(new Vector3(0f, 1f, 0f), hull.LocalPosition);
        Assert.Equal(new Vector3(2f), hull.LocalScale);
        // Children are compared in order, because code that reaches them by index depends on the
        // model's order being kept.
        Assert.Equal(new[] { "Deck", "Fire", "Smoke", "Odd" }, Enumerable.Range(0, hull.ChildCount).Select(i => hull.GetChild(i).Name));
        Assert.Equal("hull", hull.Get<MeshRenderer>()!.Mesh!.Name);
        // A node without a mesh becomes an object without a renderer, not one with an empty
        // renderer.
        Assert.Null(ship.Get<MeshRenderer>());
        Assert.Equal(new Vector3(0f, 2f, 3f), ship.Find("Gun1")!.LocalPosition);

        // Every renderer of a build shares the factory's material.
        Assert.Same(factory.DefaultMaterial, hull.Get<MeshRenderer>()!.SharedMaterial);
        Assert.Same(factory.DefaultMaterial, hull.GetChild(0).Get<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Hidden_nodes_stay_hidden_and_their_effects_play_only_once_shown()
    {
        using var t = new TestRuntime();
        SceneObject? ship = null;
        t.BootScene("S", rt => ship = rt.Add(new ModelFactory(rt.Log, Looks()).Build(Ship())));
        // These frames run while the fire is hidden. An emitter that ignored visibility would have
        // particles alive by now.
        t.Host.StepFrames(10);
        var fire = ship!.Find("Hull/Fire")!;
        var emitter = fire.Get<ParticleEmitter>()!;

        Assert.False(fire.ShownInHierarchy);
        Assert.True(ship.Find("Hull/Deck")!.ShownInHierarchy);
        Assert.Equal(0, emitter.AliveCount);
        // A hidden emitter must be absent from the render world's list as well, not just empty,
        // and showing its node has to put it there.
        Assert.DoesNotContain(emitter, RenderWorld.Of(t.Runtime).Emitters);

        fire.SetShown(true);
        t.Host.StepFrames(10);

        Assert.True(emitter.IsEmitting);
        Assert.True(emitter.AliveCount > 0);
        Assert.Contains(emitter, RenderWorld.Of(t.Runtime).Emitters);
    }

    [Fact]
    public void An_unknown_effect_name_is_logged_once_and_leaves_a_plain_anchor()
    {
        using var t = new TestRuntime();
        var factory = new ModelFactory(t.Log, Looks());
        SceneObject? a = null;
        t.BootScene("S", rt =>
        {
            a = rt.Add(factory.Build(Ship()));
            // The second build meets the same unknown name again through the same factory, so a
            // warning made per build would be counted twice below.
            rt.Add(factory.Build(Ship()));
        });

        Assert.Null(a!.Find("Hull/Odd")!.Get<ParticleEmitter>());
        // Smoke is hidden too but its name is known, so it still gets its emitter. Being hidden
        // does not prevent an effect from being built.
        Assert.NotNull(a.Find("Hull/Smoke")!.Get<ParticleEmitter>());
        Assert.Equal(1, t.Lines.Messages.Count(m => m.Contains("'glitter'", StringComparison.Ordinal)));
    }

    // A triangle across the axes, so that a stretch turns its face.
    private static MeshData Slant(string name)
    {
        // The face normal of these corners points along (0, -1, 1), at a slant to y and z. A
        // triangle lying flat in an axis plane would keep its direction under a stretch and hide a
        // wrong normal.
        var m = new MeshData(name);
        m.AddFlatTriangle(Vector3.Zero, Vector3.UnitX, new Vector3(0f, 1f, 1f), ColorF.White);
        return m;
    }

    // A turret that turns, its barrel fixed to it, a hidden part that is shown later, and a fixed part under an anchor without a mesh.
    private static ModelNode Gun()
    {
        var root = new ModelNode("Gun");
        var turret = root.Add(new ModelNode("Turret", Slant("turret")) { Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, 0.4f) });
        var barrel = turret.Add(new ModelNode("Barrel", Slant("barrel"))
        {
            Position = new Vector3(0f, 1f, 2f),
            Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f),
            Scale = new Vector3(1f, 1f, 3f),
            FixedToParent = true,
        });
        barrel.Add(new ModelNode("Sight", Slant("sight")) { Position = new Vector3(0.5f, 0f, 0f), FixedToParent = true });
        // Marked as fixed but hidden at first, so it must not be merged: triangles inside the
        // turret's mesh could no longer be shown separately.
        turret.Add(new ModelNode("Dent", Tri("dent")) { FixedToParent = true, Shown = false });
        // Marked as fixed under a root that has no mesh, so there is nothing to merge it into.
        root.Add(new ModelNode("Pennant", Tri("pennant")) { FixedToParent = true });
        return root;
    }

    [Fact]
    public void Fixed_parts_draw_as_part_of_their_parent_where_they_were_and_keep_their_objects()
    {
        using var t = new TestRuntime();
        SceneObject? gun = null;
        t.BootScene("S", rt => gun = rt.Add(new ModelFactory(rt.Log).Build(Gun())));

        var turret = gun!.Find("Turret")!;
        var barrel = turret.Find("Barrel")!;
        var sight = barrel.Find("Sight")!;
        var mesh = turret.Get<MeshRenderer>()!.Mesh!;
        Assert.Null(barrel.Get<MeshRenderer>());
        Assert.Null(sight.Get<MeshRenderer>());
        Assert.Equal(new Vector3(0f, 1f, 2f), barrel.LocalPosition);
        // One triangle each from the turret, the barrel and the sight. The sight is fixed to the
        // barrel, which is itself fixed, so merging has to carry on down through both levels.
        Assert.Equal(3, mesh.TriangleCount);

        // Each part's corners land in the world where its own object would have drawn them, facing the same way.
        var tri = Slant("probe");
        // The merged indices are expected in tree order, parent before child, so part 0 is the
        // turret, 1 the barrel and 2 the sight, with three indices each.
        for (var part = 0; part < 3; part++)
        {
            var own = part == 0 ? turret : part == 1 ? barrel : sight;
            for (var k = 0; k < 3; k++)
            {
                // Merged corners are stored in the turret's space and need only its matrix. A
                // part's own corners go through that part's full world matrix, and both must end
                // at the same point.
                var merged = Vector3.Transform(mesh.Positions[mesh.Indices[(part * 3) + k]], turret.WorldMatrix);
                var alone = Vector3.Transform(tri.Positions[k], own.WorldMatrix);
                Assert.True(Vector3.Distance(merged, alone) < 1e-4f, $"part {part} corner {k}: {merged} vs {alone}");
            }

            var (a, b, c) = (
                Vector3.Transform(tri.Positions[0], own.WorldMatrix),
                Vector3.Transform(tri.Positions[1], own.WorldMatrix),
                Vector3.Transform(tri.Positions[2], own.WorldMatrix));
            // The expected facing is taken from the corners after they are moved, because a
            // stretch turns a face differently from a direction. With the barrel's z scale of 3
            // and before rotation, the slanted face points along (0, -3, 1), while scaling its old
            // normal would give (0, -1, 3).
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The turret has no scale of its own, so taking the stored normal to the world is a
            // plain rotation and adds no distortion to the comparison.
            var normal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[mesh.Indices[part * 3]], turret.WorldMatrix));
            Assert.True(Vector3.Dot(face, normal) > 0.999f, $"part {part}: normal {normal}, face {face}");
        }

        // A part shown or hidden on its own, or under an anchor with nothing to join, keeps its renderer.
        Assert.Equal("dent", turret.Find("Dent")!.Get<MeshRenderer>()!.Mesh!.Name);
        Assert.Equal("pennant", gun.Find("Pennant")!.Get<MeshRenderer>()!.Mesh!.Name);
    }

    [Fact]
    public void Every_build_of_a_model_shares_its_merged_meshes_until_the_model_changes()
    {
        using var t = new TestRuntime();
        var model = Gun();
        // Each build uses a new factory, so the merged mesh must be kept with the model or by
        // something the factories share, not by one factory.
        var first = new ModelFactory(t.Log).Build(model).Find("Turret")!.Get<MeshRenderer>()!.Mesh;
        var again = new ModelFactory(t.Log).Build(model).Find("Turret")!.Get<MeshRenderer>()!.Mesh;
        Assert.Same(first, again);

        // Only a fixed child is moved and the turret's own node is left alone. The merged mesh
        // contains the barrel's corners at their old place, so it has to be made again.
        model.Find("Barrel")!.Position = new Vector3(0f, 1f, 5f);
        var moved = new ModelFactory(t.Log).Build(model).Find("Turret")!.Get<MeshRenderer>()!.Mesh;

        Assert.NotSame(first, moved);
        // The new mesh again has three triangles, so the rebuild starts from the turret's own mesh
        // and does not add to the mesh merged earlier.
        Assert.Equal(3, moved!.TriangleCount);
    }
}
