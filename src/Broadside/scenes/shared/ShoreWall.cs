using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Scenes.Shared;

/// <summary>
/// An upright wall that follows an island's coast: a hull runs aground on it, where the gentle beach of the
/// terrain mesh alone would let a ship ride up onto the land. It traces the terrain where it crosses a level
/// just under the sea (so the keel meets it before the beach lifts the bow), bays and all, and stands from
/// well below the keel to above the deck. Rays pass through it: shots and clicks meet the terrain itself.
/// </summary>
public static class ShoreWall
{
    /// <summary>The level below the sea at which the coast is traced.</summary>
    public const float TraceLevel = -1f;

    private const float Bottom = -4f;
    private const float Top = 6f;

    /// <summary>
    /// Adds the wall of <paramref name="terrain"/> (its mesh in <paramref name="owner"/>'s space, which sits at
    /// sea level) as a child "Shore" carrying the owner's tag. Null when the terrain never reaches the level.
    /// </summary>
    public static SceneObject? Add(SceneObject owner, MeshData terrain)
    {
        var wall = Trace(terrain, TraceLevel);
        if (wall.TriangleCount == 0)
        {
            return null;
        }

        var shore = owner.AddChild(new SceneObject("Shore", owner.Tag));
        shore.Add(new MeshCollider { Mesh = wall, Layer = PhysicsLayers.IgnoreRays });
        return shore;
    }

    /// <summary>
    /// The wall's mesh: for every triangle of <paramref name="terrain"/> that crosses <paramref name="level"/>,
    /// an upright quad on the segment where it crosses, its solid face turned seaward (the way the terrain's
    /// slope faces).
    /// </summary>
    public static MeshData Trace(MeshData terrain, float level)
    {
        var wall = new MeshData(terrain.Name + ".Shore");
        var positions = terrain.Positions;
        var indices = terrain.Indices;
        Span<Vector3> cut = stackalloc Vector3[2];
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];
            var n = 0;
            Cross(a, b, level, cut, ref n);
            Cross(b, c, level, cut, ref n);
            Cross(c, a, level, cut, ref n);
            if (n < 2)
            {
                continue;
            }

            // Seaward is the way the slope faces, seen from above.
            var normal = Vector3.Cross(b - a, c - a);
            var seaward = new Vector3(normal.X, 0f, normal.Z);
            var along = cut[1] - cut[0];
            if (seaward.LengthSquared() < 1e-8f || along.LengthSquared() < 1e-8f)
            {
                continue;
            }

            var p = cut[0];
            var q = cut[1];
            if (Vector3.Dot(Vector3.Cross(q - p, Axes.Up), seaward) < 0f)
            {
                (p, q) = (q, p);
            }

            // Counter-clockwise seen from the sea.
            var p0 = p with { Y = Bottom };
            var q0 = q with { Y = Bottom };
            var q1 = q with { Y = Top };
            var p1 = p with { Y = Top };
            wall.AddFlatQuad(p0, q0, q1, p1, ColorF.White);
        }

        return wall;
    }

    // Where the edge u-v crosses the level, if it does, appended to the cut.
    private static void Cross(Vector3 u, Vector3 v, float level, Span<Vector3> cut, ref int n)
    {
        if (n >= 2 || (u.Y - level) * (v.Y - level) > 0f || u.Y == v.Y)
        {
            return;
        }

        var t = (level - u.Y) / (v.Y - u.Y);
        var at = Vector3.Lerp(u, v, t) with { Y = level };
        if (n == 1 && Vector3.DistanceSquared(at, cut[0]) < 1e-10f)
        {
            // A corner on the level is met by both its edges: count it once.
            return;
        }

        cut[n++] = at;
    }
}
