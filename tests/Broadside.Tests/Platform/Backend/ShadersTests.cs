/*
 * Compares shader sources as text, line by line, so that variants meant to behave alike cannot
 * drift apart. An edit to one lit shader has to be matched in its opaque and flat counterparts,
 * down to blank lines and order, or a test here fails.
 */
using Broadside.Platform.Backend;

namespace Broadside.Tests.Platform.Backend;

public sealed class ShadersTests
{
    [Fact]
    public void The_opaque_surface_program_is_the_cut_out_one_without_its_discard()
    {
        Assert.Contains("discard", Shaders.LitFragment, StringComparison.Ordinal);
        Assert.DoesNotContain("discard", Shaders.LitOpaqueFragment, StringComparison.Ordinal);
        // Whole lines are dropped, so a discard must not share its line with code the opaque
        // program still needs.
        var kept = Shaders.LitFragment.Split('\n').Where(l => !l.Contains("discard", StringComparison.Ordinal));
        Assert.Equal(kept, Shaders.LitOpaqueFragment.Split('\n'));
    }

    [Fact]
    public void The_flat_programs_are_the_lit_ones_with_only_light_and_colour_passed_flat()
    {
        (string Lit, string Flat)[] pairs =
        [
            (Shaders.LitVertex, Shaders.FlatLitVertex),
            (Shaders.LitInstancedVertex, Shaders.FlatLitInstancedVertex),
            (Shaders.LitFragment, Shaders.FlatLitFragment),
            (Shaders.LitOpaqueFragment, Shaders.FlatLitOpaqueFragment),
        ];
        foreach (var (lit, flat) in pairs)
        {
            var was = lit.Split('\n');
            var now = flat.Split('\n');
            // Zip stops at the shorter side, so an extra line would go unnoticed without this
            // check.
            Assert.Equal(was.Length, now.Length);
            var changed = was.Zip(now).Where(p => p.First != p.Second).ToArray();
            Assert.Equal(2, changed.Length);
            Assert.All(changed, p => Assert.Matches(@"^\s*flat (in|out) vec[34] frag(Light|Color);$", p.Second));
            // For example, "out vec3 fragLight;" may only become "flat out vec3 fragLight;".
            Assert.All(changed, p => Assert.Equal("flat " + p.First.Trim(), p.Second.Trim()));
        }
    }
}
