/*
 * Builds one box from the size and the placement's scale, and remembers that size so shapes kept
 * while switched off return only if it is unchanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Broadside.Platform.Physics;

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full extents in local units (before the object's scale).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    private Vector3 _builtSize;

    private protected override void NoteBuiltSettings() => _builtSize = Size;

    private protected override bool SameSettingsAsBuilt() => Size == _builtSize;

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePlacement placement)
    {
        // A mirroring scale of -2 on size 1 still gives 2.
        var size = Vector3.Abs(Size * placement.Scale);
        // A flat side of 0 becomes 0.001.
        size = Vector3.Max(size, new Vector3(0.001f));
        shapes.Add(placement.Place(new BoxShape(size.X, size.Y, size.Z), Center, Quaternion.Identity));
    }
}
