using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Broadside.Platform.Log;
using Broadside.Platform.Render;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>
/// GPU copies of CPU meshes and textures, made on first draw through an <see cref="IGpuDevice"/>. Every upload
/// has exactly one unload: meshes at the end of the frame their last renderer went (see <see cref="EndFrame"/>),
/// textures when unused for a while, everything at <see cref="Dispose"/>. So repeated scene loads hold what one
/// load holds.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private const long TextureIdleFrames = 600;
    private const long SweepEveryFrames = 120;

    /// <summary>Grid cells across a mesh's bounding sphere for each coarse level, finest first.</summary>
    public static readonly float[] CellsAcross = { 28f, 14f, 7f };

    private readonly EngineLog _log;
    private readonly IGpuDevice _device;
    private readonly Dictionary<MeshData, (Mesh Mesh, Vector4 Sphere, float MinAlpha, bool Flat)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshData, Coarse[]> _coarse = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshData> _badMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextureData, (Texture2D Texture, long LastUsed, float MinAlpha)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextureData> _idle = new();
    private readonly List<MeshData> _unused = new();

    private RenderWorld? _world;

    /// <summary>A cache uploading through <paramref name="device"/> (the window's graphics library when null).</summary>
    public GpuCache(EngineLog log, IGpuDevice? device = null)
    {
        _log = log;
        _device = device ?? new WindowGpuDevice();
    }

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    /// <summary>Uploads made so far, and unloads; equal after <see cref="Dispose"/>.</summary>
    public int Uploads { get; private set; }

    public int Unloads { get; private set; }

    /// <summary>The GPU mesh of <paramref name="data"/>, uploading it on first use; false for an unusable mesh.</summary>
    public bool TryGetMesh(MeshData data, out Mesh mesh) => TryGetMesh(data, out mesh, out _, out _);

    /// <summary>
    /// Also gives the mesh's bounding sphere in its own space (centre xyz, radius w) and whether it went up flat
    /// (to be drawn with light and colour that do not interpolate, see <see cref="MeshCorners"/>).
    /// </summary>
    public bool TryGetMesh(MeshData data, out Mesh mesh, out Vector4 sphere, out bool flat)
    {
        if (_meshes.TryGetValue(data, out var entry))
        {
            mesh = entry.Mesh;
            sphere = entry.Sphere;
            flat = entry.Flat;
            return true;
        }

        sphere = default;
        mesh = default;
        flat = false;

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

        mesh = _device.UploadMesh(data, out flat);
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

        _meshes.Add(data, (mesh, sphere, minAlpha, flat));
        Uploads++;

        // The coarse stand-ins are made with the mesh, so a ship sailing off into the distance mid-battle
        // does not build one (and allocate) in the frame it first needs it.
        for (var level = 0; level < CellsAcross.Length; level++)
        {
            TryGetCoarse(data, radius, level, out _, out _);
        }

        return true;
    }

    /// <summary>
    /// The coarse stand-in of an uploaded mesh at <paramref name="level"/> (an index of <see cref="CellsAcross"/>)
    /// or, where that level would leave nothing or save too little, the next finer one that exists; each is
    /// made and uploaded on first use. False when no level is worth drawing instead of the mesh itself.
    /// <paramref name="flat"/> as for <see cref="TryGetMesh(MeshData, out Mesh, out Vector4, out bool)"/>.
    /// </summary>
    public bool TryGetCoarse(MeshData data, float radius, int level, out Mesh coarse, out bool flat)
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
                    slot.Mesh = _device.UploadMesh(simple, out slot.Flat);
                    Uploads++;
                }
            }

            if (slot.State == CoarseState.Made)
            {
                coarse = slot.Mesh;
                flat = slot.Flat;
                return true;
            }
        }

        coarse = default;
        flat = false;
        return false;
    }

    /// <summary>Frees the GPU copy of a mesh no renderer uses any more, and of its coarse stand-in.</summary>
    public void Release(MeshData data)
    {
        _badMeshes.Remove(data);
        if (_meshes.Remove(data, out var entry))
        {
            _device.UnloadMesh(entry.Mesh);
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
            slot.Texture = _device.UploadTexture(data);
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
    private void SweepTextures(long frame)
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
                _device.UnloadTexture(entry.Texture);
                Unloads++;
            }
        }

        _idle.Clear();
    }

    /// <summary>
    /// The end of a drawn frame of <paramref name="world"/>: frees the GPU copies of meshes that lost their last
    /// renderer (the world keeps them for this cache from its first frame on) and, now and then, idle textures.
    /// </summary>
    public void EndFrame(RenderWorld world, long frame)
    {
        if (!ReferenceEquals(world, _world))
        {
            if (_world is not null)
            {
                _world.CollectsUnusedMeshes = false;
            }

            world.CollectsUnusedMeshes = true;
            _world = world;
        }

        world.DrainUnusedMeshes(_unused);
        for (var i = 0; i < _unused.Count; i++)
        {
            Release(_unused[i]);
        }

        _unused.Clear();
        if (frame % SweepEveryFrames == 0)
        {
            SweepTextures(frame);
        }
    }

    public void Dispose()
    {
        if (_world is not null)
        {
            _world.CollectsUnusedMeshes = false;
            _world = null;
        }

        foreach (var entry in _meshes.Values)
        {
            _device.UnloadMesh(entry.Mesh);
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
            _device.UnloadTexture(entry.Texture);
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
                _device.UnloadMesh(level.Mesh);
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
        public bool Flat;
    }
}
