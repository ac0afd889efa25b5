using System.Numerics;
using System.Runtime.InteropServices;
using Broadside.Platform.Render;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>The GPU cache's uploads and unloads through the window's graphics library (the window must be open).</summary>
internal sealed unsafe class WindowGpuDevice : IGpuDevice
{
    private readonly Dictionary<(Vector3, Vector3, Color, Vector2), int> _weld = new();
    private readonly List<(Vector3 Position, Vector3 Normal, Color Color, Vector2 Uv)> _corners = new();
    private readonly List<int> _order = new();

    public Mesh UploadMesh(MeshData data) => UploadWelded(data);

    /// <summary>
    /// A mesh uploaded with its identical corners shared through indices, whether its triangles came loose or
    /// indexed with a vertex of their own each (the flat-shaded art): the software rasteriser shades each vertex
    /// once on the drawing thread, so a flat-shaded quad costs four vertices, not six.
    /// </summary>
    private Mesh UploadWelded(MeshData data)
    {
        var indexed = data.Indices.Count > 0;
        var n = indexed ? data.Indices.Count : data.Positions.Count - (data.Positions.Count % 3);
        _weld.Clear();
        _corners.Clear();
        _order.Clear();
        for (var k = 0; k < n; k++)
        {
            var i = indexed ? data.Indices[k] : k;
            var corner = (
                data.Positions[i],
                i < data.Normals.Count ? data.Normals[i] : Axes.Up,
                i < data.Colors.Count ? GpuCache.ToColor(data.Colors[i]) : Color.White,
                i < data.TexCoords.Count ? data.TexCoords[i] : Vector2.Zero);
            if (!_weld.TryGetValue(corner, out var at))
            {
                at = _corners.Count;
                _weld.Add(corner, at);
                _corners.Add(corner);
            }

            _order.Add(at);
        }

        if (_corners.Count > ushort.MaxValue)
        {
            // Only loose triangles get here: an indexed mesh has no more corners than its 16-bit vertices.
            return UploadLoose(data, n);
        }

        var mesh = new Mesh(_corners.Count, n / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (var i = 0; i < _corners.Count; i++)
        {
            (positions[i], normals[i], colors[i], uv[i]) = _corners[i];
        }

        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < n; i++)
        {
            indices[i] = (ushort)_order[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Loose triangles as they are (more distinct corners than indices can reach).</summary>
    private static Mesh UploadLoose(MeshData data, int n)
    {
        var mesh = new Mesh(n, n / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (var i = 0; i < n; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = i < data.Normals.Count ? data.Normals[i] : Axes.Up;
            colors[i] = i < data.Colors.Count ? GpuCache.ToColor(data.Colors[i]) : Color.White;
            uv[i] = i < data.TexCoords.Count ? data.TexCoords[i] : Vector2.Zero;
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public Texture2D UploadTexture(TextureData data)
    {
        var count = data.Width * data.Height;
        var pixels = (Color*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Color));
        try
        {
            for (var i = 0; i < count; i++)
            {
                pixels[i] = GpuCache.ToColor(data.Pixels[i]);
            }

            var image = new Image
            {
                Data = pixels,
                Width = data.Width,
                Height = data.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            if (data.Smooth)
            {
                // Mipmaps keep a repeated texture from shimmering toward the horizon.
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Point);
            }
            return texture;
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    public void UnloadMesh(Mesh mesh) => Raylib.UnloadMesh(mesh);

    public void UnloadTexture(Texture2D texture) => Raylib.UnloadTexture(texture);
}
