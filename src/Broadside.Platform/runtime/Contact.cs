using System.Numerics;

namespace Broadside.Platform.Runtime;

/// <summary>The first touch of two solid bodies, as seen from one of them.</summary>
public readonly struct Contact
{
    /// <summary>Describes a touch with <paramref name="other"/> at a world point.</summary>
    public Contact(SceneObject other, Vector3 point, Vector3 normal, float relativeSpeed)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeSpeed = relativeSpeed;
    }

    /// <summary>The object touched.</summary>
    public SceneObject Other { get; }

    /// <summary>Where they touch, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal in world space, pointing from the other body towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>How fast the two bodies closed on each other, in metres per second.</summary>
    public float RelativeSpeed { get; }
}
