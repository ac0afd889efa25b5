using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;

namespace Broadside.Content.Art;

/// <summary>
/// Low-poly building blocks over <see cref="MeshData"/>. Every face is flat-shaded and turned so that its
/// normal points away from a given inside point: convex pieces (boxes, prisms, frusta) then come out with
/// outward faces whatever order their corners were listed in.
/// </summary>
public static class MeshKit
{
    private const float DegenerateArea = 1e-10f;

    /// <summary>A triangle turned to face away from <paramref name="inside"/>; skipped when it has no area.</summary>
    public static void TriangleFacing(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 inside, ColorF color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < DegenerateArea)
        {
            return;
        }

        var centre = (a + b + c) / 3f;
        if (Vector3.Dot(n, centre - inside) < 0f)
        {
            mesh.AddFlatTriangle(a, c, b, color);
        }
        else
        {
            mesh.AddFlatTriangle(a, b, c, color);
        }
    }

    /// <summary>A triangle turned so its normal agrees with <paramref name="outward"/>; skipped when it has no area.</summary>
    public static void TriangleToward(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 outward, ColorF color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < DegenerateArea)
        {
            return;
        }

        if (Vector3.Dot(n, outward) < 0f)
        {
            mesh.AddFlatTriangle(a, c, b, color);
        }
        else
        {
            mesh.AddFlatTriangle(a, b, c, color);
        }
    }

    /// <summary>A quad a-b-c-d (in ring order) as two triangles facing away from <paramref name="inside"/>.</summary>
    public static void QuadFacing(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, ColorF color)
    {
        TriangleFacing(mesh, a, b, c, inside, color);
        TriangleFacing(mesh, a, c, d, inside, color);
    }

    /// <summary>A quad a-b-c-d whose triangles agree with <paramref name="outward"/>.</summary>
    public static void QuadToward(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, ColorF color)
    {
        TriangleToward(mesh, a, b, c, outward, color);
        TriangleToward(mesh, a, c, d, outward, color);
    }

    /// <summary>A planar polygon (fan from its centroid) facing away from <paramref name="inside"/>.</summary>
    public static void PolygonFacing(MeshData mesh, ReadOnlySpan<Vector3> ring, Vector3 inside, ColorF color)
    {
        var centre = Centroid(ring);
        for (var i = 0; i < ring.Length; i++)
        {
            TriangleFacing(mesh, centre, ring[i], ring[(i + 1) % ring.Length], inside, color);
        }
    }

    /// <summary>
    /// A closed solid lofted through rings of equal size (bottom to top), each ring a loop of corners: side
    /// quads between neighbouring rings plus end caps. Faces point away from the solid's centroid, so the
    /// rings must describe a convex shape.
    /// </summary>
    public static void Loft(MeshData mesh, Vector3[][] rings, ColorF sides, ColorF? bottomCap, ColorF? topCap)
    {
        var inside = Vector3.Zero;
        var count = 0;
        foreach (var ring in rings)
        {
            foreach (var p in ring)
            {
                inside += p;
                count++;
            }
        }

        inside /= count;
        for (var r = 0; r + 1 < rings.Length; r++)
        {
            var lo = rings[r];
            var hi = rings[r + 1];
            for (var i = 0; i < lo.Length; i++)
            {
                var j = (i + 1) % lo.Length;
                QuadFacing(mesh, lo[i], lo[j], hi[j], hi[i], inside, sides);
            }
        }

        if (bottomCap is { } bc)
        {
            PolygonFacing(mesh, rings[0], inside, bc);
        }

        if (topCap is { } tc)
        {
            PolygonFacing(mesh, rings[^1], inside, tc);
        }
    }

    /// <summary>A box with its bottom centre at <paramref name="baseCentre"/>, tapered towards the top.</summary>
    public static void TaperedBox(
        MeshData mesh, Vector3 baseCentre, float width, float length, float height, float topWidth, float topLength,
        float topShiftZ, ColorF color, ColorF? topColor = null)
    {
        var b = Rect(baseCentre, width, length);
        var t = Rect(baseCentre + new Vector3(0f, height, topShiftZ), topWidth, topLength);
        Loft(mesh, new[] { b, t }, color, color, topColor ?? color);
    }

    /// <summary>An upright box with its bottom centre at <paramref name="baseCentre"/>.</summary>
    public static void Box(MeshData mesh, Vector3 baseCentre, float width, float length, float height, ColorF color, ColorF? topColor = null) =>
        TaperedBox(mesh, baseCentre, width, length, height, width, length, 0f, color, topColor);

    /// <summary>A box of the given half extents placed by a transform (scale, tilt, turn, move).</summary>
    public static void OrientedBox(MeshData mesh, Matrix4x4 transform, Vector3 halfSize, ColorF color)
    {
        var lo = new Vector3[4];
        var hi = new Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            var x = i is 0 or 3 ? -halfSize.X : halfSize.X;
            var z = i < 2 ? -halfSize.Z : halfSize.Z;
            lo[i] = Vector3.Transform(new Vector3(x, -halfSize.Y, z), transform);
            hi[i] = Vector3.Transform(new Vector3(x, halfSize.Y, z), transform);
        }

        Loft(mesh, new[] { lo, hi }, color, color, color);
    }

    /// <summary>
    /// An upright prism (cylinder) of <paramref name="sides"/> sides from <paramref name="baseCentre"/> up by
    /// <paramref name="height"/>; the radii may differ (cone, frustum) and the top may lean along z.
    /// </summary>
    public static void Prism(
        MeshData mesh, Vector3 baseCentre, int sides, float radiusBottom, float radiusTop, float height, ColorF color,
        ColorF? capColor = null, float topShiftZ = 0f, float stretchZ = 1f)
    {
        var b = Ring(baseCentre, sides, radiusBottom, stretchZ);
        var t = Ring(baseCentre + new Vector3(0f, height, topShiftZ), sides, Math.Max(radiusTop, 1e-3f), stretchZ);
        Loft(mesh, new[] { b, t }, color, color, capColor ?? color);
    }

    /// <summary>A prism lying along +Z from <paramref name="start"/>: barrels, poles, logs.</summary>
    public static void PrismAlongZ(MeshData mesh, Vector3 start, int sides, float radius, float length, ColorF color, ColorF? capColor = null)
    {
        var a = new Vector3[sides];
        var b = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var ang = (float.Pi * 2f * i / sides) + (float.Pi / sides);
            var o = new Vector3(float.Cos(ang) * radius, float.Sin(ang) * radius, 0f);
            a[i] = start + o;
            b[i] = start + o + new Vector3(0f, 0f, length);
        }

        Loft(mesh, new[] { a, b }, color, color, capColor ?? color);
    }

    /// <summary>A prism between two points (a trunk, a strut), <paramref name="sides"/> sides.</summary>
    public static void Strut(MeshData mesh, Vector3 from, Vector3 to, int sides, float radiusFrom, float radiusTo, ColorF color)
    {
        var axis = to - from;
        var len = axis.Length();
        if (len < 1e-5f)
        {
            return;
        }

        var dir = axis / len;
        var side = float.Abs(dir.Y) < 0.95f ? Vector3.Normalize(Vector3.Cross(dir, Axes.Up)) : Axes.Right;
        var up = Vector3.Cross(side, dir);
        var a = new Vector3[sides];
        var b = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var ang = float.Pi * 2f * i / sides;
            var o = (side * float.Cos(ang)) + (up * float.Sin(ang));
            a[i] = from + (o * radiusFrom);
            b[i] = to + (o * Math.Max(radiusTo, 1e-3f));
        }

        Loft(mesh, new[] { a, b }, color, color, color);
    }

    /// <summary>A thin panel seen from both sides (flags, leaves, banners): each face gets its own triangles.</summary>
    public static void DoubleSidedQuad(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, ColorF color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < DegenerateArea)
        {
            return;
        }

        mesh.AddFlatQuad(a, b, c, d, color);
        mesh.AddFlatQuad(a, d, c, b, color);
    }

    /// <summary>A triangle seen from both sides.</summary>
    public static void DoubleSidedTriangle(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, ColorF color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < DegenerateArea)
        {
            return;
        }

        mesh.AddFlatTriangle(a, b, c, color);
        mesh.AddFlatTriangle(a, c, b, color);
    }

    /// <summary>Corners of a horizontal rectangle around <paramref name="centre"/> (x width, z length).</summary>
    public static Vector3[] Rect(Vector3 centre, float width, float length)
    {
        var hw = width * 0.5f;
        var hl = length * 0.5f;
        return new[]
        {
            centre + new Vector3(-hw, 0f, -hl),
            centre + new Vector3(hw, 0f, -hl),
            centre + new Vector3(hw, 0f, hl),
            centre + new Vector3(-hw, 0f, hl),
        };
    }

    /// <summary>Corners of a horizontal regular polygon around <paramref name="centre"/>.</summary>
    public static Vector3[] Ring(Vector3 centre, int sides, float radius, float stretchZ = 1f)
    {
        var ring = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var ang = (float.Pi * 2f * i / sides) + (float.Pi / sides);
            ring[i] = centre + new Vector3(float.Cos(ang) * radius, 0f, float.Sin(ang) * radius * stretchZ);
        }

        return ring;
    }

    /// <summary>A colour made lighter (positive) or darker (negative) by <paramref name="amount"/> of the way to white or black.</summary>
    public static ColorF Shade(ColorF c, float amount) =>
        amount >= 0f ? ColorF.Lerp(c, ColorF.White.WithAlpha(c.A), amount) : ColorF.Lerp(c, ColorF.Black.WithAlpha(c.A), -amount);

    /// <summary>A colour nudged by up to <paramref name="amount"/> in brightness, for hand-made variety.</summary>
    public static ColorF Jitter(ColorF c, Random rng, float amount) => Shade(c, ((float)rng.NextDouble() * 2f - 1f) * amount);

    /// <summary>A stable seed from a text (string hashes change between runs).</summary>
    public static int StableSeed(string text)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in text)
            {
                h = (h ^ ch) * 16777619u;
            }

            return (int)(h & 0x7FFFFFFF);
        }
    }

    private static Vector3 Centroid(ReadOnlySpan<Vector3> ring)
    {
        var c = Vector3.Zero;
        foreach (var p in ring)
        {
            c += p;
        }

        return c / ring.Length;
    }
}
