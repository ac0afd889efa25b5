using System.Numerics;
using Broadside.Platform.Backend;

namespace Broadside.Tests.Platform.Backend;

public sealed class ParticleFootprintTests
{
    [Fact]
    public void The_billboard_octagon_holds_every_pixel_of_the_disc_that_can_still_show()
    {
        var corners = SceneRenderSystem.OctagonCorners(SceneRenderSystem.ParticleReach);
        for (var i = 0; i < corners.Length; i++)
        {
            // Each edge lies at the reach or beyond it, and no corner leaves the particle's square.
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = Vector2.Normalize(b - a);
            var distance = float.Abs((a.X * edge.Y) - (a.Y * edge.X));
            Assert.True(distance >= SceneRenderSystem.ParticleReach - 1e-5f, $"edge {i} passes {distance} from the centre");
            Assert.True(float.Abs(a.X) <= 1f + 1e-5f && float.Abs(a.Y) <= 1f + 1e-5f, $"corner {i} at {a}");
        }

        // The fragment stage's soft edge (smoothstep of 1 - r): from the reach out, even a white opaque
        // particle is under the cut-off, so the pixels left out would have been thrown away.
        var rim = 1f - SceneRenderSystem.ParticleReach;
        Assert.Contains("a * a * (3.0 - 2.0 * a)", Shaders.ParticleFragment, StringComparison.Ordinal);
        Assert.True(rim * rim * (3f - (2f * rim)) < Shaders.ParticleCutoff);
    }
}
