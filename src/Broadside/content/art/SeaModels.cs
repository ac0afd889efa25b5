using System.Collections.Concurrent;
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;

namespace Broadside.Content.Art;

/// <summary>
/// The sea: flat tiles tagged "Water" with texture coordinates for a scrolling main texture, and the
/// tileable texture itself. Tiles are white so the texture alone gives the colour.
/// </summary>
public static class SeaModels
{
    private static readonly ConcurrentDictionary<(int Size, int Seed), Lazy<TextureData>> s_textures = new();

    /// <summary>One square tile of <paramref name="size"/> metres centred on its origin at y = 0, split into cells; the texture repeats <paramref name="repeats"/> times across it.</summary>
    public static ModelNode Tile(float size = 100f, int cells = 8, float repeats = 4f, string name = "SeaTile")
    {
        cells = Math.Clamp(cells, 1, 200);
        var mesh = new MeshData(name);
        var step = size / cells;
        var half = size * 0.5f;
        for (var j = 0; j <= cells; j++)
        {
            for (var i = 0; i <= cells; i++)
            {
                mesh.AddVertex(new Vector3(-half + (i * step), 0f, -half + (j * step)), Axes.Up, ColorF.White);
                mesh.TexCoords.Add(new Vector2(i * repeats / cells, j * repeats / cells));
            }
        }

        var row = cells + 1;
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var a = (ushort)((j * row) + i);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + row + 1);
                var d = (ushort)(a + row);

                // Counter-clockwise seen from above (+Y): a, d, c then a, c, b.
                mesh.Indices.Add(a);
                mesh.Indices.Add(d);
                mesh.Indices.Add(c);
                mesh.Indices.Add(a);
                mesh.Indices.Add(c);
                mesh.Indices.Add(b);
            }
        }

        return new ModelNode(name, mesh) { Tag = ArtNames.WaterTag };
    }

    /// <summary>
    /// A sea of <paramref name="tilesX"/> by <paramref name="tilesZ"/> tiles under one parent "Sea", centred on
    /// the origin. Each tile is a direct child (a texture scroller moves every child's texture).
    /// </summary>
    public static ModelNode Surface(int tilesX = 6, int tilesZ = 6, float tileSize = 100f, int cells = 8, float repeats = 4f)
    {
        var root = new ModelNode("Sea") { Tag = ArtNames.WaterTag };
        var template = Tile(tileSize, cells, repeats);
        for (var z = 0; z < tilesZ; z++)
        {
            for (var x = 0; x < tilesX; x++)
            {
                root.Add(new ModelNode("SeaTile" + ((z * tilesX) + x), template.Mesh)
                {
                    Tag = ArtNames.WaterTag,
                    Position = new Vector3((x - ((tilesX - 1) * 0.5f)) * tileSize, 0f, (z - ((tilesZ - 1) * 0.5f)) * tileSize),
                });
            }
        }

        return root;
    }

    /// <summary>
    /// <see cref="Texture"/> as a texture, painted once per run for each size and seed and shared by every sea
    /// that uses it, so each scene load does not paint and upload a picture of its own. Shared: leave its pixels as they are.
    /// </summary>
    public static TextureData SharedTexture(int size = 256, int seed = 7) =>
        s_textures.GetOrAdd((size, seed), key => new Lazy<TextureData>(() =>
        {
            var image = Texture(key.Size, key.Seed);
            return TextureData.FromRgba("SeaTexture", image.Width, image.Height, image.Rgba);
        })).Value;

    /// <summary>A seamless sea texture (it wraps on both axes): deep blue swell with lighter crests and flecks of foam.</summary>
    public static ArtImage Texture(int size = 256, int seed = 7)
    {
        size = Math.Clamp(size, 16, 2048);
        var rng = new Random(seed);
        var noise = new PeriodicNoise(rng, 64);
        var deep = new Vector3(0.09f, 0.3f, 0.5f);
        var mid = new Vector3(0.14f, 0.45f, 0.65f);
        var crest = new Vector3(0.32f, 0.64f, 0.8f);
        var foam = new Vector3(0.88f, 0.95f, 0.98f);
        var bytes = new byte[size * size * 4];
        var tau = float.Pi * 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (float)x / size;
                var v = (float)y / size;
                var n = noise.Fbm(u, v, 4, 4);
                var warp = noise.Fbm(u + 0.37f, v + 0.71f, 2, 3) * 2f;

                // Whole-number frequencies keep the swell lines seamless across the edges.
                var swell = (float.Sin((tau * ((3f * u) + (2f * v))) + (warp * 2.5f)) * 0.5f) + 0.5f;
                var ripple = (float.Sin((tau * ((-5f * u) + (7f * v))) + (n * 6f)) * 0.5f) + 0.5f;
                var t = Math.Clamp((0.55f * n) + (0.3f * swell) + (0.15f * ripple), 0f, 1f);
                var c = t < 0.5f ? Vector3.Lerp(deep, mid, t * 2f) : Vector3.Lerp(mid, crest, (t - 0.5f) * 2f);
                var f = noise.Fbm(u + 0.13f, v + 0.29f, 16, 2);
                var fleck = Math.Clamp(((f * ripple * swell) - 0.5f) * 10f, 0f, 1f);
                c = Vector3.Lerp(c, foam, fleck * 0.7f);
                var o = ((y * size) + x) * 4;
                bytes[o] = ToByte(c.X);
                bytes[o + 1] = ToByte(c.Y);
                bytes[o + 2] = ToByte(c.Z);
                bytes[o + 3] = 255;
            }
        }

        return new ArtImage(size, size, bytes);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)float.Round(v * 255f), 0, 255);
}

/// <summary>Value noise on a lattice that wraps, so any whole number of lattice periods tiles seamlessly.</summary>
internal sealed class PeriodicNoise
{
    private readonly float[] _values;
    private readonly int _size;

    public PeriodicNoise(Random rng, int size)
    {
        _size = size;
        _values = new float[size * size];
        for (var i = 0; i < _values.Length; i++)
        {
            _values[i] = (float)rng.NextDouble();
        }
    }

    /// <summary>Noise at (u, v) in image units (0..1 wraps once), sampled with <paramref name="period"/> cells across the image.</summary>
    public float Sample(float u, float v, int period)
    {
        var x = Wrap(u) * period;
        var y = Wrap(v) * period;
        var x0 = (int)float.Floor(x);
        var y0 = (int)float.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = At(x0, y0, period);
        var b = At(x0 + 1, y0, period);
        var c = At(x0, y0 + 1, period);
        var d = At(x0 + 1, y0 + 1, period);
        var top = a + ((b - a) * fx);
        var bottom = c + ((d - c) * fx);
        return top + ((bottom - top) * fy);
    }

    /// <summary>Octaves doubling from <paramref name="basePeriod"/>, normalised to 0..1.</summary>
    public float Fbm(float u, float v, int basePeriod, int octaves)
    {
        var sum = 0f;
        var amp = 1f;
        var total = 0f;
        var period = basePeriod;
        for (var o = 0; o < octaves; o++)
        {
            sum += Sample(u, v, period) * amp;
            total += amp;
            amp *= 0.5f;
            period *= 2;
        }

        return sum / total;
    }

    private float At(int x, int y, int period)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;

        // Offset by period so each octave reads its own cells of the table.
        return _values[(((y + period) % _size) * _size) + ((x + (period * 7)) % _size)];
    }

    private static float Wrap(float t) => t - float.Floor(t);

    private static float Smooth(float t) => t * t * (3f - (2f * t));
}
