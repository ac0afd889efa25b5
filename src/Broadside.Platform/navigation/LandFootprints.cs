using System.Numerics;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Navigation;

/// <summary>
/// Reads a level's land from its static colliders, for the navigation bake when the level loads (in the scene's
/// builder, once the land is placed, or later). A collider is land when it and its object are switched on, no body
/// sits on its object or above it (static scenery), and it is neither a trigger nor the sea. What counts is its part
/// above the keel depth (that far below the sea level), seen from above: a triangle mesh (an island) gives one
/// footprint per triangle reaching above that depth, so bays and channels stay open; a box, sphere, capsule or hull
/// gives one convex outline.
/// </summary>
public static class LandFootprints
{
    /// <summary>
    /// Adds the footprints of every land collider in <paramref name="runtime"/>'s scene to <paramref name="into"/> and
    /// returns how many colliders gave land. The sea level is the height of the scene's <see cref="SeaSurface"/> (else the physics world's, else 0).
    /// </summary>
    public static int Collect(GameRuntime runtime, List<Footprint> into, float keelDepth = 1f)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(into);
        var sea = runtime.GetService<PhysicsWorld>()?.SeaLevel ?? 0f;
        foreach (var root in runtime.Roots)
        {
            if (FindSea(root) is { } surface)
            {
                sea = surface.Position.Y;
                break;
            }
        }

        var floor = sea - float.Max(0f, keelDepth);
        var scratch = new List<Vector3>();
        var count = 0;
        foreach (var root in runtime.Roots)
        {
            count += Visit(root, false, floor, into, scratch);
        }

        return count;
    }

    private static SceneObject? FindSea(SceneObject o)
    {
        if (o.Get<SeaSurface>() is not null)
        {
            return o;
        }

        for (var i = 0; i < o.ChildCount; i++)
        {
            if (FindSea(o.GetChild(i)) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // Reads the scene as built, so it also serves a scene builder before its behaviours have come to life.
    private static int Visit(SceneObject o, bool onBody, float floor, List<Footprint> into, List<Vector3> scratch)
    {
        if (o.IsRemoved || !o.Shown)
        {
            return 0;
        }

        onBody |= o.Get<PhysicsBody>() is not null;
        var count = 0;
        foreach (var behaviour in o.Behaviours)
        {
            if (!onBody && behaviour is Collider c && c.Enabled && !c.IsRemoved && !c.IsTrigger && c.Layer != PhysicsLayers.Water)
            {
                var before = into.Count;
                Add(c, floor, into, scratch);
                count += into.Count > before ? 1 : 0;
            }
        }

        for (var i = 0; i < o.ChildCount; i++)
        {
            count += Visit(o.GetChild(i), onBody, floor, into, scratch);
        }

        return count;
    }

    private static void Add(Collider c, float floor, List<Footprint> into, List<Vector3> points)
    {
        var world = c.Owner.WorldMatrix;
        Matrix4x4.Decompose(world, out var scale, out _, out _);
        scale = Vector3.Abs(scale);
        points.Clear();
        switch (c)
        {
            case MeshCollider { Mesh: { } mesh }:
                AddMesh(mesh, At, floor, into, points);
                return;

            case ConvexHullCollider { Mesh: { } hull }:
                foreach (var v in hull.Positions)
                {
                    var w = At(v);
                    if (w.Y >= floor)
                    {
                        points.Add(w);
                    }
                }

                for (var i = 0; i + 2 < hull.Indices.Count; i += 3)
                {
                    Clip(At(hull.Positions[hull.Indices[i]]), At(hull.Positions[hull.Indices[i + 1]]), At(hull.Positions[hull.Indices[i + 2]]), floor, points);
                }

                break;

            case BoxCollider box:
                var h = box.Size * 0.5f;
                Span<Vector3> corners = stackalloc Vector3[8];
                for (var i = 0; i < 8; i++)
                {
                    corners[i] = At(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
                }

                // Each of the six faces as two triangles.
                ReadOnlySpan<int> faces = [0, 1, 3, 0, 3, 2, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 3, 7, 1, 7, 5];
                for (var i = 0; i < faces.Length; i += 3)
                {
                    Clip(corners[faces[i]], corners[faces[i + 1]], corners[faces[i + 2]], floor, points);
                }

                break;

            case SphereCollider sphere:
                Slice(At(Vector3.Zero), float.Abs(sphere.Radius) * float.Max(scale.X, float.Max(scale.Y, scale.Z)), floor, into);
                return;

            case CapsuleCollider capsule:
                var (along, across) = capsule.Direction switch
                {
                    CapsuleDirection.X => (Vector3.UnitX * scale.X, float.Max(scale.Y, scale.Z)),
                    CapsuleDirection.Z => (Vector3.UnitZ * scale.Z, float.Max(scale.X, scale.Y)),
                    _ => (Axes.Up * scale.Y, float.Max(scale.X, scale.Z)),
                };
                var r = float.Abs(capsule.Radius) * across;
                var half = float.Max(0f, (float.Abs(capsule.Height) * along.Length()) - (2f * r)) * 0.5f;
                var centre = At(Vector3.Zero);
                var axis = Vector3.Normalize(Vector3.TransformNormal(along, world));
                var a = centre - (axis * half);
                var b = centre + (axis * half);
                // The round ends' slices, and the section where the axis meets the floor, outlined together.
                Ring(a, r, floor, points);
                Ring(b, r, floor, points);
                if ((a.Y - floor) * (b.Y - floor) < 0f)
                {
                    Ring(Vector3.Lerp(a, b, (floor - a.Y) / (b.Y - a.Y)), r, floor, points);
                }

                break;
        }

        if (points.Count > 0)
        {
            into.Add(Footprint.ConvexPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points)));
        }

        Vector3 At(Vector3 local) => Vector3.Transform(local + c.Center, world);
    }

    /// <summary>
    /// One footprint per triangle reaching above the floor. A triangle wholly above it whose every edge is shared
    /// with a triangle on the other side (seen from above) lies inland: only triangles at the coast (crossing the
    /// floor, at the mesh's open edge, or at a fold such as a cliff top) are measured from for clearance.
    /// </summary>
    private static void AddMesh(MeshData mesh, Func<Vector3, Vector3> at, float floor, List<Footprint> into, List<Vector3> points)
    {
        var idx = mesh.Indices;
        var world = new Vector3[mesh.Positions.Count];
        for (var i = 0; i < world.Length; i++)
        {
            world[i] = at(mesh.Positions[i]);
        }

        // Edges by their end points (flat-shaded meshes repeat corners), with the far corners of the triangles on them.
        var edges = new Dictionary<(Vector3, Vector3), (int Count, Vector3 First, Vector3 Second)>();
        for (var i = 0; i + 2 < idx.Count; i += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var key = Key(world[idx[i + e]], world[idx[i + ((e + 1) % 3)]]);
                var far = world[idx[i + ((e + 2) % 3)]];
                edges[key] = edges.TryGetValue(key, out var seen) ? (seen.Count + 1, seen.First, far) : (1, far, far);
            }
        }

        for (var i = 0; i + 2 < idx.Count; i += 3)
        {
            var a = world[idx[i]];
            var b = world[idx[i + 1]];
            var c = world[idx[i + 2]];
            points.Clear();
            Clip(a, b, c, floor, points);
            if (points.Count == 0)
            {
                continue;
            }

            var footprint = Footprint.ConvexPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points));
            var above = a.Y >= floor && b.Y >= floor && c.Y >= floor;
            into.Add(above && Inner(a, b, edges) && Inner(b, c, edges) && Inner(c, a, edges) ? footprint with { Inland = true } : footprint);
        }
    }

    /// <summary>True when two triangles share edge ab and lie on either side of it seen from above.</summary>
    private static bool Inner(Vector3 a, Vector3 b, Dictionary<(Vector3, Vector3), (int Count, Vector3 First, Vector3 Second)> edges)
    {
        if (!edges.TryGetValue(Key(a, b), out var e) || e.Count != 2)
        {
            return false;
        }

        static float Side(Vector3 a, Vector3 b, Vector3 p) => ((b.X - a.X) * (p.Z - a.Z)) - ((b.Z - a.Z) * (p.X - a.X));
        return Side(a, b, e.First) * Side(a, b, e.Second) < 0f;
    }

    private static (Vector3, Vector3) Key(Vector3 a, Vector3 b) =>
        (a.X, a.Y, a.Z).CompareTo((b.X, b.Y, b.Z)) <= 0 ? (a, b) : (b, a);

    /// <summary>Adds the corners of triangle abc's part at or above <paramref name="floor"/>.</summary>
    private static void Clip(Vector3 a, Vector3 b, Vector3 c, float floor, List<Vector3> points)
    {
        Edge(a, b, floor, points);
        Edge(b, c, floor, points);
        Edge(c, a, floor, points);
    }

    private static void Edge(Vector3 a, Vector3 b, float floor, List<Vector3> points)
    {
        if (a.Y >= floor)
        {
            points.Add(a);
        }

        if ((a.Y - floor) * (b.Y - floor) < 0f)
        {
            points.Add(Vector3.Lerp(a, b, (floor - a.Y) / (b.Y - a.Y)));
        }
    }

    private static void Slice(Vector3 centre, float radius, float floor, List<Footprint> into)
    {
        var below = floor - centre.Y;
        if (below < radius)
        {
            into.Add(Footprint.Circle(centre, below <= 0f ? radius : float.Sqrt((radius * radius) - (below * below))));
        }
    }

    /// <summary>A sphere's slice at or above the floor as twelve points round it (outside the circle, so it is covered).</summary>
    private static void Ring(Vector3 centre, float radius, float floor, List<Vector3> points)
    {
        var below = floor - centre.Y;
        if (below >= radius)
        {
            return;
        }

        var r = (below <= 0f ? radius : float.Sqrt((radius * radius) - (below * below))) / float.Cos(float.Pi / 12f);
        for (var i = 0; i < 12; i++)
        {
            var (s, co) = float.SinCos(i * float.Tau / 12f);
            points.Add(centre + new Vector3(co * r, 0f, s * r));
        }
    }
}
