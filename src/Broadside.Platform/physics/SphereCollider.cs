using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Broadside.Platform.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units; the object's largest scale component applies.</summary>
    public float Radius { get; set; } = 0.5f;

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePlacement placement)
    {
        var r = float.Max(0.001f, float.Abs(Radius) * placement.MaxScale);
        shapes.Add(placement.Place(new SphereShape(r), Center, Quaternion.Identity));
    }
}
