using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Render;

/// <summary>
/// What the 3D scene holds for drawing, kept per runtime: the renderers, particle emitters, cameras, lights
/// and atmosphere that are switched on, the window's size, and how many renderers use each mesh. Pure data and
/// maths, so the headless host has it too; only the window's render system reads it to draw.
/// Also the runtime's <see cref="ICameraProjector"/>.
/// </summary>
public sealed class RenderWorld : ICameraProjector
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Atmosphere> _atmospheres = new();
    private readonly Dictionary<MeshData, int> _meshUsers = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _unusedMeshes = new();
    private bool _collectsUnused;

    // Room asked for by emitters built ahead for the current scene (pools of effects), beyond those switched on.
    private int _emitterRoom;
    private int _emitterRoomScene = -1;

    private RenderWorld(GameRuntime runtime) => Runtime = runtime;

    /// <summary>The reference window size, used until a window reports its own.</summary>
    public static readonly Vector2 DefaultViewport = new(1280f, 720f);

    /// <summary>The runtime this world belongs to.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>Window size in pixels; the window host keeps it current.</summary>
    public Vector2 Viewport { get; set; } = DefaultViewport;

    /// <summary>Renderers switched on, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Particle emitters switched on.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>The camera the scene is drawn through: the last main camera switched on that is still on.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = _cameras.Count - 1; i >= 0; i--)
            {
                if (_cameras[i].IsMain)
                {
                    return _cameras[i];
                }
            }

            return null;
        }
    }

    /// <summary>The sun: the first light switched on, or null for the default light.</summary>
    public Light? Sun => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>The first atmosphere switched on, or null for the default sky and fog.</summary>
    public Atmosphere? Atmosphere => _atmospheres.Count > 0 ? _atmospheres[0] : null;

    /// <summary>The world of <paramref name="runtime"/>, made and registered on first use.</summary>
    public static RenderWorld Of(GameRuntime runtime)
    {
        var world = runtime.GetService<RenderWorld>();
        if (world is null)
        {
            world = new RenderWorld(runtime);
            runtime.SetService(world);
            runtime.SetService<ICameraProjector>(world);
        }

        return world;
    }

    /// <summary>Projects through the main camera; false with no camera or a point behind it.</summary>
    public bool TryProject(Vector3 world, out Vector2 windowPosition)
    {
        var camera = MainCamera;
        if (camera is null)
        {
            windowPosition = default;
            return false;
        }

        return camera.TryWorldToWindow(world, out windowPosition);
    }

    /// <summary>
    /// Whether meshes that lose their last renderer are kept for <see cref="DrainUnusedMeshes"/>: the window's
    /// GPU cache turns this on and drains them every frame. Off (headless, and once the window closes) nothing is
    /// kept, so a mesh no renderer uses is garbage at once. Turning it off forgets what was waiting.
    /// </summary>
    internal bool CollectsUnusedMeshes
    {
        get => _collectsUnused;
        set
        {
            _collectsUnused = value;
            if (!value)
            {
                _unusedMeshes.Clear();
            }
        }
    }

    /// <summary>Number of live renderers that use <paramref name="mesh"/>.</summary>
    public int MeshUsers(MeshData mesh) => _meshUsers.TryGetValue(mesh, out var n) ? n : 0;

    internal void AddRenderer(MeshRenderer r)
    {
        if (r.DrawIndex >= 0)
        {
            return;
        }

        r.DrawIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        var i = r.DrawIndex;
        if (i < 0)
        {
            return;
        }

        var last = _renderers.Count - 1;
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i].DrawIndex = i;
        }

        _renderers.RemoveAt(last);
        r.DrawIndex = -1;
    }

    internal void RetainMesh(MeshData? mesh)
    {
        if (mesh is null)
        {
            return;
        }

        _meshUsers[mesh] = MeshUsers(mesh) + 1;
    }

    internal void ReleaseMesh(MeshData? mesh)
    {
        if (mesh is null || !_meshUsers.TryGetValue(mesh, out var n))
        {
            return;
        }

        if (n <= 1)
        {
            _meshUsers.Remove(mesh);
            if (_collectsUnused)
            {
                _unusedMeshes.Add(mesh);
            }
        }
        else
        {
            _meshUsers[mesh] = n - 1;
        }
    }

    /// <summary>Hands over the meshes that lost their last renderer since the last call (and were not taken up again).</summary>
    internal void DrainUnusedMeshes(List<MeshData> into)
    {
        for (var i = 0; i < _unusedMeshes.Count; i++)
        {
            if (!_meshUsers.ContainsKey(_unusedMeshes[i]))
            {
                into.Add(_unusedMeshes[i]);
            }
        }

        _unusedMeshes.Clear();
    }

    internal void AddEmitter(ParticleEmitter e) => AddOnce(_emitters, e);

    /// <summary>
    /// Makes room for <paramref name="more"/> emitters switched on at once, on top of those already asked for in this
    /// scene: a pool of effects built ahead then grows no list the first time all of them play.
    /// </summary>
    internal void ReserveEmitters(int more)
    {
        if (_emitterRoomScene != Runtime.SceneLoads)
        {
            _emitterRoomScene = Runtime.SceneLoads;
            _emitterRoom = 0;
        }

        _emitterRoom += more;
        _emitters.EnsureCapacity(_emitters.Count + _emitterRoom);
    }

    internal void RemoveEmitter(ParticleEmitter e) => _emitters.Remove(e);

    internal void AddCamera(Camera c) => AddOnce(_cameras, c);

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddLight(Light l) => AddOnce(_lights, l);

    internal void RemoveLight(Light l) => _lights.Remove(l);

    internal void AddAtmosphere(Atmosphere a) => AddOnce(_atmospheres, a);

    internal void RemoveAtmosphere(Atmosphere a) => _atmospheres.Remove(a);

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
