namespace Broadside.Content.Art;

/// <summary>A generated picture: rows top to bottom, four bytes (red, green, blue, alpha) per pixel.</summary>
public sealed record ArtImage(int Width, int Height, byte[] Rgba)
{
    /// <summary>The pixel at (x, y) as its four bytes.</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        var o = ((y * Width) + x) * 4;
        return (Rgba[o], Rgba[o + 1], Rgba[o + 2], Rgba[o + 3]);
    }
}
