using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Broadside.Platform.Physics;

/// <summary>A capsule collider: a cylinder with round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Full length including both round ends, in local units.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>The local axis the length runs along.</summary>
    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Y;

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePlacement placement)
    {
        var s = Vector3.Abs(placement.Scale);
        var (along, across) = Direction switch
        {
            CapsuleDirection.X => (s.X, float.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, float.Max(s.X, s.Y)),
            _ => (s.Y, float.Max(s.X, s.Z)),
        };
        var r = float.Max(0.001f, float.Abs(Radius) * across);
        var length = float.Max(0f, (float.Abs(Height) * along) - (2f * r));

        // The library's capsule runs along Y; turn it onto the chosen axis.
        var turn = Direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Pi / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.Pi / 2f),
            _ => Quaternion.Identity,
        };

        // The shape's own size already holds the scale, so place it with the scale taken out.
        var unscaled = new ShapePlacement(placement.Apply(Center), placement.Rotation, Vector3.One);
        shapes.Add(unscaled.Place(new CapsuleShape(r, length), Vector3.Zero, turn));
    }
}
