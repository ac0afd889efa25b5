using Broadside.Platform.Backend;

namespace Broadside.Tests.Platform.Backend;

public sealed class DrawPassTests
{
    [Theory]
    [InlineData(false, false, "Opaque")]
    [InlineData(false, true, "Water")]
    [InlineData(true, false, "Cutout")]
    [InlineData(true, true, "Cutout")]
    public void A_group_draws_in_its_pass(bool cutout, bool water, string expected) =>
        Assert.Equal(expected, SceneRenderSystem.PassOf(cutout, water).ToString());

    [Fact]
    public void The_water_draws_after_what_stands_on_it_and_before_the_cut_outs()
    {
        // Drawn after the ships and the land, the water's covered pixels fail the depth test before shading.
        Assert.True(SceneRenderSystem.DrawPass.Opaque < SceneRenderSystem.DrawPass.Water);
        Assert.True(SceneRenderSystem.DrawPass.Water < SceneRenderSystem.DrawPass.Cutout);
    }
}
