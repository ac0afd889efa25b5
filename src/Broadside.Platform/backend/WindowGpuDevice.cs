/*
 * Copies mesh and texture data into native memory, uploads it to the GPU and hands back the
 * handles. A mesh goes first to a corner builder kept for the life of the device; if that succeeds
 * it is uploaded with indices, otherwise as loose triangles. The builder's lists are read straight
 * after each build, so mesh uploads on one device must not overlap. A handle stays valid until it
 * is passed to the matching unload method.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Broadside.Platform.Render;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>The GPU cache's uploads and unloads through the window's graphics library (the window must be open).</summary>
internal sealed unsafe class WindowGpuDevice : IGpuDevice
{
    private readonly MeshCorners _corners = new();

    /// <summary>
    /// Uploads the mesh's shared corners through indices (see <see cref="MeshCorners"/>): the software rasteriser
    /// shades each vertex once on the drawing thread, so a flat-shaded hull costs about one vertex a face.
    /// </summary>
    public Mesh UploadMesh(MeshData data, out bool flat)
    {
        // Set before the build so that the loose path reports false; only an indexed mesh takes
        // the builder's answer.
        flat = false;
        if (!_corners.Build(data))
        {
            return UploadLoose(data, MeshCorners.CornerCount(data));
        }

        flat = _corners.Flat;
        var vertices = _corners.Vertices;
        var order = _corners.Indices;
        // Three indices make one triangle: a quad with 4 shared corners and 6 indices gives 4
        // vertices and 2 triangles.
        var mesh = new Mesh(vertices.Count, order.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (var i = 0; i < vertices.Count; i++)
        {
            (positions[i], normals[i], colors[i], uv[i]) = vertices[i];
        }

        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < order.Count; i++)
        {
            // The cast drops higher bits without an error, so it relies on a successful build
            // keeping each index at 65535 or below.
            indices[i] = (ushort)order[i];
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
            // Positions must hold n entries, but the other lists may be short or empty: missing
            // normals point up, missing colours are white and missing texture coordinates are
            // zero.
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
            // The upload reads the pixels during this call, so the buffer can be freed afterwards.
            // The image is not unloaded through the library, because its memory was allocated
            // here.
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            if (data.Smooth)
            {
                // Mipmaps keep a repeated texture from shimmering toward the horizon.
                Raylib.GenTextureMipmaps(ref texture);
                // Trilinear filtering blends between mipmap levels, so they have to be generated
                // first.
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
