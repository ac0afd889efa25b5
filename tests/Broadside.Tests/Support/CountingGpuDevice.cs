using Broadside.Platform.Backend;
using Broadside.Platform.Render;
using Raylib_cs;

namespace Broadside.Tests.Support;

/// <summary>A GPU device that hands out handles and counts what is uploaded and not yet unloaded; no window needed.</summary>
internal sealed class CountingGpuDevice : IGpuDevice
{
    private uint _next;

    public int LiveMeshes { get; private set; }

    public int LiveTextures { get; private set; }

    public Mesh UploadMesh(MeshData data, out bool flat)
    {
        flat = false;
        LiveMeshes++;
        return new Mesh { VaoId = ++_next, VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
    }

    public void UnloadMesh(Mesh mesh) => LiveMeshes--;

    public Texture2D UploadTexture(TextureData data)
    {
        LiveTextures++;
        return new Texture2D { Id = ++_next, Width = data.Width, Height = data.Height, Mipmaps = 1 };
    }

    public void UnloadTexture(Texture2D texture) => LiveTextures--;
}
