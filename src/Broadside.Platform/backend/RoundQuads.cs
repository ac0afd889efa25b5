using Broadside.Platform.Ui;

namespace Broadside.Platform.Backend;

/// <summary>
/// Cuts a rounded rectangle, and the outline around one, into quads: each corner shows a quarter of a round piece
/// (a soft-edged disc for the fill, a ring for the outline), two corners that meet show their half in one quad,
/// and everything between the corners is flat colour. A fill is at most seven quads (three for a bar whose ends
/// are half circles, one for a circle); an outline at most eight (four round a bar, one round a circle), lying
/// outside the rectangle as the window library's rounded outline does. Edges land on whole pixels,
/// where a flat rectangle's edges fall too, and the outline is a whole number of pixels thick, so straight edges
/// stay as crisp as a flat rectangle's and only the arcs are soft. Pure geometry, in window pixels.
/// </summary>
internal static class RoundQuads
{
    /// <summary>The most quads a fill or an outline needs.</summary>
    public const int Max = 8;

    /// <summary>The rectangle with its edges on the nearest whole pixels.</summary>
    public static UiRect Snap(UiRect r)
    {
        var x = float.Round(r.X);
        var y = float.Round(r.Y);
        return new UiRect(x, y, float.Round(r.Right) - x, float.Round(r.Bottom) - y);
    }

    /// <summary>The radius a rectangle's corners really get: at most half its shorter side.</summary>
    public static float Radius(UiRect r, float radius) => float.Clamp(radius, 0f, float.Min(r.Width, r.Height) * 0.5f);

    /// <summary>An outline's thickness in whole pixels, at least one.</summary>
    public static float Band(float thick) => float.Max(1f, float.Round(thick));

    /// <summary>
    /// The quads of <paramref name="r"/> (snapped) with corners of <paramref name="radius"/> (clamped) into
    /// <paramref name="into"/>; returns how many. The disc's edge may <paramref name="reach"/> that far past the
    /// rectangle's rounded border (under an outline, so the outline's soft inner edge lies on the fill): the corners
    /// then show that much more of the disc, cut off where the rectangle ends. <paramref name="disc"/> is the
    /// radius of the disc shown, in pixels.
    /// </summary>
    public static int Fill(UiRect r, float radius, float reach, Span<RoundQuad> into, out float disc)
    {
        r = Snap(r);
        var rad = Radius(r, radius);
        disc = rad + reach;
        // How far in from the disc's bounding square the rectangle's edge lies, as a share of the square's side.
        var c = disc > 0f ? 0.5f * reach / disc : 0f;
        var xa = r.X + rad;
        var ya = r.Y + rad;
        var xb = r.Right - rad;
        var yb = r.Bottom - rad;
        var n = Corners(into, r, xa, ya, xb, yb, c);
        if (xb - xa <= 1e-4f)
        {
            // Round at the top and bottom only: one run down the middle.
            Flat(ref n, into, r.X, ya, r.Right, yb);
            return n;
        }

        Flat(ref n, into, xa, r.Y, xb, r.Bottom);
        Flat(ref n, into, r.X, ya, xa, yb);
        Flat(ref n, into, xb, ya, r.Right, yb);
        return n;
    }

    /// <summary>
    /// The quads of a band <see cref="Band"/>(<paramref name="thick"/>) wide around <paramref name="r"/> (snapped;
    /// its corners have <paramref name="radius"/>, clamped): its inner edge is the rectangle's rounded border, its
    /// outer edge that border grown by the band, so the ring's hole is <paramref name="hole"/> of its
    /// <paramref name="ring"/> radius, both in pixels.
    /// </summary>
    public static int Outline(UiRect r, float radius, float thick, Span<RoundQuad> into, out float ring, out float hole)
    {
        r = Snap(r);
        var band = Band(thick);
        hole = Radius(r, radius);
        ring = hole + band;
        var x0 = r.X - band;
        var y0 = r.Y - band;
        var x3 = r.Right + band;
        var y3 = r.Bottom + band;
        var xa = r.X + hole;
        var ya = r.Y + hole;
        var xb = r.Right - hole;
        var yb = r.Bottom - hole;
        var n = Corners(into, new UiRect(x0, y0, x3 - x0, y3 - y0), xa, ya, xb, yb, 0f);
        Flat(ref n, into, xa, y0, xb, r.Y);
        Flat(ref n, into, xa, r.Bottom, xb, y3);
        Flat(ref n, into, x0, ya, r.X, yb);
        Flat(ref n, into, r.Right, ya, x3, yb);
        return n;
    }

    // The four corners of a shape spanning r whose round parts end at xa, ya, xb, yb, showing the piece cut in by
    // c of its side on the outer edges; corners with nothing between them share one quad.
    private static int Corners(Span<RoundQuad> into, UiRect r, float xa, float ya, float xb, float yb, float c)
    {
        var joinX = xb - xa <= 1e-4f;
        var joinY = yb - ya <= 1e-4f;
        var n = 0;
        for (var cy = 0; cy < (joinY ? 1 : 2); cy++)
        {
            for (var cx = 0; cx < (joinX ? 1 : 2); cx++)
            {
                var (x0, x1, u0, u1) = cx == 0 ? (r.X, joinX ? r.Right : xa, c, joinX ? 1f - c : 0.5f) : (xb, r.Right, 0.5f, 1f - c);
                var (y0, y1, v0, v1) = cy == 0 ? (r.Y, joinY ? r.Bottom : ya, c, joinY ? 1f - c : 0.5f) : (yb, r.Bottom, 0.5f, 1f - c);
                Add(ref n, into, x0, y0, x1, y1, u0, v0, u1, v1);
            }
        }

        return n;
    }

    private static void Flat(ref int n, Span<RoundQuad> into, float x0, float y0, float x1, float y1) =>
        Add(ref n, into, x0, y0, x1, y1, 0.5f, 0.5f, 0.5f, 0.5f, true);

    private static void Add(ref int n, Span<RoundQuad> into, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, bool flat = false)
    {
        if (x1 - x0 > 1e-4f && y1 - y0 > 1e-4f)
        {
            into[n++] = new RoundQuad(new UiRect(x0, y0, x1 - x0, y1 - y0), u0, v0, u1, v1, flat);
        }
    }
}
