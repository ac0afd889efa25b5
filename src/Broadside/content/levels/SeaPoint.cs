using System.Numerics;

namespace Broadside.Content.Levels;

/// <summary>A point on the sea plane, in battle world units.</summary>
public readonly record struct SeaPoint(float X, float Z)
{
    /// <summary>The point at sea level.</summary>
    public Vector3 ToWorld() => new(X, 0f, Z);
}
