using System.Numerics;
using System.Runtime.InteropServices;
using Broadside.Platform.Render;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>The GPU cache's uploads and unloads through the window's graphics library (the window must be open).</summary>
internal sealed unsafe class WindowGpuDevice : IGpuDevice
{
    public Mesh UploadMesh(MeshData data)
    {
        var n = data.Positions.Count;
        var triangles = data.Indices.Count > 0 ? data.Indices.Count / 3 : n / 3;
        var mesh = new Mesh(n, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        CollectionsMarshal.AsSpan(data.Positions).CopyTo(mesh.VerticesAs<Vector3>());

        // Missing normals, colours or texture coordinates get neutral values rather than garbage.
        var normals = mesh.NormalsAs<Vector3>();
        normals.Fill(Axes.Up);
        CollectionsMarshal.AsSpan(data.Normals)[..Math.Min(n, data.Normals.Count)].CopyTo(normals);
        var colors = mesh.ColorsAs<Color>();
        for (var i = 0; i < n; i++)
        {
            colors[i] = i < data.Colors.Count ? GpuCache.ToColor(data.Colors[i]) : Color.White;
        }

        var uv = mesh.TexCoordsAs<Vector2>();
        uv.Clear();
        CollectionsMarshal.AsSpan(data.TexCoords)[..Math.Min(n, data.TexCoords.Count)].CopyTo(uv);
        if (data.Indices.Count > 0)
        {
            mesh.AllocIndices();
            CollectionsMarshal.AsSpan(data.Indices).CopyTo(mesh.IndicesAs<ushort>());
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
