using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RayHit
{
    /// <summary>Describes a hit on <paramref name="collider"/>.</summary>
    public RayHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The hit point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit, a unit vector facing the ray's origin.</summary>
    public Vector3 Normal { get; }

    /// <summary>Metres from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; }

    /// <summary>The body the collider belongs to, or null for a collider with no body.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    /// <summary>The hit object: the body's object, or the collider's own object when it has no body.</summary>
    public SceneObject Object => Collider.AttachedBody?.Owner ?? Collider.Owner;
}
