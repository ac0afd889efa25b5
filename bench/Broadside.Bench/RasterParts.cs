using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Broadside.Platform.Backend;

namespace Broadside.Bench;

/// <summary>
/// A diagnostic for the window battle bench: after each part of the 3D scene is recorded the driver is made to
/// finish the pixels so far, and the wait is summed by part, so the rasteriser's work splits into the clear,
/// the small opaque groups (ships and props, under <see cref="LandReach"/> of radius), the land, the sea drawn as
/// any opaque surface (groups of <see cref="SeaReach"/> and over), the water pass, cut-outs, the sky and the particles. The waits keep the rasteriser from
/// overlapping the recording, so the frame is slower than usual: the parts are for setting side by side.
/// </summary>
internal sealed unsafe class RasterParts
{
    /// <summary>The radius from which an opaque group counts as land.</summary>
    public const float LandReach = 30f;

    /// <summary>The radius from which an opaque group counts as the sea (its tiles are 250 across).</summary>
    public const float SeaReach = 150f;

    private static readonly string[] Names = ["clear", "ships", "land", "sea", "water", "cutout", "sky", "particles"];

    private readonly delegate* unmanaged<void> _finish;
    private readonly double[] _sums = new double[Names.Length];
    private int _frames;
    private bool _counting;

    private readonly SceneRenderSystem _scene;
    private double _coverage;
    private double _particles;

    private RasterParts(delegate* unmanaged<void> finish, SceneRenderSystem scene)
    {
        _finish = finish;
        _scene = scene;
    }

    /// <summary>Hooks onto <paramref name="scene"/>; null where the graphics library's finish cannot be found.</summary>
    public static RasterParts? Attach(SceneRenderSystem scene)
    {
        if (!NativeLibrary.TryLoad(OperatingSystem.IsWindows() ? "opengl32.dll" : "libGL.so.1", out var library)
            || !NativeLibrary.TryGetExport(library, "glFinish", out var finish))
        {
            return null;
        }

        var parts = new RasterParts((delegate* unmanaged<void>)finish, scene);
        scene.PartRecorded = parts.Recorded;
        return parts;
    }

    /// <summary>Whether this frame's waits are summed (the warm-up's are not).</summary>
    public void Count(bool on)
    {
        _counting = on;
        if (on)
        {
            _frames++;
            _coverage += _scene.ParticleCoverage;
            _particles += _scene.ParticlesDrawn;
        }
    }

    /// <summary>The mean wait per frame of every part, in ms, and the particles drawn and their coverage, on one line.</summary>
    public string Line()
    {
        var n = Math.Max(_frames, 1);
        return string.Join(' ', Names.Select((name, i) => string.Create(CultureInfo.InvariantCulture, $"{name}={_sums[i] / n:F2}")))
            + string.Create(CultureInfo.InvariantCulture, $"; particles drawn {_particles / n:F0}, covering {_coverage / n:F2} screens before the budget");
    }

    private void Recorded(string part, float reach)
    {
        var started = Stopwatch.GetTimestamp();
        _finish();
        if (!_counting)
        {
            return;
        }

        var index = part switch
        {
            "clear" => 0,
            "opaque" => reach >= SeaReach ? 3 : reach >= LandReach ? 2 : 1,
            "water" => 4,
            "cutout" => 5,
            "sky" => 6,
            _ => 7,
        };
        _sums[index] += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }
}
