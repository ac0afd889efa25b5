/*
 * Rasterises simple shapes into a float pixel buffer and converts it to bytes at the end. Each
 * shape method hands Paint a signed distance function, negative inside and positive outside; Paint
 * turns the distance at a pixel centre into coverage, and Blend lays the colour over what is
 * there. Stamp skips Paint and blends sampled pixels directly. Calls chain on the same painter,
 * and their order is the layer order.
 */
using System.Numerics;

namespace Broadside.Content.Art;

/// <summary>
/// Paints flat antialiased shapes onto a square picture, one layer over the next: discs, rings, rounded boxes,
/// polygons and strokes in unit coordinates (0..1 across, y down). For the front end's small icons and tiles.
/// </summary>
internal sealed class IconPainter
{
    private readonly int _w;
    private readonly int _h;
    /// <summary>
    /// Stored row by row with straight (not premultiplied) alpha; a new buffer is all zero, so it
    /// starts fully transparent.
    /// </summary>
    private readonly Vector4[] _px;

    public IconPainter(int width, int height)
    {
        _w = width;
        _h = height;
        _px = new Vector4[width * height];
    }

    /// <summary>Fills every pixel with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public IconPainter Gradient(Vector4 top, Vector4 bottom)
    {
        for (var y = 0; y < _h; y++)
        {
            var c = Vector4.Lerp(top, bottom, y / (float)(_h - 1));
            for (var x = 0; x < _w; x++)
            {
                // Overwrites instead of blending, so a gradient wipes out layers painted before
                // it.
                _px[(y * _w) + x] = c;
            }
        }

        return this;
    }

    public IconPainter Disc(float cx, float cy, float r, Vector4 color) => Paint(color, p => Vector2.Distance(p, new Vector2(cx, cy)) - r);

    /// <summary>
    /// The radius marks the middle of the band: r 0.4 with width 0.1 covers 0.35 to 0.45.
    /// </summary>
    public IconPainter Ring(float cx, float cy, float r, float width, Vector4 color) =>
        Paint(color, p => float.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - (width * 0.5f));

    /// <summary>A box from (x0, y0) to (x1, y1) with rounded corners.</summary>
    public IconPainter Box(float x0, float y0, float x1, float y1, float radius, Vector4 color)
    {
        var c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var half = new Vector2((x1 - x0) * 0.5f, (y1 - y0) * 0.5f) - new Vector2(radius);
        return Paint(color, p =>
        {
            // The box is shrunk by the radius and the distance then reduced by it, which rounds
            // the corners. For a 0..1 box with radius 0.2, half is 0.3; at (1, 0.5) d is (0.2,
            // -0.3), giving 0.2 + 0 - 0.2 = 0, on the edge.
            var d = Vector2.Abs(p - c) - half;
            return Vector2.Max(d, Vector2.Zero).Length() + float.Min(float.Max(d.X, d.Y), 0f) - radius;
        });
    }

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public IconPainter Line(Vector2 a, Vector2 b, float width, Vector4 color) => Paint(color, p => Segment(p, a, b) - (width * 0.5f));

    /// <summary>A convex or concave polygon (even-odd filled).</summary>
    public IconPainter Polygon(Vector4 color, params Vector2[] points) => Paint(color, p =>
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            d = float.Min(d, Segment(p, points[j], points[i]));
            // Each edge crossed by a ray towards +X flips the parity. The Y test also rules out
            // horizontal edges, so the divisor is not zero.
            if ((points[i].Y > p.Y) != (points[j].Y > p.Y)
                && p.X < ((points[j].X - points[i].X) * (p.Y - points[i].Y) / (points[j].Y - points[i].Y)) + points[i].X)
            {
                inside = !inside;
            }
        }

        return inside ? -d : d;
    });

    /// <summary>Copies an image in, scaled to the box from (x0, y0) to (x1, y1).</summary>
    public IconPainter Stamp(ArtImage image, float x0, float y0, float x1, float y1)
    {
        for (var y = 0; y < _h; y++)
        {
            for (var x = 0; x < _w; x++)
            {
                var u = (((x + 0.5f) / _w) - x0) / (x1 - x0);
                var v = (((y + 0.5f) / _h) - y0) / (y1 - y0);
                // Excluding 1 keeps the sampled column and row below the image's width and height.
                if (u < 0f || u >= 1f || v < 0f || v >= 1f)
                {
                    continue;
                }

                var (r, g, b, a) = image.Pixel((int)(u * image.Width), (int)(v * image.Height));
                Blend(x, y, new Vector4(r / 255f, g / 255f, b / 255f, a / 255f));
            }
        }

        return this;
    }

    public ArtImage ToImage()
    {
        var bytes = new byte[_w * _h * 4];
        for (var i = 0; i < _px.Length; i++)
        {
            var c = _px[i];
            bytes[(i * 4) + 0] = ToByte(c.X);
            bytes[(i * 4) + 1] = ToByte(c.Y);
            bytes[(i * 4) + 2] = ToByte(c.Z);
            bytes[(i * 4) + 3] = ToByte(c.W);
        }

        return new ArtImage(_w, _h, bytes);
    }

    private IconPainter Paint(Vector4 color, Func<Vector2, float> distance)
    {
        var pixel = 1f / float.Min(_w, _h);
        for (var y = 0; y < _h; y++)
        {
            for (var x = 0; x < _w; x++)
            {
                var p = new Vector2((x + 0.5f) / _w, (y + 0.5f) / _h);
                // The edge fades over one pixel: distance 0 gives half cover, half a pixel inside
                // gives full, a quarter pixel outside gives 0.25.
                var cover = Math.Clamp(0.5f - (distance(p) / pixel), 0f, 1f);
                if (cover > 0f)
                {
                    Blend(x, y, color with { W = color.W * cover });
                }
            }
        }

        return this;
    }

    private void Blend(int x, int y, Vector4 src)
    {
        ref var dst = ref _px[(y * _w) + x];
        var a = src.W + (dst.W * (1f - src.W));
        if (a <= 0f)
        {
            return;
        }

        // Dividing by the combined alpha returns the colour to straight form, hence the early
        // return at zero. Half-opaque white over opaque black gives grey 0.5 with alpha 1.
        var rgb = ((new Vector3(src.X, src.Y, src.Z) * src.W) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - src.W))) / a;
        dst = new Vector4(rgb, a);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t gives strokes their round ends; the 1e-9 floor makes a zero-length segment
        // measure the distance to a.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / float.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)float.Round(v * 255f), 0, 255);
}
