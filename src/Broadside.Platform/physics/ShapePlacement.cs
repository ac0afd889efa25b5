using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Broadside.Platform.Physics;

/// <summary>Where a collider's shape sits in its holder's frame, and the object's scale.</summary>
internal readonly struct ShapePlacement
{
    public ShapePlacement(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Offset = offset;
        Rotation = rotation;
        Scale = scale;
    }

    public Vector3 Offset { get; }

    public Quaternion Rotation { get; }

    public Vector3 Scale { get; }

    public bool IsIdentity => Offset == Vector3.Zero && Rotation == Quaternion.Identity;

    /// <summary>A point of the collider's local (unscaled) space in the holder's frame.</summary>
    public Vector3 Apply(Vector3 local) => Offset + Vector3.Transform(local * Scale, Rotation);

    /// <summary>Moves a shape built at the collider's centre to its place, with an extra local turn.</summary>
    public RigidBodyShape Place(RigidBodyShape shape, Vector3 center, Quaternion extraTurn)
    {
        var offset = Apply(center);
        var turn = Quaternion.Normalize(Rotation * extraTurn);
        if (offset == Vector3.Zero && turn == Quaternion.Identity)
        {
            return shape;
        }

        return new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(turn));
    }

    /// <summary>The largest absolute scale component, for round shapes.</summary>
    public float MaxScale => float.Max(float.Abs(Scale.X), float.Max(float.Abs(Scale.Y), float.Abs(Scale.Z)));
}
