using System.Numerics;
using System.Runtime.CompilerServices;

namespace Broadside.Content.Art;

/// <summary>
/// The game's emblem without text: a navy shield with a gold rim, two crossed cannons behind an anchor and
/// waves along the foot. Transparent outside the shield; the UI draws the title beside or over it.
/// </summary>
public static class LogoArt
{
    private static readonly Vector4 Navy = new(0.07f, 0.16f, 0.33f, 1f);
    private static readonly Vector4 NavyLight = new(0.14f, 0.3f, 0.55f, 1f);
    private static readonly Vector4 Gold = new(0.95f, 0.76f, 0.3f, 1f);
    private static readonly Vector4 GoldDark = new(0.62f, 0.43f, 0.12f, 1f);
    private static readonly Vector4 Iron = new(0.2f, 0.21f, 0.24f, 1f);
    private static readonly Vector4 IronLight = new(0.42f, 0.44f, 0.48f, 1f);
    private static readonly Vector4 Foam = new(0.9f, 0.95f, 1f, 1f);
    private static readonly Vector4 Sea = new(0.2f, 0.5f, 0.75f, 1f);
    private static readonly Vector4 Outline = new(0.04f, 0.06f, 0.1f, 1f);

    /// <summary>The emblem as a square image of <paramref name="size"/> pixels (antialiased, 2x2 samples per pixel).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ArtImage Generate(int size = 512)
    {
        size = Math.Clamp(size, 32, 2048);
        var bytes = new byte[size * size * 4];
        const int ss = 2;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var acc = Vector4.Zero;
                for (var sy = 0; sy < ss; sy++)
                {
                    for (var sx = 0; sx < ss; sx++)
                    {
                        var p = new Vector2((x + ((sx + 0.5f) / ss)) / size, (y + ((sy + 0.5f) / ss)) / size);
                        var c = Shade(p);

                        // Premultiplied accumulation keeps antialiased edges free of dark fringes.
                        acc += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }

                acc /= ss * ss;
                var o = ((y * size) + x) * 4;
                var a = acc.W;
                bytes[o] = ToByte(a > 0f ? acc.X / a : 0f);
                bytes[o + 1] = ToByte(a > 0f ? acc.Y / a : 0f);
                bytes[o + 2] = ToByte(a > 0f ? acc.Z / a : 0f);
                bytes[o + 3] = ToByte(a);
            }
        }

        return new ArtImage(size, size, bytes);
    }

    // Colour of one sample point (0..1 across, y down).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Shade(Vector2 p)
    {
        var centre = new Vector2(0.5f, 0.5f);
        if (!InShield(p, 1f))
        {
            return Vector4.Zero;
        }

        if (!InShield(p, 0.965f))
        {
            return Outline;
        }

        if (!InShield(p, 0.9f))
        {
            // Gold rim with a bevel: lighter towards the top left.
            var lit = Vector2.Dot(Vector2.Normalize(p - centre + new Vector2(1e-4f)), new Vector2(-0.7f, -0.7f));
            return Vector4.Lerp(GoldDark, Gold, 0.5f + (0.5f * lit));
        }

        if (!InShield(p, 0.875f))
        {
            return Outline;
        }

        // Field: navy, lighter at the top, waves at the foot.
        var c = Vector4.Lerp(NavyLight, Navy, Math.Clamp((p.Y - 0.12f) / 0.7f, 0f, 1f));
        var wave1 = 0.74f + (0.018f * float.Sin(p.X * 38f));
        var wave2 = 0.8f + (0.018f * float.Sin((p.X * 38f) + 2f));
        if (p.Y > wave1)
        {
            c = p.Y < wave1 + 0.02f ? Foam : Sea;
        }

        if (p.Y > wave2)
        {
            c = p.Y < wave2 + 0.02f ? Foam : Vector4.Lerp(Sea, Navy, 0.4f);
        }

        // Crossed cannons behind the anchor.
        for (var s = -1f; s <= 1f; s += 2f)
        {
            var breech = new Vector2(0.5f + (s * 0.24f), 0.7f);
            var muzzle = new Vector2(0.5f - (s * 0.25f), 0.2f);
            var barrel = Cannon(p, breech, muzzle);
            if (barrel > 0f)
            {
                c = barrel > 1.5f ? Outline : Vector4.Lerp(Iron, IronLight, barrel);
            }

            // Wheel at the breech end.
            var wheel = Vector2.Distance(p, breech + new Vector2(0f, 0.03f));
            if (wheel < 0.055f)
            {
                c = wheel > 0.045f ? Outline : (wheel < 0.015f ? Gold : Wood(p));
            }
        }

        // The anchor.
        var anchor = Anchor(p);
        if (anchor == 2)
        {
            c = Outline;
        }
        else if (anchor == 1)
        {
            c = Vector4.Lerp(Gold, GoldDark, Math.Clamp((p.X - 0.45f) * 6f, 0f, 1f));
        }

        return c;
    }

    private static Vector4 Wood(Vector2 p) => new(0.5f + (0.05f * float.Sin(p.X * 200f)), 0.33f, 0.18f, 1f);

    // A heater shield: straight sides down to 55 %, then curving to a point; scale shrinks it about its centre.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool InShield(Vector2 p, float scale)
    {
        var q = new Vector2(0.5f, 0.5f) + ((p - new Vector2(0.5f, 0.5f)) / scale);
        const float top = 0.06f;
        const float bottom = 0.96f;
        const float halfWidth = 0.4f;
        if (q.Y < top || q.Y > bottom)
        {
            return false;
        }

        var dx = float.Abs(q.X - 0.5f);
        var hw = halfWidth;
        if (q.Y < top + 0.06f)
        {
            // Notched top edge: a gentle dip in the middle.
            var dip = 0.04f * (1f - (dx / halfWidth));
            if (q.Y < top + dip)
            {
                return false;
            }
        }

        if (q.Y > 0.52f)
        {
            var t = (q.Y - 0.52f) / (bottom - 0.52f);
            hw = halfWidth * float.Sqrt(Math.Max(0f, 1f - (t * t))) * (1f - (0.25f * t));
        }

        return dx <= hw;
    }

    // 0 outside, 0..1 shading inside the barrel, 2 on its outline. The barrel tapers from breech to muzzle.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Cannon(Vector2 p, Vector2 breech, Vector2 muzzle)
    {
        var axis = muzzle - breech;
        var len = axis.Length();
        var dir = axis / len;
        var rel = p - breech;
        var along = Vector2.Dot(rel, dir) / len;
        var across = (rel.X * -dir.Y) + (rel.Y * dir.X);
        if (along < -0.05f || along > 1.02f)
        {
            return 0f;
        }

        var radius = 0.048f - (0.02f * Math.Clamp(along, 0f, 1f));
        if (along > 0.92f)
        {
            radius += 0.012f; // muzzle swell
        }

        if (along < 0f)
        {
            radius = 0.03f * (1f + (along / 0.05f)) + 0.005f; // rounded cascabel
        }

        var a = float.Abs(across);
        if (a > radius + 0.008f)
        {
            return 0f;
        }

        if (a > radius)
        {
            return 2f;
        }

        return 0.3f + (0.7f * (1f - (across / radius) * 0.5f - 0.5f));
    }

    // 1 inside the anchor, 2 on its outline, 0 outside.
    private static int Anchor(Vector2 p)
    {
        var inner = AnchorShape(p, 0f);
        if (inner)
        {
            return 1;
        }

        return AnchorShape(p, 0.012f) ? 2 : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool AnchorShape(Vector2 p, float grow)
    {
        var cx = 0.5f;

        // Ring at the top.
        var ring = Vector2.Distance(p, new Vector2(cx, 0.2f));
        if (ring < 0.055f + grow && ring > 0.03f - grow)
        {
            return true;
        }

        // Shank.
        if (float.Abs(p.X - cx) < 0.022f + grow && p.Y > 0.25f - grow && p.Y < 0.74f + grow)
        {
            return true;
        }

        // Stock (cross bar) with rounded ends.
        if (float.Abs(p.Y - 0.31f) < 0.02f + grow && float.Abs(p.X - cx) < 0.15f + grow)
        {
            return true;
        }

        for (var s = -1f; s <= 1f; s += 2f)
        {
            if (Vector2.Distance(p, new Vector2(cx + (s * 0.15f), 0.31f)) < 0.028f + grow)
            {
                return true;
            }
        }

        // Arms: the lower part of a ring around a point above the crown.
        var armCentre = new Vector2(cx, 0.52f);
        var d = Vector2.Distance(p, armCentre);
        if (p.Y > 0.54f - grow && d < 0.235f + grow && d > 0.19f - grow)
        {
            return true;
        }

        // Flukes: arrow-head triangles at the arm tips, pointing up and out.
        for (var s = -1f; s <= 1f; s += 2f)
        {
            var tip = new Vector2(cx + (s * 0.25f), 0.47f);
            var baseA = new Vector2(cx + (s * 0.165f), 0.59f);
            var baseB = new Vector2(cx + (s * 0.275f), 0.6f);
            if (InTriangle(p, tip, baseA, baseB, grow))
            {
                return true;
            }
        }

        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float grow)
    {
        var centre = (a + b + c) / 3f;
        if (grow > 0f)
        {
            a += Vector2.Normalize(a - centre) * grow * 1.6f;
            b += Vector2.Normalize(b - centre) * grow * 1.6f;
            c += Vector2.Normalize(c - centre) * grow * 1.6f;
        }

        static float Side(Vector2 p1, Vector2 p2, Vector2 q) => ((p2.X - p1.X) * (q.Y - p1.Y)) - ((p2.Y - p1.Y) * (q.X - p1.X));
        var d1 = Side(a, b, p);
        var d2 = Side(b, c, p);
        var d3 = Side(c, a, p);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)float.Round(v * 255f), 0, 255);
}
