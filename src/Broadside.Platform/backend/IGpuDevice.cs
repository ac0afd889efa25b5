using Broadside.Platform.Render;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>
/// The uploads and unloads the GPU cache makes, each upload paired with one unload. The window's device calls the
/// graphics library; a test hands the cache one that only counts, so what the cache holds is checked headless.
/// </summary>
internal interface IGpuDevice
{
    /// <summary>
    /// Uploads a checked mesh (every index inside its vertices) and gives its GPU copy; <paramref name="flat"/>
    /// tells whether it went up with each face's normal and colour on its last vertex alone, to be drawn with
    /// light and colour that do not interpolate (see <see cref="MeshCorners"/>).
    /// </summary>
    Mesh UploadMesh(MeshData data, out bool flat);

    /// <summary>Frees a mesh made by <see cref="UploadMesh"/>.</summary>
    void UnloadMesh(Mesh mesh);

    /// <summary>Uploads a picture and gives its texture.</summary>
    Texture2D UploadTexture(TextureData data);

    /// <summary>Frees a texture made by <see cref="UploadTexture"/>.</summary>
    void UnloadTexture(Texture2D texture);
}
