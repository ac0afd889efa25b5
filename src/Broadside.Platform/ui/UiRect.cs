using System.Numerics;

namespace Broadside.Platform.Ui;

/// <summary>An axis-aligned rectangle: <see cref="X"/>,<see cref="Y"/> is its top-left corner, y grows downward.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge.</summary>
    public float Right => X + Width;

    /// <summary>The bottom edge.</summary>
    public float Bottom => Y + Height;

    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>True when the point lies inside (edges included).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    /// <summary>The overlap of two rectangles (zero-sized when they do not meet).</summary>
    public UiRect Intersect(UiRect o)
    {
        var x = float.Max(X, o.X);
        var y = float.Max(Y, o.Y);
        var r = float.Min(Right, o.Right);
        var b = float.Min(Bottom, o.Bottom);
        return new UiRect(x, y, float.Max(0f, r - x), float.Max(0f, b - y));
    }

    /// <summary>The rectangle multiplied by a uniform factor (reference units to window pixels).</summary>
    public UiRect Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);
}
