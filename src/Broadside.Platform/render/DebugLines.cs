using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Render;

/// <summary>
/// Development lines drawn over the 3D scene for one frame: callers add segments while the frame runs (before
/// the render stage); the first line of a new frame drops the last frame's. Kept per runtime; the buffer grows
/// to the busiest frame once and is reused, so steady frames allocate nothing.
/// </summary>
public sealed class DebugLines
{
    private Segment[] _segments = new Segment[256];
    private readonly Time.GameClock _clock;
    private int _count;
    private long _frame = -1;

    private DebugLines(Time.GameClock clock) => _clock = clock;

    /// <summary>One coloured line from <see cref="From"/> to <see cref="To"/> in world space.</summary>
    public readonly record struct Segment(Vector3 From, Vector3 To, ColorF Color);

    /// <summary>Whether anything asks for lines this frame; callers skip their work when false.</summary>
    public bool Enabled { get; set; }

    /// <summary>The segments added this frame.</summary>
    public ReadOnlySpan<Segment> Segments => _frame == _clock.Frame ? _segments.AsSpan(0, _count) : ReadOnlySpan<Segment>.Empty;

    /// <summary>The lines of <paramref name="runtime"/>, made and registered on first use.</summary>
    public static DebugLines Of(GameRuntime runtime)
    {
        var lines = runtime.GetService<DebugLines>();
        if (lines is null)
        {
            lines = new DebugLines(runtime.Clock);
            runtime.SetService(lines);
        }

        return lines;
    }

    /// <summary>Adds one segment for this frame.</summary>
    public void Line(Vector3 from, Vector3 to, ColorF color)
    {
        if (_frame != _clock.Frame)
        {
            _frame = _clock.Frame;
            _count = 0;
        }

        if (_count == _segments.Length)
        {
            Array.Resize(ref _segments, _segments.Length * 2);
        }

        _segments[_count++] = new Segment(from, to, color);
    }

    /// <summary>A horizontal circle of <paramref name="sides"/> segments.</summary>
    public void Circle(Vector3 centre, float radius, ColorF color, int sides = 16)
    {
        var prev = centre + new Vector3(radius, 0f, 0f);
        for (var i = 1; i <= sides; i++)
        {
            var a = i * 2f * float.Pi / sides;
            var next = centre + new Vector3(radius * float.Cos(a), 0f, radius * float.Sin(a));
            Line(prev, next, color);
            prev = next;
        }
    }

    /// <summary>The twelve edges of a box given by its world transform and half extents.</summary>
    public void Box(Matrix4x4 world, Vector3 half, ColorF color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            c[i] = Vector3.Transform(local, world);
        }

        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    Line(c[i], c[i | bit], color);
                }
            }
        }
    }
}
