/*
 * Checks how many rings of the sky dome SceneRenderSystem.SkyRingsShown asks for, given the sun's
 * direction and colour. The first test recomputes the sun's glow for directions below the last
 * ring and requires it to be negligible there. The second only compares a high sun with a low one.
 */
using System.Numerics;
using Broadside.Platform.Backend;

namespace Broadside.Tests.Platform.Backend;

public sealed class SkyDomeTests
{
    // The sky's colour over the fog below the horizon band: the sun's glow and disc (see Shaders.SkyFragment).
    private static float SunTerms(Vector3 direction, Vector3 sunDir, float brightest)
    {
        // sunDir points away from the sun, hence the minus; s is the cosine of the angle to the
        // sun, held at 0 for directions facing away.
        var s = float.Max(Vector3.Dot(Vector3.Normalize(direction), -Vector3.Normalize(sunDir)), 0f);
        return brightest * ((float.Pow(s, 900f) * 1.2f) + (float.Pow(s, 24f) * 0.18f));
    }

    [Theory]
    [InlineData(70f, 1f)]
    [InlineData(30f, 1.2f)]
    [InlineData(8f, 1.5f)]
    [InlineData(1f, 0.9f)]
    [InlineData(-5f, 0.6f)]
    [InlineData(45f, 0f)]
    public void The_rings_left_out_would_add_nothing_to_the_fog_they_leave_showing(float sunDegrees, float brightest)
    {
        var e = sunDegrees * float.Pi / 180f;
        // The sun stands over +Z, so azimuth 0 below looks straight toward it and Pi directly
        // away.
        var sunDir = -new Vector3(0f, float.Sin(e), float.Cos(e));
        var rings = SceneRenderSystem.SkyRingsShown(sunDir, new Vector3(brightest));
        Assert.InRange(rings, 1, 12);

        // Every direction under the last ring drawn, toward the sun and away from it.
        var below = (float.Pi / 2f) - (rings * float.Pi / 12f);
        for (var el = below; el >= -float.Pi / 2f; el -= 0.01f)
        {
            foreach (var azimuth in new[] { 0f, 0.3f, float.Pi })
            {
                var d = new Vector3(float.Cos(el) * float.Sin(azimuth), float.Sin(el), float.Cos(el) * float.Cos(azimuth));
                Assert.True(d.Y < -0.02f, $"direction {d} lies in the horizon band yet is left out with {rings} rings");
                Assert.True(SunTerms(d, sunDir, brightest) < 2f * SceneRenderSystem.SkyTolerance, $"sun at {sunDegrees} degrees: {d} would show its glow");
            }
        }
    }

    [Fact]
    public void A_high_sun_leaves_the_lower_dome_out_and_a_low_one_keeps_more()
    {
        // About 70 degrees up, against about 3 for the low sun.
        var high = SceneRenderSystem.SkyRingsShown(-new Vector3(0f, 0.94f, 0.34f), Vector3.One);
        var low = SceneRenderSystem.SkyRingsShown(-new Vector3(0f, 0.05f, 1f), Vector3.One);
        Assert.True(high < 12, $"{high} rings");
        Assert.True(low > high, $"{low} rings under a low sun, {high} under a high one");
    }
}
