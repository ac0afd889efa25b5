using Broadside.Platform.Backend;

namespace Broadside.Tests.Platform.Backend;

public sealed class ShadersTests
{
    [Fact]
    public void The_opaque_surface_program_is_the_cut_out_one_without_its_discard()
    {
        Assert.Contains("discard", Shaders.LitFragment, StringComparison.Ordinal);
        Assert.DoesNotContain("discard", Shaders.LitOpaqueFragment, StringComparison.Ordinal);
        var kept = Shaders.LitFragment.Split('\n').Where(l => !l.Contains("discard", StringComparison.Ordinal));
        Assert.Equal(kept, Shaders.LitOpaqueFragment.Split('\n'));
    }
}
