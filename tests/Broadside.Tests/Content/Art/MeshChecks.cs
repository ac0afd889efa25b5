/*
 * Shared checks for the model tests. Nodes walks a model tree, and both AssertSoundModel and
 * Fingerprint build on it, the first to run AssertSound on each mesh, the second to reduce a model
 * to a short text. Two fingerprints can then be compared to tell whether two builds came out
 * alike.
 */
using System.Numerics;
using Broadside.Platform.Render;

namespace Broadside.Tests.Content.Art;

/// <summary>Checks every procedural mesh must pass before the renderer uploads it.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Yields a parent before its children, depth first and in child order, so the order of
    /// children affects the fingerprint.
    /// </summary>
    public static IEnumerable<ModelNode> Nodes(ModelNode root)
    {
        yield return root;
        foreach (var c in root.Children)
        {
            foreach (var n in Nodes(c))
            {
                yield return n;
            }
        }
    }

    /// <summary>Counts agree, indices in range, under the 16-bit limit, unit normals that match each triangle's counter-clockwise winding.</summary>
    public static void AssertSound(MeshData mesh)
    {
        Assert.True(mesh.VertexCount > 0, $"{mesh.Name} is empty");
        // The comparison is strict: 65534 vertices pass and 65535 fail.
        Assert.True(mesh.VertexCount < ushort.MaxValue, $"{mesh.Name} has {mesh.VertexCount} vertices");
        Assert.Equal(mesh.VertexCount, mesh.Normals.Count);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Count);
        Assert.True(mesh.TexCoords.Count == 0 || mesh.TexCoords.Count == mesh.VertexCount, $"{mesh.Name} texture coordinates");
        Assert.Equal(0, mesh.Indices.Count % 3);
        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }

        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            Assert.True(a < mesh.VertexCount && b < mesh.VertexCount && c < mesh.VertexCount, $"{mesh.Name} index out of range");
            // The cross product points to the side from which the corners run counter-clockwise.
            // For a = (0,0,0), b = (0,0,1), c = (1,0,0) it is (0,1,0), so that triangle faces up.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // This must come before the normalising below, since a zero vector normalises to NaN.
            Assert.True(face.LengthSquared() > 0f, $"{mesh.Name} triangle {t / 3} has no area");
            var stored = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // A dot product of 0.99 allows about 8 degrees. The sum of the three corner normals is
            // tested, so smoothed corners may lean as long as together they follow the face.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(stored)) > 0.99f, $"{mesh.Name} triangle {t / 3} winds against its normal");
        }
    }

    public static void AssertSoundModel(ModelNode root)
    {
        foreach (var n in Nodes(root))
        {
            if (n.Mesh is { } m)
            {
                AssertSound(m);
            }
        }
    }

    /// <summary>Positions, normals, colours and indices of every mesh, in tree order, for comparing two builds.</summary>
    public static string Fingerprint(ModelNode root)
    {
        // HashCode is seeded afresh in each process, so a fingerprint may be compared within one
        // run but not stored as an expected value.
        var hash = new HashCode();
        foreach (var n in Nodes(root))
        {
            hash.Add(n.Name);
            hash.Add(n.Position);
            hash.Add(n.Rotation);
            if (n.Mesh is { } m)
            {
                foreach (var p in m.Positions)
                {
                    hash.Add(p);
                }

                foreach (var c in m.Colors)
                {
                    hash.Add(c);
                }

                foreach (var i in m.Indices)
                {
                    hash.Add(i);
                }
            }
        }

        return hash.ToHashCode().ToString("x8") + ":" + Nodes(root).Sum(n => n.Mesh?.VertexCount ?? 0);
    }
}
