using Broadside.Platform.Ui;

namespace Broadside.Platform.Backend;

/// <summary>
/// Cuts a rounded rectangle, and the outline around one, into quads that each show part of a round piece (a disc
/// for the fill, a ring for the outline): a corner shows a quarter of the piece, an edge stretches the piece's
/// middle row or column, so the edge has the corner's exact profile and the two meet without a seam. A fill is at
/// most nine quads (six for a bar whose ends are half circles, four for a circle); an outline at most eight, lying
/// outside the rectangle as the window library's rounded outline does. Pure geometry, in window pixels.
/// </summary>
internal static class RoundQuads
{
    /// <summary>The most quads a fill or an outline needs.</summary>
    public const int Max = 9;

    /// <summary>The radius a rectangle's corners really get: at most half its shorter side.</summary>
    public static float Radius(UiRect r, float radius) => float.Clamp(radius, 0f, float.Min(r.Width, r.Height) * 0.5f);

    /// <summary>The quads of <paramref name="r"/> with corners of <paramref name="radius"/> (clamped) into <paramref name="into"/>; returns how many.</summary>
    public static int Fill(UiRect r, float radius, Span<RoundQuad> into)
    {
        var rad = Radius(r, radius);
        Span<float> xs = [r.X, r.X + rad, r.Right - rad, r.Right];
        Span<float> ys = [r.Y, r.Y + rad, r.Bottom - rad, r.Bottom];
        Span<float> us = [0f, 0.5f, 0.5f, 1f];
        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var w = xs[col + 1] - xs[col];
                var h = ys[row + 1] - ys[row];
                if (w > 1e-4f && h > 1e-4f)
                {
                    into[n++] = new RoundQuad(new UiRect(xs[col], ys[row], w, h), us[col], us[row], us[col + 1], us[row + 1]);
                }
            }
        }

        return n;
    }

    /// <summary>
    /// The quads of a band <paramref name="thick"/> wide around <paramref name="r"/> (whose corners have
    /// <paramref name="radius"/>, clamped): its inner edge is the rectangle's rounded border, its outer edge that
    /// border grown by the thickness, so the ring piece's inner radius is radius / (radius + thick) of its outer.
    /// The straight runs cover the band plus one pixel inward (the inner edge's soft texels), never the middle.
    /// </summary>
    public static int Outline(UiRect r, float radius, float thick, Span<RoundQuad> into)
    {
        var rad = Radius(r, radius);
        var outer = rad + thick;
        var x0 = r.X - thick;
        var y0 = r.Y - thick;
        var x3 = r.Right + thick;
        var y3 = r.Bottom + thick;
        var band = float.Min(thick + 1f, outer);
        // The share of the piece's half the band takes, measured from its outer edge.
        var v = 0.5f * band / outer;
        var n = 0;
        Add(ref n, into, x0, y0, outer, outer, 0f, 0f, 0.5f, 0.5f);
        Add(ref n, into, r.Right - rad, y0, outer, outer, 0.5f, 0f, 1f, 0.5f);
        Add(ref n, into, x0, r.Bottom - rad, outer, outer, 0f, 0.5f, 0.5f, 1f);
        Add(ref n, into, r.Right - rad, r.Bottom - rad, outer, outer, 0.5f, 0.5f, 1f, 1f);
        var runW = r.Width - (2f * rad);
        var runH = r.Height - (2f * rad);
        Add(ref n, into, r.X + rad, y0, runW, band, 0.5f, 0f, 0.5f, v);
        Add(ref n, into, r.X + rad, y3 - band, runW, band, 0.5f, 1f - v, 0.5f, 1f);
        Add(ref n, into, x0, r.Y + rad, band, runH, 0f, 0.5f, v, 0.5f);
        Add(ref n, into, x3 - band, r.Y + rad, band, runH, 1f - v, 0.5f, 1f, 0.5f);
        return n;
    }

    private static void Add(ref int n, Span<RoundQuad> into, float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        if (w > 1e-4f && h > 1e-4f)
        {
            into[n++] = new RoundQuad(new UiRect(x, y, w, h), u0, v0, u1, v1);
        }
    }
}
