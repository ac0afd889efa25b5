using System.Numerics;
using Broadside.Platform.Render;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>
/// The vertices and indices a mesh is uploaded with, built without a window. The software rasteriser shades
/// each vertex on the drawing thread, so the fewer distinct vertices the better:
/// <list type="bullet">
/// <item>A flat mesh (every triangle's three corners share one normal and one colour) shares corners between
/// faces by position and texture coordinate and carries each face's normal and colour on the face's provoking
/// vertex, its last (the graphics library's default), for shaders whose light and colour do not interpolate.
/// Each vertex is the provoking one of at most one face; a face that finds none of its corners free gets a
/// duplicate of its last corner. A closed mesh has about twice as many faces as positions, so this comes to
/// about one vertex a face instead of the two to three of corners shared only inside a face.</item>
/// <item>Any other mesh shares only its identical corners (same position, normal, colour and texture coordinate),
/// and so does a flat one that this already leaves with fewer vertices (a sea tile: one plane of one colour).</item>
/// </list>
/// Vertices are numbered in the order the triangles first use them, which keeps a shared corner's uses close
/// together for the rasteriser's vertex cache. Buffers are kept between builds.
/// </summary>
internal sealed class MeshCorners
{
    private readonly Dictionary<Corner, int> _weld = new();
    private readonly Dictionary<(Vector3, Vector2), int> _spots = new();
    private readonly List<Corner> _vertices = new();
    private readonly List<int> _indices = new();
    private readonly List<Corner> _draft = new();
    private readonly List<int> _draftIndices = new();
    private readonly List<int> _spotOf = new();
    private readonly List<int> _wanted = new();
    private readonly List<int> _owner = new();
    private readonly List<int> _faceSpot = new();
    private readonly List<int> _renumber = new();

    /// <summary>The vertices of the last build, numbered in the order the triangles first use them.</summary>
    public IReadOnlyList<Corner> Vertices => _vertices;

    /// <summary>The last build's triangles as index triples into <see cref="Vertices"/>, front faces as in the mesh.</summary>
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Whether the last build carries each face's normal and colour on its last vertex alone.</summary>
    public bool Flat { get; private set; }

    /// <summary>
    /// Builds the upload of a checked mesh (see the class remarks); false when even sharing identical corners
    /// leaves more vertices than 16-bit indices reach (only loose triangles can), and the mesh goes up as it is.
    /// </summary>
    public bool Build(MeshData data)
    {
        var n = CornerCount(data);
        Flat = IsFlat(data, n) && BuildFlat(data, n) && _draft.Count < DistinctCorners(data, n);
        if (!Flat && !BuildWelded(data, n))
        {
            return false;
        }

        Renumber();
        return true;
    }

    /// <summary>Triangle corners of a mesh: its indices, or its vertices in threes when it has none.</summary>
    public static int CornerCount(MeshData data) => data.Indices.Count > 0 ? data.Indices.Count : data.Positions.Count - (data.Positions.Count % 3);

    /// <summary>The vertex of a mesh at triangle corner <paramref name="k"/> as uploaded (missing parts: up, white, zero).</summary>
    public static Corner CornerAt(MeshData data, int k)
    {
        var i = data.Indices.Count > 0 ? data.Indices[k] : k;
        return new Corner(
            data.Positions[i],
            i < data.Normals.Count ? data.Normals[i] : Axes.Up,
            i < data.Colors.Count ? GpuCache.ToColor(data.Colors[i]) : Color.White,
            i < data.TexCoords.Count ? data.TexCoords[i] : Vector2.Zero);
    }

    /// <summary>Whether every triangle's corners carry the same normal and the same colour as uploaded.</summary>
    public static bool IsFlat(MeshData data, int n)
    {
        for (var k = 0; k < n; k += 3)
        {
            var a = CornerAt(data, k);
            var b = CornerAt(data, k + 1);
            var c = CornerAt(data, k + 2);
            if (a.Normal != b.Normal || a.Normal != c.Normal || !Same(a.Color, b.Color) || !Same(a.Color, c.Color))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private bool BuildWelded(MeshData data, int n)
    {
        _weld.Clear();
        _draft.Clear();
        _draftIndices.Clear();
        for (var k = 0; k < n; k++)
        {
            var c = CornerAt(data, k);
            if (!_weld.TryGetValue(c, out var at))
            {
                at = _draft.Count;
                _weld.Add(c, at);
                _draft.Add(c);
            }

            _draftIndices.Add(at);
        }

        return _draft.Count <= ushort.MaxValue;
    }

    // Identical corners counted once: what sharing only those leaves. A flat mesh whose faces all lie in one
    // plane of one colour (a sea tile) shares every corner that way, better than one vertex a face.
    private int DistinctCorners(MeshData data, int n)
    {
        _weld.Clear();
        for (var k = 0; k < n; k++)
        {
            _weld.TryAdd(CornerAt(data, k), 0);
        }

        return _weld.Count;
    }

    private bool BuildFlat(MeshData data, int n)
    {
        // Spots: the distinct positions with texture coordinates; each is one shared vertex.
        _spots.Clear();
        _draft.Clear();
        _spotOf.Clear();
        _wanted.Clear();
        _owner.Clear();
        for (var k = 0; k < n; k++)
        {
            var c = CornerAt(data, k);
            if (!_spots.TryGetValue((c.Position, c.Uv), out var spot))
            {
                spot = _draft.Count;
                _spots.Add((c.Position, c.Uv), spot);
                _draft.Add(c);
                _wanted.Add(0);
                _owner.Add(-1);
            }

            _spotOf.Add(spot);
        }

        // How many faces touch each spot: a spot few faces want is the one to give away first.
        for (var k = 0; k < n; k += 3)
        {
            Want(k, 1);
        }

        _faceSpot.Clear();
        for (var k = 0; k < n; k += 3)
        {
            Want(k, -1);
            var pick = -1;
            for (var j = k; j < k + 3; j++)
            {
                var s = _spotOf[j];
                if (_owner[s] < 0 && (pick < 0 || _wanted[s] < _wanted[pick]))
                {
                    pick = s;
                }
            }

            _faceSpot.Add(pick);
            if (pick >= 0)
            {
                _owner[pick] = k / 3;
            }
        }

        _draftIndices.Clear();
        for (var f = 0; f < _faceSpot.Count; f++)
        {
            var k = 3 * f;
            var face = CornerAt(data, k);
            var own = _faceSpot[f];
            int a = _spotOf[k], b = _spotOf[k + 1], last = _spotOf[k + 2];
            if (own < 0)
            {
                // No corner free: the face's own copy of its last corner.
                last = _draft.Count;
                _draft.Add(_draft[_spotOf[k + 2]] with { Normal = face.Normal, Color = face.Color });
            }
            else
            {
                // Rotated so the face's own corner comes last; the winding stays.
                while (last != own)
                {
                    (a, b, last) = (b, last, a);
                }

                _draft[own] = _draft[own] with { Normal = face.Normal, Color = face.Color };
            }

            _draftIndices.Add(a);
            _draftIndices.Add(b);
            _draftIndices.Add(last);
        }

        return _draft.Count <= ushort.MaxValue;
    }

    // Adds delta to the wants of each distinct spot of the triangle starting at corner k.
    private void Want(int k, int delta)
    {
        int s0 = _spotOf[k], s1 = _spotOf[k + 1], s2 = _spotOf[k + 2];
        _wanted[s0] += delta;
        if (s1 != s0)
        {
            _wanted[s1] += delta;
        }

        if (s2 != s0 && s2 != s1)
        {
            _wanted[s2] += delta;
        }
    }

    private void Renumber()
    {
        _renumber.Clear();
        for (var i = 0; i < _draft.Count; i++)
        {
            _renumber.Add(-1);
        }

        _vertices.Clear();
        _indices.Clear();
        foreach (var d in _draftIndices)
        {
            if (_renumber[d] < 0)
            {
                _renumber[d] = _vertices.Count;
                _vertices.Add(_draft[d]);
            }

            _indices.Add(_renumber[d]);
        }
    }

    /// <summary>One uploaded vertex.</summary>
    internal readonly record struct Corner(Vector3 Position, Vector3 Normal, Color Color, Vector2 Uv);
}
