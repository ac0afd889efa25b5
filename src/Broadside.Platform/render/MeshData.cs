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
}
