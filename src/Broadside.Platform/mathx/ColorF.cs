using System.Numerics;

namespace Broadside.Platform;

/// <summary>A colour with float channels in 0..1; what tweens, materials and UI graphics share.</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static readonly ColorF White = new(1f, 1f, 1f);
    /// <summary>Opaque black.</summary>
    public static readonly ColorF Black = new(0f, 0f, 0f);
    /// <summary>Opaque red.</summary>
    public static readonly ColorF Red = new(1f, 0f, 0f);
    /// <summary>Fully transparent black.</summary>
    public static readonly ColorF Clear = new(0f, 0f, 0f, 0f);

    /// <summary>From 0..255 channel bytes.</summary>
    public static ColorF FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a "#rrggbb" or "#rrggbbaa" hex text; null when malformed.</summary>
    public static ColorF? FromHex(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var s = text.StartsWith('#') ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v))
        {
            return null;
        }

        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Blends from <paramref name="a"/> to <paramref name="b"/> by <paramref name="t"/>, each channel.</summary>
    public static ColorF Lerp(ColorF a, ColorF b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>The same colour with another alpha.</summary>
    public ColorF WithAlpha(float a) => new(R, G, B, a);

    /// <summary>The channels as (R, G, B, A).</summary>
    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Red as a byte, 0 to 255.</summary>
    public byte R8 => ToByte(R);

    /// <summary>Green as a byte, 0 to 255.</summary>
    public byte G8 => ToByte(G);

    /// <summary>Blue as a byte, 0 to 255.</summary>
    public byte B8 => ToByte(B);

    /// <summary>Alpha as a byte, 0 to 255.</summary>
    public byte A8 => ToByte(A);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)float.Round(v * 255f), 0, 255);
}
