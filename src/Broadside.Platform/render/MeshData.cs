using System.Numerics;

namespace Broadside.Platform.Render;

/// <summary>
/// Triangle mesh data on the CPU: positions, normals and per-vertex colours with 16-bit indices
/// (at most 65,535 vertices), counter-clockwise front faces. Procedural art builds these; the renderer
/// uploads each once.
/// </summary>
public sealed class MeshData
{
    /// <summary>An empty mesh named <paramref name="name"/>.</summary>
    public MeshData(string name)
    {
        Name = name;
    }

    /// <summary>The mesh's name.</summary>
    public string Name { get; }

    /// <summary>Vertex positions.</summary>
    public List<Vector3> Positions { get; } = new();

    /// <summary>Vertex normals, one per position.</summary>
    public List<Vector3> Normals { get; } = new();

    /// <summary>Vertex colours, one per position.</summary>
    public List<ColorF> Colors { get; } = new();

    /// <summary>Texture coordinates; empty when the mesh is untextured.</summary>
    public List<Vector2> TexCoords { get; } = new();

    /// <summary>Triangles as index triples into the vertices.</summary>
    public List<ushort> Indices { get; } = new();

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Positions.Count;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Count / 3;

    /// <summary>Adds a vertex and returns its index.</summary>
    public ushort AddVertex(Vector3 position, Vector3 normal, ColorF color)
    {
        if (Positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException($"mesh '{Name}' exceeds {ushort.MaxValue} vertices");
        }

        Positions.Add(position);
        Normals.Add(normal);
        Colors.Add(color);
        return (ushort)(Positions.Count - 1);
    }

    /// <summary>Adds a flat-shaded triangle (its own three vertices, one face normal) for the low-poly look.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, ColorF color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Axes.Up;
        var i0 = AddVertex(a, n, color);
        var i1 = AddVertex(b, n, color);
        var i2 = AddVertex(c, n, color);
        Indices.Add(i0);
        Indices.Add(i1);
        Indices.Add(i2);
    }

    /// <summary>Adds a flat quad a-b-c-d (counter-clockwise seen from the front).</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, ColorF color)
    {
        AddFlatTriangle(a, b, c, color);
        AddFlatTriangle(a, c, d, color);
    }

    /// <summary>
    /// Adds the triangles of <paramref name="other"/> placed by <paramref name="transform"/> (normals turned
    /// with it). Missing normals, colours or texture coordinates on either side become up, white and zero.
    /// </summary>
    public void Append(MeshData other, in Matrix4x4 transform)
    {
        if (VertexCount + other.VertexCount > ushort.MaxValue)
        {
            throw new InvalidOperationException($"mesh '{Name}' with '{other.Name}' exceeds {ushort.MaxValue} vertices");
        }

        var textured = TexCoords.Count > 0 || other.TexCoords.Count > 0;
        Pad(this, textured);
        var first = VertexCount;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = 0; i < other.VertexCount; i++)
        {
            Positions.Add(Vector3.Transform(other.Positions[i], transform));
            var n = i < other.Normals.Count ? Vector3.TransformNormal(other.Normals[i], normalMatrix) : Axes.Up;
            Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Axes.Up);
            Colors.Add(i < other.Colors.Count ? other.Colors[i] : ColorF.White);
            if (textured)
            {
                TexCoords.Add(i < other.TexCoords.Count ? other.TexCoords[i] : Vector2.Zero);
            }
        }

        // A mesh without indices draws its vertices in threes; once merged both sides are indexed.
        if (Indices.Count == 0)
        {
            for (var i = 0; i < first; i++)
            {
                Indices.Add((ushort)i);
            }
        }

        if (other.Indices.Count > 0)
        {
            foreach (var index in other.Indices)
            {
                Indices.Add((ushort)(first + index));
            }
        }
        else
        {
            for (var i = 0; i < other.VertexCount; i++)
            {
                Indices.Add((ushort)(first + i));
            }
        }
    }

    /// <summary>Axis-aligned bounds of the positions.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    // Fills this mesh's missing normals, colours (and texture coordinates, when asked) up to its vertex count.
    private static void Pad(MeshData m, bool textured)
    {
        while (m.Normals.Count < m.VertexCount)
        {
            m.Normals.Add(Axes.Up);
        }

        while (m.Colors.Count < m.VertexCount)
        {
            m.Colors.Add(ColorF.White);
        }

        while (textured && m.TexCoords.Count < m.VertexCount)
        {
            m.TexCoords.Add(Vector2.Zero);
        }
    }
}
