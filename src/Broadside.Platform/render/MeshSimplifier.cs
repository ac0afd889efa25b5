using System.Numerics;

namespace Broadside.Platform.Render;

/// <summary>
/// Coarse stand-ins for meshes seen from afar: vertices that fall in the same cell of a grid are merged into
/// one (their average), triangles whose corners meet in fewer than three cells or that merging turns over vanish, and what remains is
/// flat-shaded with each triangle's first colour and texture coordinate. The same mesh and cell size always
/// give the same result.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>
    /// The mesh with vertices merged on a grid of <paramref name="cellSize"/>; null when that leaves nothing,
    /// or removes too little to be worth drawing instead (more than <paramref name="keepAtMost"/> of the triangles).
    /// </summary>
    public static MeshData? Cluster(MeshData mesh, float cellSize, float keepAtMost = 0.75f)
    {
        if (!(cellSize > 0f) || mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            return null;
        }

        var min = mesh.Bounds().Min;
        var cellOf = new int[mesh.VertexCount];
        var cells = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var q = (mesh.Positions[i] - min) / cellSize;
            var key = ((int)float.Floor(q.X), (int)float.Floor(q.Y), (int)float.Floor(q.Z));
            if (!cells.TryGetValue(key, out var cell))
            {
                cell = sums.Count;
                cells.Add(key, cell);
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }

            cellOf[i] = cell;
            sums[cell] += mesh.Positions[i];
            counts[cell]++;
        }

        var coarse = new MeshData(mesh.Name + ".coarse");
        var textured = mesh.TexCoords.Count == mesh.VertexCount;
        var seen = new HashSet<(int, int, int)>();
        var sliver = 1e-4f * cellSize * cellSize;
        var indices = mesh.Indices;
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            int ca = cellOf[a], cb = cellOf[b], cc = cellOf[c];
            if (ca == cb || cb == cc || ca == cc)
            {
                continue;
            }

            // One triangle per ordered triple of cells, whichever corner it starts at.
            var first = int.Min(ca, int.Min(cb, cc));
            var key = first == ca ? (ca, cb, cc) : first == cb ? (cb, cc, ca) : (cc, ca, cb);
            if (!seen.Add(key))
            {
                continue;
            }

            if (coarse.VertexCount + 3 > ushort.MaxValue)
            {
                break;
            }

            var pa = sums[ca] / counts[ca];
            var pb = sums[cb] / counts[cb];
            var pc = sums[cc] / counts[cc];

            // Merging can fold a small triangle over; turned away from where it faced, it would show its back.
            // A sliver with no area faces nowhere and is dropped too.
            var was = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            if (was.Length() < sliver || Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), was) <= 0f)
            {
                continue;
            }

            var colour = a < mesh.Colors.Count ? mesh.Colors[a] : ColorF.White;
            coarse.AddFlatTriangle(pa, pb, pc, colour);
            if (textured)
            {
                coarse.TexCoords.Add(mesh.TexCoords[a]);
                coarse.TexCoords.Add(mesh.TexCoords[b]);
                coarse.TexCoords.Add(mesh.TexCoords[c]);
            }
        }

        return coarse.TriangleCount == 0 || coarse.TriangleCount > mesh.TriangleCount * keepAtMost ? null : coarse;
    }
}
