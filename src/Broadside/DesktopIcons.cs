using Broadside.Content.Art;
using Broadside.Platform.Storage;

namespace Broadside;

/// <summary>The application icon in the desktop's sizes, drawn from the game's emblem (<c>--icons DIR</c>).</summary>
public static class DesktopIcons
{
    /// <summary>The square sizes written, in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Writes <c>broadside-N.png</c> for every size into <paramref name="folder"/>; false with the reason on the first failure.</summary>
    public static bool Write(string folder, TextWriter report, out string error)
    {
        if (!TextFiles.TryEnsureFolder(folder, out error))
        {
            return false;
        }

        foreach (var size in Sizes)
        {
            var rgba = Draw(size);
            var path = Path.Combine(folder, $"broadside-{size}.png");
            if (!PngFile.TryWrite(path, size, size, rgba, out error))
            {
                error = $"{path}: {error}";
                return false;
            }

            report.WriteLine($"icon written to {path}");
        }

        return true;
    }

    // The emblem drawn four times larger and averaged down (alpha-weighted), so the small sizes stay clean.
    private static byte[] Draw(int size)
    {
        const int k = 4;
        var big = LogoArt.Generate(size * k);
        var n = big.Width / size;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < n; sy++)
                {
                    for (var sx = 0; sx < n; sx++)
                    {
                        var (pr, pg, pb, pa) = big.Pixel((x * n) + sx, (y * n) + sy);
                        r += pr * pa;
                        g += pg * pa;
                        b += pb * pa;
                        a += pa;
                    }
                }

                var o = ((y * size) + x) * 4;
                if (a > 0)
                {
                    rgba[o] = (byte)Math.Round(r / a);
                    rgba[o + 1] = (byte)Math.Round(g / a);
                    rgba[o + 2] = (byte)Math.Round(b / a);
                }

                rgba[o + 3] = (byte)Math.Round(a / (n * n));
            }
        }

        return rgba;
    }
}
