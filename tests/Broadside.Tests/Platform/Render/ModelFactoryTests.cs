using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Render;

public sealed class ModelFactoryTests
{
    private static MeshData Tri(string name)
    {
        var m = new MeshData(name);
        m.AddFlatTriangle(Vector3.Zero, Vector3.UnitX, Axes.Up, ColorF.White);
        return m;
    }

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
        var factory = new ModelFactory(t.Log);
        SceneObject? ship = null;
        t.BootScene("S", rt => ship = rt.Add(factory.Build(Ship())));

        Assert.Equal("Enemy", ship!.Tag);
        var hull = ship.GetChild(0);
        Assert.Equal("Hull", hull.Name);
        Assert.Equal(new Vector3(0f, 1f, 0f), hull.LocalPosition);
        Assert.Equal(new Vector3(2f), hull.LocalScale);
        Assert.Equal(new[] { "Deck", "Fire", "Smoke", "Odd" }, Enumerable.Range(0, hull.ChildCount).Select(i => hull.GetChild(i).Name));
        Assert.Equal("hull", hull.Get<MeshRenderer>()!.Mesh!.Name);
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
        t.BootScene("S", rt => ship = rt.Add(new ModelFactory(rt.Log).Build(Ship())));
        t.Host.StepFrames(10);
        var fire = ship!.Find("Hull/Fire")!;
        var emitter = fire.Get<ParticleEmitter>()!;

        Assert.False(fire.ShownInHierarchy);
        Assert.True(ship.Find("Hull/Deck")!.ShownInHierarchy);
        Assert.Equal(0, emitter.AliveCount);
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
        var factory = new ModelFactory(t.Log);
        SceneObject? a = null;
        t.BootScene("S", rt =>
        {
            a = rt.Add(factory.Build(Ship()));
            rt.Add(factory.Build(Ship()));
        });

        Assert.Null(a!.Find("Hull/Odd")!.Get<ParticleEmitter>());
        Assert.NotNull(a.Find("Hull/Smoke")!.Get<ParticleEmitter>());
        Assert.Equal(1, t.Lines.Messages.Count(m => m.Contains("'glitter'", StringComparison.Ordinal)));
    }
}
