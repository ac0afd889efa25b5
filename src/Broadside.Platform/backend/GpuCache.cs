using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Broadside.Platform.Log;
using Broadside.Platform.Render;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>
/// GPU copies of CPU meshes and textures, made on first draw. Every upload has exactly one unload: meshes
/// when their last renderer goes, textures when unused for a while, everything at <see cref="Dispose"/>.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const long TextureIdleFrames = 600;

    /// <summary>Grid cells across a mesh's bounding sphere for each coarse level, finest first.</summary>
    public static readonly float[] CellsAcross = { 28f, 14f, 7f };

    private readonly EngineLog _log;
    private readonly Dictionary<MeshData, (Mesh Mesh, Vector4 Sphere, float MinAlpha)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshData, Coarse[]> _coarse = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshData> _badMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextureData, (Texture2D Texture, long LastUsed, float MinAlpha)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextureData> _idle = new();

    public GpuCache(EngineLog log) => _log = log;

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    /// <summary>Uploads made so far, and unloads; equal after <see cref="Dispose"/>.</summary>
    public int Uploads { get; private set; }

    public int Unloads { get; private set; }

    /// <summary>The GPU mesh of <paramref name="data"/>, uploading it on first use; false for an unusable mesh.</summary>
    public bool TryGetMesh(MeshData data, out Mesh mesh) => TryGetMesh(data, out mesh, out _);

    /// <summary>Also gives the mesh's bounding sphere in its own space (centre xyz, radius w).</summary>
    public bool TryGetMesh(MeshData data, out Mesh mesh, out Vector4 sphere)
    {
        if (_meshes.TryGetValue(data, out var entry))
        {
            mesh = entry.Mesh;
            sphere = entry.Sphere;
            return true;
        }

        sphere = default;
        mesh = default;

        if (_badMeshes.Contains(data))
        {
            return false;
        }

        var problem = Check(data);
        if (problem is not null)
        {
            _badMeshes.Add(data);
            _log.Error($"mesh '{data.Name}' cannot be drawn: {problem}");
            return false;
        }

        mesh = Upload(data);
        var (min, max) = data.Bounds();
        var centre = (min + max) * 0.5f;
        var radius = 0f;
        foreach (var p in data.Positions)
        {
            radius = float.Max(radius, Vector3.Distance(p, centre));
        }

        sphere = new Vector4(centre, radius);
        var minAlpha = 1f;
        foreach (var c in data.Colors)
        {
            minAlpha = float.Min(minAlpha, ToColor(c).A / 255f);
        }

        _meshes.Add(data, (mesh, sphere, minAlpha));
        Uploads++;
        return true;
    }

    /// <summary>
    /// The coarse stand-in of an uploaded mesh at <paramref name="level"/> (an index of <see cref="CellsAcross"/>)
    /// or, where that level would leave nothing or save too little, the next finer one that exists; each is
    /// made and uploaded on first use. False when no level is worth drawing instead of the mesh itself.
    /// </summary>
    public bool TryGetCoarse(MeshData data, float radius, int level, out Mesh coarse)
    {
        ref var levels = ref CollectionsMarshal.GetValueRefOrAddDefault(_coarse, data, out _);
        levels ??= new Coarse[CellsAcross.Length];
        for (var i = level; i >= 0; i--)
        {
            ref var slot = ref levels[i];
            if (slot.State == CoarseState.Untried)
            {
                var simple = MeshSimplifier.Cluster(data, 2f * radius / CellsAcross[i]);
                slot.State = simple is null ? CoarseState.None : CoarseState.Made;
                if (simple is not null)
                {
                    slot.Mesh = Upload(simple);
                    Uploads++;
                }
            }

            if (slot.State == CoarseState.Made)
            {
                coarse = slot.Mesh;
                return true;
            }
        }

        coarse = default;
        return false;
    }

    /// <summary>Frees the GPU copy of a mesh no renderer uses any more, and of its coarse stand-in.</summary>
    public void Release(MeshData data)
    {
        _badMeshes.Remove(data);
        if (_meshes.Remove(data, out var entry))
        {
            Raylib.UnloadMesh(entry.Mesh);
            Unloads++;
        }

        if (_coarse.Remove(data, out var levels))
        {
            Unload(levels);
        }
    }

    public Texture2D GetTexture(TextureData data, long frame)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_textures, data, out var exists);
        if (!exists)
        {
            slot.Texture = Upload(data);
            slot.MinAlpha = 1f;
            foreach (var p in data.Pixels)
            {
                slot.MinAlpha = float.Min(slot.MinAlpha, ToColor(p).A / 255f);
            }

            Uploads++;
        }

        slot.LastUsed = frame;
        return slot.Texture;
    }

    /// <summary>The lowest vertex alpha of an uploaded mesh (one when not uploaded).</summary>
    public float MinAlpha(MeshData data) => _meshes.TryGetValue(data, out var entry) ? entry.MinAlpha : 1f;

    /// <summary>The lowest texel alpha of an uploaded texture (one when not uploaded).</summary>
    public float MinAlpha(TextureData data) => _textures.TryGetValue(data, out var entry) ? entry.MinAlpha : 1f;

    /// <summary>Frees textures not drawn for a while (a scene that made its own pictures has gone).</summary>
    public void SweepTextures(long frame)
    {
        foreach (var (data, entry) in _textures)
        {
            if (frame - entry.LastUsed > TextureIdleFrames)
            {
                _idle.Add(data);
            }
        }

        for (var i = 0; i < _idle.Count; i++)
        {
            if (_textures.Remove(_idle[i], out var entry))
            {
                Raylib.UnloadTexture(entry.Texture);
                Unloads++;
            }
        }

        _idle.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
        {
            Raylib.UnloadMesh(entry.Mesh);
            Unloads++;
        }

        _meshes.Clear();
        foreach (var levels in _coarse.Values)
        {
            Unload(levels);
        }

        _coarse.Clear();
        foreach (var entry in _textures.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
            Unloads++;
        }

        _textures.Clear();
    }

    private void Unload(Coarse[] levels)
    {
        foreach (var level in levels)
        {
            if (level.State == CoarseState.Made)
            {
                Raylib.UnloadMesh(level.Mesh);
                Unloads++;
            }
        }
    }

    private static string? Check(MeshData data)
    {
        var n = data.Positions.Count;
        if (n == 0)
        {
            return "it has no vertices";
        }

        if (data.Indices.Count == 0 && n % 3 != 0)
        {
            return $"{n} vertices without indices do not make whole triangles";
        }

        if (data.Indices.Count % 3 != 0)
        {
            return $"{data.Indices.Count} indices do not make whole triangles";
        }

        foreach (var i in data.Indices)
        {
            if (i >= n)
            {
                return $"index {i} is past the last of {n} vertices";
            }
        }

        return null;
    }

    private static Mesh Upload(MeshData data)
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
            colors[i] = i < data.Colors.Count ? ToColor(data.Colors[i]) : Color.White;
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

    private static Texture2D Upload(TextureData data)
    {
        var count = data.Width * data.Height;
        var pixels = (Color*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Color));
        try
        {
            for (var i = 0; i < count; i++)
            {
                pixels[i] = ToColor(data.Pixels[i]);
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color ToColor(ColorF c) => new(c.R8, c.G8, c.B8, c.A8);

    private enum CoarseState : byte
    {
        Untried,
        None,
        Made,
    }

    private struct Coarse
    {
        public Mesh Mesh;
        public CoarseState State;
    }
}
