using System.Numerics;
using Broadside.Platform.Render;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Broadside.Platform.Physics;

/// <summary>The convex hull of a mesh's vertices (a ship's hull, a rock): concave parts are filled in.</summary>
public sealed class ConvexHullCollider : Collider
{
    /// <summary>The mesh whose vertices span the hull, in the object's local space.</summary>
    public MeshData? Mesh { get; set; }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePlacement placement)
    {
        if (Mesh is null || Mesh.VertexCount < 4)
        {
            Owner.Runtime?.Log.Error($"physics: convex hull on '{Owner.Path}' needs a mesh of at least 4 vertices");
            return;
        }

        // Flat-shaded meshes repeat each corner; the support search only needs each point once.
        var seen = new HashSet<Vector3>();
        var points = new List<JVector>();
        foreach (var p in Mesh.Positions)
        {
            if (seen.Add(p))
            {
                points.Add(placement.Apply(p + Center));
            }
        }

        shapes.Add(new PointCloudShape(points));
    }
}
