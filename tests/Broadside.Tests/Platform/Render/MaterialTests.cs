/*
 * Checks when renderers share one material and when a renderer gets a copy of its own, and how
 * materials treat property names. The sharing tests start from two renderers that hold the same
 * material instance; reading the shared property keeps that link, while reading the per-object one
 * replaces it with a private copy. Later tests tween such a copy and pass known and unknown
 * property names.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Tween;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Render;

public sealed class MaterialTests
{
    private static readonly ColorF Grey = new(0.5f, 0.5f, 0.5f);
    private static readonly ColorF Red = new(1f, 0f, 0f);

    /// <summary>
    /// Both renderers get the same instance, not two equal ones, so a change through either can be
    /// seen through the other. The step after booting lets one frame pass before a test touches the
    /// materials.
    /// </summary>
    private static (MeshRenderer A, MeshRenderer B, Material Shared) TwoShips(TestRuntime t)
    {
        var shared = new Material("Hull", Grey);
        MeshRenderer? a = null, b = null;
        t.BootScene("S", rt =>
        {
            a = rt.Add(new SceneObject("A")).Add(new MeshRenderer { SharedMaterial = shared });
            b = rt.Add(new SceneObject("B")).Add(new MeshRenderer { SharedMaterial = shared });
        });
        t.Host.Step();
        return (a!, b!, shared);
    }

    [Fact]
    public void Changing_a_shared_material_changes_every_renderer_that_uses_it()
    {
        using var t = new TestRuntime();
        var (a, b, shared) = TwoShips(t);

        a.SharedMaterial!.Color = Red;

        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Red, b.SharedMaterial!.Color);
    }

    [Fact]
    public void Reading_the_per_object_material_copies_it_once_so_changes_stay_on_that_object()
    {
        using var t = new TestRuntime();
        var (a, b, shared) = TwoShips(t);

        var own = a.Material;
        own.Color = Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        // The copy also takes the shared slot of this renderer, so later reads through either
        // property give the same instance and no second copy is made.
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.OwnsMaterial(0));
        Assert.Equal(Grey, shared.Color);
        Assert.Equal(Grey, b.SharedMaterial!.Color);
        Assert.Equal("Hull", own.Name);
    }

    [Fact]
    public void Putting_the_shared_material_back_means_the_next_read_copies_it_afresh()
    {
        using var t = new TestRuntime();
        var (a, _, shared) = TwoShips(t);
        // Reading through the list makes a private copy just as the single property does.
        // Otherwise the red would land on the shared material and the grey expected below could
        // not hold.
        var first = a.Materials[0];
        first.Color = Red;

        a.SharedMaterial = shared;
        var second = a.Material;

        Assert.False(ReferenceEquals(first, second) || ReferenceEquals(shared, second));
        Assert.Equal(Grey, second.Color);
    }

    [Fact]
    public void A_looping_colour_tween_on_an_own_copy_swings_there_and_back_and_stops_where_it_stands()
    {
        using var t = new TestRuntime();
        var (a, b, shared) = TwoShips(t);
        var own = a.Material;

        // Red goes from 0.5 to 1 in the first second. Half a second into the way back it has lost
        // half of that gain, which gives 0.75.
        var tween = t.Runtime.Tweens.Color(own, Red, 1f, a.Owner).Eased(Ease.Linear).Looping(-1, LoopMode.Yoyo);
        t.Host.StepSeconds(1.0);
        Assert.Equal(1f, own.Color.R, 2);
        t.Host.StepSeconds(0.5);
        Assert.Equal(0.75f, own.Color.R, 2);

        tween.Stop();
        // The colour is read after stopping, so the check is that the tween leaves it in place and
        // neither finishes the swing nor jumps back to the start.
        var stoppedAt = own.Color;
        t.Host.StepSeconds(1.0);

        Assert.Equal(stoppedAt, own.Color);
        Assert.Equal(Grey, shared.Color);
        Assert.Equal(Grey, b.SharedMaterial!.Color);
    }

    [Fact]
    public void The_main_texture_offset_is_addressed_by_its_property_name()
    {
        var m = new Material("Sea");

        m.SetTextureOffset("_MainTex", new Vector2(-1f, 0.25f));

        Assert.Equal(new Vector2(-1f, 0.25f), m.MainTextureOffset);
        Assert.Equal(new Vector2(-1f, 0.25f), m.GetTextureOffset(Material.MainTextureProperty));
    }

    [Fact]
    public void An_unknown_property_name_is_logged_once_and_changes_nothing()
    {
        using var t = new TestRuntime();
        var (a, _, _) = TwoShips(t);
        var m = a.Material;

        m.SetTextureOffset("_BumpMap", new Vector2(3f, 3f));
        // The second call uses the same name with another value, which shows that the log is
        // limited by name and not by value.
        m.SetTextureOffset("_BumpMap", new Vector2(4f, 4f));
        m.SetColor("_Tint", Red);

        Assert.Equal(Vector2.Zero, m.MainTextureOffset);
        // Reading an unknown name gives a zero offset instead of throwing, and the value passed in
        // before is not kept anywhere.
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_BumpMap"));
        Assert.Equal(Grey, m.Color);
        Assert.Equal(1, t.Lines.Messages.Count(x => x.Contains("'_BumpMap'", StringComparison.Ordinal)));
        Assert.True(t.Logged("'_Tint'"));
    }
}
