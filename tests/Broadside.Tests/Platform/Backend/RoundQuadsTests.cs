using Broadside.Platform.Backend;
using Broadside.Platform.Ui;

namespace Broadside.Tests.Platform.Backend;

/// <summary>
/// A rounded rectangle's quads cover the rectangle (snapped to whole pixels) exactly, with corners of the clamped
/// radius and nothing outside; its outline is a band of whole pixels around it, outside it.
/// </summary>
public sealed class RoundQuadsTests
{
    [Theory]
    [InlineData(10f, 20f, 100f, 40f, 0f, 0f, 1)] // square corners: one flat quad
    [InlineData(10f, 20f, 100f, 40f, 0.75f, 0.75f, 7)] // tiny corners still cut the rectangle
    [InlineData(10f, 20f, 100f, 40f, 12f, 12f, 7)]
    [InlineData(10f, 20f, 100f, 14f, 50f, 7f, 3)] // clamped to half the short side: a bar, two round ends and a middle
    [InlineData(10f, 20f, 14f, 100f, 50f, 7f, 3)]
    [InlineData(10f, 20f, 30f, 30f, 15f, 15f, 1)] // a circle: one quad
    [InlineData(10.3f, 19.6f, 99.4f, 14.2f, 50f, 7f, 3)] // snapped to 10,20 .. 110,34
    public void A_fill_covers_its_snapped_rectangle_exactly_with_corners_of_the_clamped_radius(float x, float y, float w, float h, float radius, float corner, int count)
    {
        Span<RoundQuad> quads = stackalloc RoundQuad[RoundQuads.Max];
        var n = RoundQuads.Fill(new UiRect(x, y, w, h), radius, 0f, quads, out var disc);
        var rect = RoundQuads.Snap(new UiRect(x, y, w, h));

        Assert.Equal(count, n);
        Assert.Equal(corner, disc, 3);
        AssertTiles(quads[..n], rect, rect.Width * rect.Height);
        AssertOneScale(quads[..n], disc);
    }

    [Fact]
    public void A_fill_reaching_under_an_outline_shows_more_of_its_disc_but_stays_in_its_rectangle()
    {
        Span<RoundQuad> quads = stackalloc RoundQuad[RoundQuads.Max];
        var rect = new UiRect(0f, 0f, 120f, 14f);
        var n = RoundQuads.Fill(rect, 7f, 1f, quads, out var disc);

        Assert.Equal(8f, disc);
        AssertTiles(quads[..n], rect, rect.Width * rect.Height);
        AssertOneScale(quads[..n], disc);
        // The disc's edge lies one pixel past the rectangle's: 1/16 of its square is cut off on the outer sides.
        Assert.Equal(new RoundQuad(new UiRect(0f, 0f, 7f, 14f), 1f / 16f, 1f / 16f, 0.5f, 15f / 16f), quads[0]);
    }

    [Theory]
    [InlineData(10f, 20f, 100f, 40f, 12f, 3f, 3f, 8)]
    [InlineData(10f, 20f, 100f, 40f, 12f, 1.5f, 2f, 8)] // whole pixels
    [InlineData(10f, 20f, 100f, 40f, 12f, 0.4f, 1f, 8)] // at least one
    [InlineData(10f, 20f, 120f, 14f, 50f, 1.5f, 2f, 4)] // a bar: two round ends, no runs down them
    [InlineData(10f, 20f, 30f, 30f, 15f, 2f, 2f, 1)] // a circle: one ring
    public void An_outline_is_a_band_of_whole_pixels_round_the_rectangle_and_outside_it(float x, float y, float w, float h, float radius, float thick, float band, int count)
    {
        Span<RoundQuad> quads = stackalloc RoundQuad[RoundQuads.Max];
        var rect = new UiRect(x, y, w, h);
        var n = RoundQuads.Outline(rect, radius, thick, quads, out var ring, out var hole);
        var inner = RoundQuads.Radius(rect, radius);
        var outer = new UiRect(x - band, y - band, w + (2f * band), h + (2f * band));

        Assert.Equal(count, n);
        Assert.Equal(inner, hole, 3);
        Assert.Equal(inner + band, ring, 3);
        // The corners' quarters of the ring reach into the rectangle as far as the hole; the straight runs are
        // exactly the band wide and lie wholly outside the rectangle.
        AssertTiles(quads[..n], outer, (outer.Width * outer.Height) - (w * h) + (4f * hole * hole));
        AssertOneScale(quads[..n], ring);
        foreach (var q in quads[..n].ToArray().Where(q => q.Flat))
        {
            Assert.Equal(band, float.Min(q.Dest.Width, q.Dest.Height), 3);
            Assert.Equal(0f, q.Dest.Intersect(rect).Width * q.Dest.Intersect(rect).Height, 3);
        }
    }

    // Every quad that shows the piece shows it at one size, a square of twice its radius, so the corners join
    // into one round shape (and a quarter shows a radius' worth of pixels).
    private static void AssertOneScale(ReadOnlySpan<RoundQuad> quads, float radius)
    {
        foreach (var q in quads)
        {
            if (!q.Flat)
            {
                Assert.Equal(2f * radius, q.Dest.Width / (q.U1 - q.U0), 2);
                Assert.Equal(2f * radius, q.Dest.Height / (q.V1 - q.V0), 2);
            }
        }
    }

    // Inside the bounds, no two overlapping, together as large as the area given.
    private static void AssertTiles(ReadOnlySpan<RoundQuad> quads, UiRect bounds, float area)
    {
        var sum = 0f;
        for (var i = 0; i < quads.Length; i++)
        {
            var d = quads[i].Dest;
            Assert.True(d.X >= bounds.X - 1e-3f && d.Y >= bounds.Y - 1e-3f && d.Right <= bounds.Right + 1e-3f && d.Bottom <= bounds.Bottom + 1e-3f, $"{d} leaves {bounds}");
            sum += d.Width * d.Height;
            for (var j = i + 1; j < quads.Length; j++)
            {
                var o = d.Intersect(quads[j].Dest);
                Assert.True(o.Width * o.Height < 1e-3f, $"{d} overlaps {quads[j].Dest}");
            }
        }

        Assert.Equal(area, sum, 2);
    }
}
