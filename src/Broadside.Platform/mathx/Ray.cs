using System.Numerics;

namespace Broadside.Platform;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>Distance from <paramref name="point"/> to the ray's supporting line.</summary>
    public float DistanceToLine(Vector3 point)
    {
        var v = point - Origin;
        return (v - (Direction * Vector3.Dot(v, Direction))).Length();
    }
}
