using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;

namespace Broadside.Tests.Platform.Render;

public sealed class MeshSimplifierTests
{
    // A flat-shaded ball of (segments)² quads, radius 1, its top half red and its bottom half blue.
    private static MeshData Ball(int segments)
    {
        var m = new MeshData("Ball");
        // The first angle runs from the top pole at y 1 to the bottom pole at y -1 and the second
        // goes once round. At the poles a whole row of points falls together, so the quads there
        // contain a triangle without area.
        Vector3 At(int i, int j)
        {
            var theta = float.Pi * i / segments;
            var phi = 2f * float.Pi * j / segments;
            return new Vector3(float.Sin(theta) * float.Cos(phi), float.Cos(theta), float.Sin(theta) * float.Sin(phi));
        }

        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var colour = i < segments / 2 ? new ColorF(1f, 0f, 0f) : new ColorF(0f, 0f, 1f);
                m.AddFlatQuad(At(i, j), At(i, j + 1), At(i + 1, j + 1), At(i + 1, j), colour);
            }
        }

        return m;
    }

    // Triangles of some area whose face turns toward the centre.
    private static int Inward(MeshData m)
    {
        var inward = 0;
        // Vertices are read in threes without the index list, which relies on each triangle having
        // its own three in order, as flat shading needs.
        for (var i = 0; i < m.VertexCount; i += 3)
        {
            var (a, b, c) = (m.Positions[i], m.Positions[i + 1], m.Positions[i + 2]);
            var face = Vector3.Cross(b - a, c - a);
            // Triangles without area have no facing and are skipped. The sum of the corners is
            // three times the triangle's centre, which is enough because only the sign counts for
            // a ball around the origin.
            if (face.Length() > 1e-5f && Vector3.Dot(face, a + b + c) <= 0f)
            {
                inward++;
            }
        }

        return inward;
    }

    [Fact]
    public void A_detailed_mesh_seen_from_afar_keeps_its_shape_and_colours_with_far_fewer_triangles()
    {
        var ball = Ball(32);
        var coarse = MeshSimplifier.Cluster(ball, 2f / 8f);

        Assert.NotNull(coarse);
        Assert.InRange(coarse.TriangleCount, 20, ball.TriangleCount / 3);
        Assert.Equal(coarse.VertexCount, coarse.Normals.Count);
        Assert.Equal(coarse.VertexCount, coarse.Colors.Count);
        var (min, max) = ball.Bounds();
        var (cmin, cmax) = coarse.Bounds();
        Assert.True(Vector3.Distance(min, cmin) < 0.3f && Vector3.Distance(max, cmax) < 0.3f, $"bounds {cmin}..{cmax}");
        foreach (var p in coarse.Positions)
        {
            // Merging points of a curved surface can pull them inward but must not push them
            // outside the radius of 1, apart from rounding.
            Assert.InRange(p.Length(), 0.6f, 1.0001f);
        }

        // Red stays above the middle, blue below, and the light falls on the outside.
        Assert.Equal(0, Inward(ball));
        Assert.Equal(0, Inward(coarse));
        for (var i = 0; i < coarse.VertexCount; i += 3)
        {
            var centre = (coarse.Positions[i] + coarse.Positions[i + 1] + coarse.Positions[i + 2]) / 3f;
            // Cells can straddle the line between the colours, so each colour may reach 0.3 past
            // the middle.
            Assert.True(coarse.Colors[i].R > 0.5f ? centre.Y > -0.3f : centre.Y < 0.3f, $"{coarse.Colors[i]} at {centre}");
        }
    }

    [Fact]
    public void The_same_mesh_and_cell_size_give_the_same_stand_in()
    {
        // Each call gets a newly built ball, so equal results must come from the mesh's content
        // and not from reusing an earlier answer.
        var a = MeshSimplifier.Cluster(Ball(24), 0.3f)!;
        var b = MeshSimplifier.Cluster(Ball(24), 0.3f)!;

        Assert.Equal(a.Positions, b.Positions);
        Assert.Equal(a.Indices, b.Indices);
    }

    /// <summary>
    /// Zero and not-a-number are not usable cell sizes; they must give null like the other rows,
    /// not an exception or an endless grid.
    /// </summary>
    [Theory]
    [InlineData(1f / 64f)] // cells far smaller than the triangles: nothing merges, not worth drawing instead
    [InlineData(10f)] // one cell holds everything: nothing is left
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void No_stand_in_when_it_would_save_too_little_or_leave_nothing(float cell)
    {
        Assert.Null(MeshSimplifier.Cluster(Ball(8), cell));
    }

    [Fact]
    public void An_empty_mesh_has_no_stand_in()
    {
        Assert.Null(MeshSimplifier.Cluster(new MeshData("Empty"), 1f));
    }
}
