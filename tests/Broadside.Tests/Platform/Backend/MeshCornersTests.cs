using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Backend;
using Broadside.Platform.Render;

namespace Broadside.Tests.Platform.Backend;

public sealed class MeshCornersTests
{
    private static readonly ColorF[] Paints = [new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(1f, 1f, 0f), new(0f, 1f, 1f), new(1f, 0f, 1f)];

    // A unit cube of flat quads, each side its own colour, outward counter-clockwise faces.
    private static MeshData Cube()
    {
        var m = new MeshData("Cube");
        Vector3 P(int i) => new(i & 1, (i >> 1) & 1, (i >> 2) & 1);
        int[][] sides = [[0, 2, 3, 1], [4, 5, 7, 6], [0, 1, 5, 4], [2, 6, 7, 3], [0, 4, 6, 2], [1, 3, 7, 5]];
        for (var s = 0; s < sides.Length; s++)
        {
            var q = sides[s];
            m.AddFlatQuad(P(q[0]), P(q[1]), P(q[2]), P(q[3]), Paints[s]);
        }

        return m;
    }

    // A wedge of loose flat triangles (no indices) with texture coordinates: the slope's two halves share
    // positions with the ends but not texture coordinates.
    private static MeshData Wedge()
    {
        var m = new MeshData("Wedge");
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0), c = new(0, 1, 0), d = new(0, 0, 2), e = new(1, 0, 2), f = new(0, 1, 2);
        (Vector3, Vector3, Vector3)[] faces = [(a, c, b), (d, e, f), (a, b, e), (a, e, d), (a, d, f), (a, f, c), (b, c, f), (b, f, e)];
        for (var i = 0; i < faces.Length; i++)
        {
            var (p, q, r) = faces[i];
            m.AddFlatTriangle(p, q, r, Paints[i % Paints.Length]);
            var slope = i >= 6;
            m.TexCoords.Add(slope ? new Vector2(0.5f, 0f) : new Vector2(p.X, p.Z));
            m.TexCoords.Add(slope ? new Vector2(0.5f, 1f) : new Vector2(q.X, q.Z));
            m.TexCoords.Add(slope ? new Vector2(1f, 1f) : new Vector2(r.X, r.Z));
        }

        m.Indices.Clear();
        return m;
    }

    // The far stand-in of a flat-shaded ball, as the cache makes it.
    private static MeshData CoarseBall()
    {
        var m = new MeshData("Ball");
        const int segments = 16;
        Vector3 At(int i, int j) => new(float.Sin(float.Pi * i / segments) * float.Cos(float.Tau * j / segments), float.Cos(float.Pi * i / segments), float.Sin(float.Pi * i / segments) * float.Sin(float.Tau * j / segments));
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                m.AddFlatQuad(At(i, j), At(i, j + 1), At(i + 1, j + 1), At(i + 1, j), Paints[(i + j) % Paints.Length]);
            }
        }

        return MeshSimplifier.Cluster(m, 2f / 6f)!;
    }

    public static TheoryData<string> FlatMeshes() => new() { "cube", "wedge", "coarse ball" };

    private static MeshData Flat(string name) => name switch
    {
        "cube" => Cube(),
        "wedge" => Wedge(),
        _ => CoarseBall(),
    };

    [Theory]
    [MemberData(nameof(FlatMeshes))]
    public void A_flat_mesh_shares_corners_across_faces_and_keeps_each_face_on_its_last_vertex(string name)
    {
        var mesh = Flat(name);
        var corners = new MeshCorners();

        Assert.True(corners.Build(mesh));

        Assert.True(corners.Flat);
        var n = MeshCorners.CornerCount(mesh);
        Assert.Equal(n, corners.Indices.Count);
        for (var k = 0; k < n; k += 3)
        {
            // The same corners in the same turn (so the same front face), started anywhere.
            var was = Enumerable.Range(k, 3).Select(i => MeshCorners.CornerAt(mesh, i)).Select(c => (c.Position, c.Uv)).ToArray();
            var now = Enumerable.Range(k, 3).Select(i => corners.Vertices[corners.Indices[i]]).Select(c => (c.Position, c.Uv)).ToArray();
            var turn = Array.IndexOf(was, now[0]);
            Assert.True(turn >= 0 && now[1] == was[(turn + 1) % 3] && now[2] == was[(turn + 2) % 3], $"{name}: triangle {k / 3} became {string.Join(' ', now)}");

            var face = MeshCorners.CornerAt(mesh, k);
            var last = corners.Vertices[corners.Indices[k + 2]];
            Assert.True(face.Normal == last.Normal && face.Color.Equals(last.Color), $"{name}: triangle {k / 3} is drawn {last.Normal} {last.Color}, not {face.Normal} {face.Color}");
        }

        // About one vertex a face (or a place, where places with their texture coordinates outnumber faces),
        // against one to three a face when corners are shared only inside a face.
        var faces = n / 3;
        var places = Enumerable.Range(0, n).Select(k => MeshCorners.CornerAt(mesh, k)).Select(c => (c.Position, c.Uv)).Distinct().Count();
        Assert.InRange(corners.Vertices.Count, 1, int.Max(faces, places) + (faces / 8));
    }

    // Six triangles about a centre vertex whose normals lean outward: corners differ inside each face.
    private static MeshData SmoothFan()
    {
        var m = new MeshData("Fan");
        var centre = m.AddVertex(Vector3.Zero, Axes.Up, ColorF.White);
        for (var i = 0; i < 6; i++)
        {
            var (sin, cos) = float.SinCos(float.Tau * i / 6);
            m.AddVertex(new Vector3(cos, 0f, sin), Vector3.Normalize(new Vector3(cos, 2f, sin)), ColorF.White);
        }

        for (var i = 0; i < 6; i++)
        {
            m.Indices.AddRange([centre, (ushort)(1 + ((i + 1) % 6)), (ushort)(1 + i)]);
        }

        return m;
    }

    // A sea tile: flat faces, but all one plane of one colour, so each corner is one vertex already.
    private static MeshData Plane()
    {
        var m = new MeshData("Plane");
        for (var x = 0; x < 3; x++)
        {
            for (var z = 0; z < 3; z++)
            {
                m.AddFlatQuad(new(x, 0, z), new(x, 0, z + 1), new(x + 1, 0, z + 1), new(x + 1, 0, z), ColorF.White);
            }
        }

        return m;
    }

    public static TheoryData<string> KeptMeshes() => new() { "smooth fan", "plane" };

    [Theory]
    [MemberData(nameof(KeptMeshes))]
    public void A_mesh_that_gains_nothing_from_it_keeps_its_corners_as_they_were(string name)
    {
        var mesh = name == "plane" ? Plane() : SmoothFan();
        var corners = new MeshCorners();

        Assert.True(corners.Build(mesh));

        Assert.False(corners.Flat);
        var n = MeshCorners.CornerCount(mesh);
        var distinct = Enumerable.Range(0, n).Select(k => MeshCorners.CornerAt(mesh, k)).Distinct().Count();
        Assert.Equal(distinct, corners.Vertices.Count);
        for (var k = 0; k < n; k++)
        {
            Assert.Equal(MeshCorners.CornerAt(mesh, k), corners.Vertices[corners.Indices[k]]);
        }
    }
}
