namespace Broadside.Platform.Render;

/// <summary>
/// An RGBA8 picture on the CPU (row 0 at the top), made by procedural art. The window's renderer uploads it
/// on first use; it repeats when texture coordinates leave 0..1, so a scrolling offset wraps.
/// </summary>
public sealed class TextureData
{
    /// <summary>A transparent-black picture of that size.</summary>
    public TextureData(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a size above 0, got {width}x{height}");
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = new ColorF[width * height];
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; }

    /// <summary>Width in texels.</summary>
    public int Width { get; }

    /// <summary>Height in texels.</summary>
    public int Height { get; }

    /// <summary>Row-major pixels, <c>Pixels[y * Width + x]</c>.</summary>
    public ColorF[] Pixels { get; }

    /// <summary>Smooth (bilinear) sampling; false samples the nearest texel for a crisp pixel look.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>The texel at column <paramref name="x"/>, row <paramref name="y"/>.</summary>
    public ColorF this[int x, int y]
    {
        get => Pixels[(y * Width) + x];
        set => Pixels[(y * Width) + x] = value;
    }

    /// <summary>A picture from RGBA bytes, four per pixel, rows from the top.</summary>
    public static TextureData FromRgba(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var t = new TextureData(name, width, height);
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"texture '{name}': {rgba.Length} bytes are too few for {width}x{height} pixels", nameof(rgba));
        }

        for (var i = 0; i < t.Pixels.Length; i++)
        {
            t.Pixels[i] = ColorF.FromBytes(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]);
        }

        return t;
    }

    /// <summary>A picture filled with one colour.</summary>
    public static TextureData Solid(string name, ColorF color, int size = 1)
    {
        var t = new TextureData(name, size, size);
        Array.Fill(t.Pixels, color);
        return t;
    }
}
