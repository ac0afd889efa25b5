using System.Numerics;
using Broadside.Platform.Render;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Broadside.Platform.Physics;

/// <summary>
/// The exact triangles of a mesh, for static scenery such as islands. Triangles are solid from their front
/// (counter-clockwise) side only. Not for moving bodies: use a <see cref="ConvexHullCollider"/> there.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh, in the object's local space.</summary>
    public MeshData? Mesh { get; set; }

    internal override bool StaticOnly => true;

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePlacement placement)
    {
        if (Mesh is null || Mesh.TriangleCount == 0)
        {
            Owner.Runtime?.Log.Error($"physics: mesh collider on '{Owner.Path}' has no triangles");
            return;
        }

        var positions = Mesh.Positions;
        var indices = Mesh.Indices;
        var triangles = new List<JTriangle>(Mesh.TriangleCount);
        var mirrored = placement.Scale.X * placement.Scale.Y * placement.Scale.Z < 0f;
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            var a = placement.Apply(positions[indices[i]] + Center);
            var b = placement.Apply(positions[indices[mirrored ? i + 2 : i + 1]] + Center);
            var c = placement.Apply(positions[indices[mirrored ? i + 1 : i + 2]] + Center);
            if (Vector3.Cross(b - a, c - a).LengthSquared() > 1e-10f)
            {
                triangles.Add(new JTriangle(a, b, c));
            }
        }

        if (triangles.Count == 0)
        {
            Owner.Runtime?.Log.Error($"physics: mesh collider on '{Owner.Path}' has only degenerate triangles");
            return;
        }

        var mesh = new TriangleMesh(triangles, false);
        foreach (var shape in TriangleShape.CreateAllShapes(mesh))
        {
            shapes.Add(shape);
        }
    }
}
