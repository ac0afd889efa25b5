using System.Numerics;
using System.Runtime.InteropServices;
using Broadside.Platform.Log;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Raylib_cs;
using GpuMaterial = Raylib_cs.Material;

namespace Broadside.Platform.Backend;

/// <summary>
/// Draws the 3D scene in the window (render stage, order 0): clear, then through the main camera every
/// switched-on mesh renderer with the lit shader (opaque groups first, smallest first, then those that may cut
/// out under half alpha, see <see cref="LitPass"/>), the sky where nothing was drawn, then all particles as
/// billboards in one pass; then the scene is handed to the driver (<see cref="GpuSubmit"/>) before the UI. Renderers whose bounding sphere lies outside the view are skipped. Renderers that
/// share a mesh and a material's look are drawn together, one instanced draw per group (one draw each where the
/// graphics library offers no instancing). By distance: a mesh draws the coarsest stand-in whose grid cells
/// stay under <see cref="CellPixels"/> pixels on screen (the mesh itself when none is coarse enough to
/// differ), and one whose bounding sphere covers less than <see cref="DetailPixels"/> pixels of radius is not
/// drawn at all. Shaders and fixed meshes
/// load on the first frame; CPU meshes and textures upload on first draw. Only the window host adds this
/// system, so headless runs never touch the graphics library. A steady frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderSystem : IFrameSystem, IDisposable
{
    private const int MaxParticles = 4096;
    private const int CornersPerParticle = 8;
    private const int TrianglesPerParticle = CornersPerParticle - 2;

    /// <summary>
    /// How far out from a particle's centre (1 is its edge) its soft disc still shows: beyond it even a full-white,
    /// opaque particle adds less than the fragment stage's cut-off, so nothing there is drawn.
    /// </summary>
    internal const float ParticleReach = 0.975f;

    private static readonly Vector2[] ParticleCorners = OctagonCorners(ParticleReach);

    /// <summary>The billboard octagon's area over the product of its two half extents.</summary>
    private static readonly float OctagonArea = 8f * float.Tan(float.Pi / CornersPerParticle) * ParticleReach * ParticleReach;

    /// <summary>
    /// How many screens of particles a frame may draw, summed over their projected areas; past it the faintest
    /// are left out (see <see cref="ParticleBudget"/>).
    /// </summary>
    internal const float ParticleScreens = 2f;
    private const float SkyRadius = 10f;
    private const int SkyRings = 12;
    private const int SkySegments = 24;

    /// <summary>What the sky may add to the fog colour where the dome is left out: under a quarter of a colour level for each of the sun's terms.</summary>
    internal const float SkyTolerance = 0.25f / 255f;
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>The largest a coarse stand-in's grid cell may look on screen, in pixels.</summary>
    public const float CellPixels = 3.5f;

    /// <summary>Below this on-screen radius in pixels a mesh is too small to draw.</summary>
    public const float DetailPixels = 1.5f;

    private readonly EngineLog _log;
    private readonly GpuCache _cache;
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _drawOrder = new();
    private readonly Stack<Batch> _spare = new(128);
    private bool _loaded;
    private bool _instanced;
    private bool _failed;
    private long _frame;

    private LitPass? _opaque;
    private LitPass? _cutout;

    // The same two for meshes uploaded flat: light and colour from each face's last vertex (see MeshCorners).
    private LitPass? _flatOpaque;
    private LitPass? _flatCutout;
    private LitPass? _water;
    private Shader _sky;
    private Shader _particle;
    private GpuMaterial _skyMaterial;
    private GpuMaterial _particleMaterial;
    private Mesh _skyMesh;
    private Mesh _particleMesh;
    private Texture2D _white;

    private int _locSkyZenith, _locSkyHorizon, _locSkyFog, _locSkySunDir, _locSkySunColor;
    private int _locPFogColor, _locPFogDensity, _locPCamPos;

    private Vector3[] _pPositions = Array.Empty<Vector3>();
    private Color[] _pColors = Array.Empty<Color>();
    private float[] _sortKeys = Array.Empty<float>();
    private long[] _sortItems = Array.Empty<long>();
    private float[] _pCoverage = Array.Empty<float>();
    private float[] _pWeight = Array.Empty<float>();
    private float[] _budgetItems = Array.Empty<float>();
    private bool _particleOverflowReported;

    // This frame's drawn renderers: their transforms in the library's layout and their groups, in renderer
    // order, then the same transforms group by group (each group's run starts at its Start).
    private Matrix4x4[] _drawn = Array.Empty<Matrix4x4>();
    private Batch[] _drawnBy = Array.Empty<Batch>();
    private Matrix4x4[] _grouped = Array.Empty<Matrix4x4>();

    // Each drawn renderer's distance from the eye, in renderer order, then group by group beside _grouped.
    private float[] _drawnDistance = Array.Empty<float>();
    private float[] _groupedDistance = Array.Empty<float>();

    public SceneRenderSystem(EngineLog log)
    {
        _log = log;
        _cache = new GpuCache(log);
        ParticleBudget.Prepare();
    }

    /// <summary>Draw calls and triangles of the last frame, for benchmarks and the development overlay.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public int ParticlesDrawn { get; private set; }

    /// <summary>Screens the live particles on screen would have covered last frame, summed, before the budget.</summary>
    internal float ParticleCoverage { get; private set; }

    /// <summary>Renderers skipped last frame because their bounds lay outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Renderers skipped last frame as too small on screen to draw.</summary>
    public int TooSmall { get; private set; }

    /// <summary>Renderers drawn last frame with their coarse stand-in.</summary>
    public int Coarse { get; private set; }

    public GpuCache Cache => _cache;

    /// <summary>Seconds the last frame's 3D drawing took on the CPU side (the rasterising is paid in the swap).</summary>
    public double StepSeconds { get; private set; }

    /// <summary>
    /// For a bench's breakdown of the rasteriser's work: when set, called after each part of the scene is recorded
    /// (the clear, each opaque or cut-out group with its largest member's radius, the sky, the particles), so the
    /// bench can wait for the pixels drawn so far and time them part by part.
    /// </summary>
    internal Action<string, float>? PartRecorded { get; set; }

    /// <summary>Draw groups kept for reuse, in use or spare (for benchmarks: they must not pile up).</summary>
    internal int BatchesHeld => _batches.Count + _spare.Count;

    public void Step(GameRuntime runtime)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Draw(runtime);
        StepSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    private void Draw(GameRuntime runtime)
    {
        _frame++;
        var world = RenderWorld.Of(runtime);
        if (!_loaded)
        {
            Load();
        }

        var atmosphere = world.Atmosphere;
        var fog = atmosphere?.FogColor ?? new ColorF(0.78f, 0.87f, 0.95f);
        Raylib.ClearBackground(GpuCache.ToColor(fog));
        PartRecorded?.Invoke("clear", 0f);
        DrawCalls = Triangles = ParticlesDrawn = Culled = TooSmall = Coarse = 0;
        ParticleCoverage = 0f;
        var camera = world.MainCamera;
        if (_failed || camera is null)
        {
            _cache.EndFrame(world, _frame);
            return;
        }

        var eye = camera.EyePosition;
        var cam = new Camera3D
        {
            Position = eye,
            Target = eye + camera.EyeForward,
            Up = camera.EyeUp,
            FovY = camera.VerticalFieldOfView(camera.Viewport.Y > 0f ? camera.Viewport.X / camera.Viewport.Y : 16f / 9f),
            Projection = CameraProjection.Perspective,
        };

        // The clip planes are read when 3D mode begins; the defaults are too close for a sea to the horizon.
        var near = float.Max(camera.NearClip, 0.001f);
        Rlgl.SetClipPlanes(near, float.Max(camera.FarClip, near * 2f));
        Raylib.BeginMode3D(cam);

        // The frame's systems carry on past a failing one, so 3D mode must end whatever happens inside it:
        // otherwise each frame leaves a matrix pushed and the library's stack overflows a few frames later.
        try
        {
            // The world is left-handed (+X is right of +Z forward, see Axes); the library's view is right-handed.
            // Mirroring view x puts +X on the right, and faces whose normal (b - a) x (c - a) points at the eye
            // then reach the screen clockwise, so the culled side flips to match.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.Scalef(-1f, 1f, 1f);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetCullFace(CullFront);

            var sun = world.Sun;
            var sunDir = sun is null ? Light.DefaultDirection : Vector3.Normalize(sun.Direction);
            var sunColor = sun is null ? new Vector3(1f, 0.96f, 0.88f) : ToVec3(sun.Color) * sun.Intensity;
            var fogV = ToVec3(fog);
            var fogDensity = atmosphere?.FogDensity ?? 0.006f;

            ViewVolume.Planes(camera.ViewProjectionMatrix, _planes);
            var v = camera.Viewport;
            var pixelsPerUnit = v.Y * 0.5f / float.Tan(cam.FovY * (float.Pi / 360f));
            DrawRenderers(world, eye, pixelsPerUnit, atmosphere, fogV, fogDensity, sunDir, sunColor);
            DrawSky(eye, atmosphere, fogV, sunDir, sunColor);
            PartRecorded?.Invoke("sky", 0f);
            DrawParticles(world, camera, eye, fogV, fogDensity, pixelsPerUnit, v);
            PartRecorded?.Invoke("particles", 0f);
            DrawDebugLines(runtime);
        }
        finally
        {
            Raylib.EndMode3D();
            Rlgl.SetCullFace(CullBack);
        }

        // The 3D scene is complete: let the rasteriser start on it while the UI is laid out and recorded.
        GpuSubmit.Flush();
        _cache.EndFrame(world, _frame);
    }

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        _cache.Dispose();
        _log.Info($"render: {_cache.Uploads} meshes and textures uploaded, {_cache.Unloads} unloaded");
        if (!_failed)
        {
            Raylib.UnloadMesh(_skyMesh);
            Raylib.UnloadMesh(_particleMesh);
            UnloadLitPasses();
            FreeMaterial(ref _skyMaterial);
            FreeMaterial(ref _particleMaterial);
            Raylib.UnloadShader(_sky);
            Raylib.UnloadShader(_particle);
        }

        _loaded = false;
    }

    /// <summary>
    /// How many of the dome's rings, from the zenith down, the sky needs under this sun. Below the horizon band
    /// the sky is the fog colour (the colour the frame is cleared to) plus the sun's glow and disc, so the rings
    /// wholly below both, whose pixels the sea covers anyway, would only have the rasteriser test them and throw
    /// them away. One ring more than the lowest reached is kept, as the dome's flat faces bow inside the sphere.
    /// </summary>
    internal static int SkyRingsShown(Vector3 sunDir, Vector3 sunColor)
    {
        var brightest = float.Max(sunColor.X, float.Max(sunColor.Y, sunColor.Z));
        if (brightest <= 0f)
        {
            return RingsDownTo(-0.02f);
        }

        // Beyond these angles from the sun its glow (s^24 x 0.18) and its disc (s^900 x 1.2) add under the tolerance.
        var glow = float.Acos(float.Min(float.Pow(SkyTolerance / (0.18f * brightest), 1f / 24f), 1f));
        var disc = float.Acos(float.Min(float.Pow(SkyTolerance / (1.2f * brightest), 1f / 900f), 1f));
        var sun = float.Asin(Math.Clamp(-Vector3.Normalize(sunDir).Y, -1f, 1f));
        return RingsDownTo(float.Min(-0.02f, float.Sin(float.Max(sun - float.Max(glow, disc), -float.Pi / 2f))));
    }

    /// <summary>The rings from the zenith that reach down to the height <paramref name="y"/> of a unit direction, and one more.</summary>
    private static int RingsDownTo(float y)
    {
        var fromZenith = float.Acos(Math.Clamp(y, -1f, 1f));
        return Math.Clamp((int)float.Ceiling(fromZenith / (float.Pi / SkyRings)) + 1, 1, SkyRings);
    }

    private void DrawSky(Vector3 eye, Atmosphere? atmosphere, Vector3 fog, Vector3 sunDir, Vector3 sunColor)
    {
        SetVec3(_sky, _locSkyZenith, atmosphere is null ? new Vector3(0.28f, 0.5f, 0.82f) : ToVec3(atmosphere.SkyZenith));
        SetVec3(_sky, _locSkyHorizon, atmosphere is null ? new Vector3(0.78f, 0.87f, 0.95f) : ToVec3(atmosphere.SkyHorizon));
        SetVec3(_sky, _locSkyFog, fog);
        SetVec3(_sky, _locSkySunDir, sunDir);
        SetVec3(_sky, _locSkySunColor, sunColor);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        // The rings are indexed from the zenith down, so the first triangles are the rings that can still show.
        var dome = _skyMesh;
        dome.TriangleCount = SkyRingsShown(sunDir, sunColor) * SkySegments * 2;
        Raylib.DrawMesh(dome, _skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private void DrawRenderers(RenderWorld world, Vector3 eye, float pixelsPerUnit, Atmosphere? atmosphere, Vector3 fog, float fogDensity, Vector3 sunDir, Vector3 sunColor)
    {
        var ambientSky = atmosphere is null ? new Vector3(0.42f, 0.47f, 0.56f) : ToVec3(atmosphere.AmbientSky);
        var ambientGround = atmosphere is null ? new Vector3(0.22f, 0.25f, 0.28f) : ToVec3(atmosphere.AmbientGround);
        _opaque!.BeginFrame(sunDir, sunColor, ambientSky, ambientGround, fog, fogDensity, eye);
        _cutout!.BeginFrame(sunDir, sunColor, ambientSky, ambientGround, fog, fogDensity, eye);
        _flatOpaque!.BeginFrame(sunDir, sunColor, ambientSky, ambientGround, fog, fogDensity, eye);
        _flatCutout!.BeginFrame(sunDir, sunColor, ambientSky, ambientGround, fog, fogDensity, eye);
        _water?.BeginFrame(sunDir, sunColor, ambientSky, ambientGround, fog, fogDensity, eye);

        var renderers = world.Renderers;
        if (_drawn.Length < renderers.Count)
        {
            // Only when the scene holds more renderers than ever before (at a load), never in a steady frame.
            var room = renderers.Count * 2;
            _drawn = new Matrix4x4[room];
            _drawnBy = new Batch[room];
            _grouped = new Matrix4x4[room];
            _drawnDistance = new float[room];
            _groupedDistance = new float[room];
        }

        var drawn = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var data = r.Mesh;
            if (data is null || !_cache.TryGetMesh(data, out var mesh, out var sphere, out var flat))
            {
                continue;
            }

            var model = r.Owner.WorldMatrix;
            var bounds = ViewVolume.WorldSphere(model, sphere);
            if (!ViewVolume.Intersects(_planes, bounds))
            {
                Culled++;
                continue;
            }

            var distance = float.Max(Vector3.Distance(eye, new Vector3(bounds.X, bounds.Y, bounds.Z)) - bounds.W, 0.001f);
            var pixels = bounds.W * pixelsPerUnit / distance;
            if (pixels < DetailPixels)
            {
                TooSmall++;
                continue;
            }

            // The coarsest level whose cells (the diameter over the cells across) stay small enough.
            var level = -1;
            var cells = GpuCache.CellsAcross;
            while (level + 1 < cells.Length && 2f * pixels / cells[level + 1] <= CellPixels)
            {
                level++;
            }

            if (level >= 0 && _cache.TryGetCoarse(data, sphere.W, level, out var coarse, out var coarseFlat))
            {
                mesh = coarse;
                flat = coarseFlat;
                Coarse++;
            }

            var m = r.DrawMaterial;
            var texture = m?.MainTexture is { } td ? _cache.GetTexture(td, _frame) : _white;
            var color = GpuCache.ToColor(m?.Color ?? ColorF.White);
            var key = new BatchKey(
                mesh.VaoId,
                texture.Id,
                (uint)(color.R | (color.G << 8) | (color.B << 16) | (color.A << 24)),
                m?.MainTextureOffset ?? Vector2.Zero,
                m?.MainTextureScale ?? Vector2.One,
                m is null || m.Lit,
                // A water mesh uploaded flat carries its colour on each face's last corner only, which the
                // water's program does not read that way: such a mesh is drawn as any other surface.
                _water is not null && !flat && string.Equals(r.Owner.Tag, SeaSurface.WaterTag, StringComparison.Ordinal));
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_batches, key, out _);
            var batch = slot ??= _spare.Count > 0 ? _spare.Pop() : new Batch();
            if (batch.Count == 0)
            {
                batch.Frame = _frame;
                _drawOrder.Add(batch);

                // Cut out only where texture, main colour and vertex colours can together fall under half alpha.
                var textureAlpha = m?.MainTexture is { } t ? _cache.MinAlpha(t) : 1f;
                var alpha = textureAlpha * (color.A / 255f) * _cache.MinAlpha(data);
                batch.Cutout = alpha < 0.5f;
                batch.Solid = alpha >= 1f;
            }

            batch.Add(mesh, flat, texture, color, key, bounds.W);
            _drawn[drawn] = Matrix4x4.Transpose(model);
            _drawnDistance[drawn] = distance;
            _drawnBy[drawn++] = batch;
        }

        // Each group's transforms side by side in one shared array, so a group of any size costs no memory of
        // its own (a group's own array grew, and allocated, whenever a larger group than before reused it).
        var start = 0;
        for (var i = 0; i < _drawOrder.Count; i++)
        {
            var b = _drawOrder[i];
            b.Start = start;
            start += b.Count;
            b.Count = 0;
        }

        for (var i = 0; i < drawn; i++)
        {
            var b = _drawnBy[i];
            _groupedDistance[b.Start + b.Count] = _drawnDistance[i];
            _grouped[b.Start + b.Count++] = _drawn[i];
        }

        // Within a group of solid members the nearest come first: in a crowd of ships the depth test then leaves
        // the hidden parts of those behind unshaded. Order cannot change what a solid surface shows; where
        // alpha may blend it can, so those groups keep the renderers' order.
        for (var i = 0; i < _drawOrder.Count; i++)
        {
            var b = _drawOrder[i];
            if (b.Solid && b.Count > 1)
            {
                Array.Sort(_groupedDistance, _grouped, b.Start, b.Count);
            }
        }

        // Opaque groups first, small things before large ones: ships and props mostly stand in front of the
        // land and the sea, so the depth test leaves the sea's and the islands' hidden pixels unshaded (the
        // software rasteriser shades a pixel only once it passes). The water after them with its own lighter
        // program (see Shaders.SeaFragment), then the cut-out groups (foliage, emblems).
        SortBySize(_drawOrder);
        for (var pass = DrawPass.Opaque; pass <= DrawPass.Cutout; pass++)
        {
            DrawGroups(pass);
        }

        for (var i = 0; i < _drawOrder.Count; i++)
        {
            _drawOrder[i].Count = 0;
        }

        // A look not drawn this frame (a scrolling texture's old offset, a hull recoloured) gives its batch back,
        // so a look that changes every frame reuses one batch instead of making new ones.
        if (_batches.Count > _drawOrder.Count)
        {
            foreach (var (key, batch) in _batches)
            {
                if (batch.Frame != _frame)
                {
                    _batches.Remove(key);
                    _spare.Push(batch);
                }
            }
        }

        _drawOrder.Clear();
    }

    /// <summary>Orders groups by their largest member, smallest first; a stable sort, so equals keep their order.</summary>
    private static void SortBySize(List<Batch> groups)
    {
        for (var i = 1; i < groups.Count; i++)
        {
            var g = groups[i];
            var j = i - 1;
            while (j >= 0 && groups[j].Reach > g.Reach)
            {
                groups[j + 1] = groups[j];
                j--;
            }

            groups[j + 1] = g;
        }
    }

    /// <summary>Which pass draws a group: the cut-out one where it may fall under half alpha, else the water's or the opaque one.</summary>
    internal static DrawPass PassOf(bool cutout, bool water) => cutout ? DrawPass.Cutout : water ? DrawPass.Water : DrawPass.Opaque;

    private void DrawGroups(DrawPass which)
    {
        for (var i = 0; i < _drawOrder.Count; i++)
        {
            var b = _drawOrder[i];
            if (PassOf(b.Cutout, b.Key.Water) != which)
            {
                continue;
            }

            var cutout = which == DrawPass.Cutout;
            var pass = which == DrawPass.Water ? _water! : (b.Flat ? (cutout ? _flatCutout : _flatOpaque) : (cutout ? _cutout : _opaque))!;
            pass.SetGroup(b.Key.Offset, b.Key.Scale, b.Key.Lit, b.Color, b.Texture);
            var material = pass.Material;
            if (_instanced)
            {
                fixed (Matrix4x4* transforms = &_grouped[b.Start])
                {
                    Raylib.DrawMeshInstanced(b.Mesh, material, transforms, b.Count);
                }

                DrawCalls++;
            }
            else
            {
                for (var k = 0; k < b.Count; k++)
                {
                    Raylib.DrawMesh(b.Mesh, material, _grouped[b.Start + k]);
                }

                DrawCalls += b.Count;
            }

            Triangles += b.Mesh.TriangleCount * b.Count;
            PartRecorded?.Invoke(which == DrawPass.Cutout ? "cutout" : which == DrawPass.Water ? "water" : "opaque", b.Reach);
        }
    }

    private void DrawParticles(RenderWorld world, Camera camera, Vector3 eye, Vector3 fog, float fogDensity, float pixelsPerUnit, Vector2 viewport)
    {
        // Gather every live particle with its distance, far ones first, so soft edges blend over what is behind.
        var emitters = world.Emitters;
        var n = 0;
        for (var e = 0; e < emitters.Count; e++)
        {
            var particles = emitters[e].Particles;
            for (var p = 0; p < particles.Length; p++)
            {
                if (n == MaxParticles)
                {
                    if (!_particleOverflowReported)
                    {
                        _particleOverflowReported = true;
                        _log.Warn($"more than {MaxParticles} particles alive; the rest are not drawn");
                    }

                    break;
                }

                _sortKeys[n] = -Vector3.DistanceSquared(particles[p].Position, eye);
                _sortItems[n] = ((long)e << 32) | (uint)p;
                n++;
            }
        }

        if (n == 0)
        {
            return;
        }

        Array.Sort(_sortKeys, _sortItems, 0, n);
        var forward = Vector3.Normalize(camera.EyeForward);
        var screen = float.Max(viewport.X * viewport.Y, 1f);
        var near = float.Max(camera.NearClip, 0.001f);
        var right = Vector3.Normalize(Vector3.Cross(camera.EyeUp, camera.EyeForward));
        var up = Vector3.Normalize(Vector3.Cross(camera.EyeForward, right));
        var corners = ParticleCorners;
        var m = 0;
        for (var k = 0; k < n; k++)
        {
            var item = _sortItems[k];
            var emitter = emitters[(int)(item >> 32)];
            ref readonly var p = ref emitter.Particles[(int)(uint)item];
            emitter.Evaluate(p, out var color, out var size);
            var half = size * 0.5f;
            var (sin, cos) = float.SinCos(p.Rotation);
            var a = ((right * cos) + (up * sin)) * half;
            var b = ((up * cos) - (right * sin)) * half;
            if (emitter.Stretch > 0f)
            {
                // A streak: as wide as the particle, as long as it plus the way it travels across the view in Stretch seconds.
                var across = new Vector2(Vector3.Dot(p.Velocity, right), Vector3.Dot(p.Velocity, up));
                var speed = across.Length();
                if (speed > 1e-4f)
                {
                    across /= speed;
                    a = ((right * across.Y) - (up * across.X)) * half;
                    b = ((right * across.X) + (up * across.Y)) * (half + (speed * emitter.Stretch * 0.5f));
                }
            }

            // Off screen: nothing to rasterise. On screen: its projected area in screens, at most one.
            var la = a.Length();
            var lb = b.Length();
            if (!ViewVolume.Intersects(_planes, new Vector4(p.Position, float.Max(la, lb))))
            {
                continue;
            }

            var depth = Vector3.Dot(p.Position - eye, forward);
            var scale = pixelsPerUnit / float.Max(depth, near);
            _pCoverage[m] = depth <= float.Max(la, lb) ? 1f : float.Min(OctagonArea * la * lb * scale * scale / screen, 1f);

            var v = m * CornersPerParticle;
            for (var i = 0; i < CornersPerParticle; i++)
            {
                _pPositions[v + i] = p.Position + (a * corners[i].X) - (b * corners[i].Y);
            }

            // Premultiplied colour: the alpha left after glow decides how much of the background is covered.
            var alpha = Math.Clamp(color.A, 0f, 1f);
            var c = new ColorF(color.R * alpha, color.G * alpha, color.B * alpha, alpha * (1f - Math.Clamp(emitter.Glow, 0f, 1f)));
            _pColors.AsSpan(v, CornersPerParticle).Fill(GpuCache.ToColor(c));
            _pWeight[m] = alpha;
            m++;
        }

        var covered = 0f;
        for (var k = 0; k < m; k++)
        {
            covered += _pCoverage[k];
        }

        ParticleCoverage = covered;
        n = LeaveOutOverBudget(m);
        ParticlesDrawn = n;
        if (n == 0)
        {
            return;
        }

        Raylib.UpdateMeshBuffer<Vector3>(_particleMesh, 0, _pPositions.AsSpan(0, n * CornersPerParticle), 0);
        Raylib.UpdateMeshBuffer<Color>(_particleMesh, 3, _pColors.AsSpan(0, n * CornersPerParticle), 0);
        SetVec3(_particle, _locPFogColor, fog);
        SetFloat(_particle, _locPFogDensity, fogDensity);
        SetVec3(_particle, _locPCamPos, eye);
        var mesh = _particleMesh;
        mesh.TriangleCount = n * TrianglesPerParticle;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, _particleMaterial, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        DrawCalls++;
        Triangles += n * TrianglesPerParticle;
    }

    /// <summary>
    /// Keeps the particles built this frame within <see cref="ParticleScreens"/> of coverage, dropping the
    /// faintest (their order, far to near, stays); returns how many are left.
    /// </summary>
    private int LeaveOutOverBudget(int n)
    {
        var cut = ParticleBudget.Threshold(_pCoverage.AsSpan(0, n), _pWeight.AsSpan(0, n), ParticleScreens, _sortKeys, _budgetItems);
        if (cut < 0f)
        {
            return n;
        }

        var kept = 0;
        for (var k = 0; k < n; k++)
        {
            if (_pWeight[k] <= cut)
            {
                continue;
            }

            if (kept != k)
            {
                _pPositions.AsSpan(k * CornersPerParticle, CornersPerParticle).CopyTo(_pPositions.AsSpan(kept * CornersPerParticle));
                _pColors.AsSpan(k * CornersPerParticle, CornersPerParticle).CopyTo(_pColors.AsSpan(kept * CornersPerParticle));
            }

            kept++;
        }

        return kept;
    }

    private static void DrawDebugLines(GameRuntime runtime)
    {
        var lines = runtime.GetService<DebugLines>();
        if (lines is null)
        {
            return;
        }

        var segments = lines.Segments;
        for (var i = 0; i < segments.Length; i++)
        {
            Raylib.DrawLine3D(segments[i].From, segments[i].To, GpuCache.ToColor(segments[i].Color));
        }
    }

    private void Load()
    {
        _loaded = true;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        LoadLitPasses(instanced: true);
        _instanced = _opaque is not null && _cutout is not null && _flatOpaque is not null && _flatCutout is not null;
        if (!_instanced)
        {
            // Without per-instance attributes each object is drawn on its own with the model matrix as a uniform.
            UnloadLitPasses();
            _log.Warn("render: instanced drawing is not available; each object is drawn on its own");
            LoadLitPasses(instanced: false);
        }

        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _particle = Raylib.LoadShaderFromMemory(Shaders.ParticleVertex, Shaders.ParticleFragment);
        if (_opaque is null || _cutout is null || _flatOpaque is null || _flatCutout is null || !Raylib.IsShaderValid(_sky) || !Raylib.IsShaderValid(_particle))
        {
            // The compiler's message is in the graphics library's warning above; draw nothing rather than garbage.
            _log.Error("3D shaders failed to compile; the scene will not be drawn");
            _failed = true;
            UnloadLitPasses();
            UnloadIfValid(_sky);
            UnloadIfValid(_particle);
            return;
        }

        _locSkyZenith = Raylib.GetShaderLocation(_sky, "uZenith");
        _locSkyHorizon = Raylib.GetShaderLocation(_sky, "uHorizon");
        _locSkyFog = Raylib.GetShaderLocation(_sky, "uFogColor");
        _locSkySunDir = Raylib.GetShaderLocation(_sky, "uSunDirection");
        _locSkySunColor = Raylib.GetShaderLocation(_sky, "uSunColor");
        _locPFogColor = Raylib.GetShaderLocation(_particle, "uFogColor");
        _locPFogDensity = Raylib.GetShaderLocation(_particle, "uFogDensity");
        _locPCamPos = Raylib.GetShaderLocation(_particle, "uCameraPosition");

        _skyMaterial = MakeMaterial(_sky);
        _particleMaterial = MakeMaterial(_particle);
        _skyMesh = MakeSkyDome();
        _particleMesh = MakeParticleMesh();
        _pPositions = new Vector3[MaxParticles * CornersPerParticle];
        _pColors = new Color[MaxParticles * CornersPerParticle];
        _sortKeys = new float[MaxParticles];
        _sortItems = new long[MaxParticles];
        _pCoverage = new float[MaxParticles];
        _pWeight = new float[MaxParticles];
        _budgetItems = new float[MaxParticles];
    }

    private void LoadLitPasses(bool instanced)
    {
        var vertex = instanced ? Shaders.LitInstancedVertex : Shaders.LitVertex;
        var flatVertex = instanced ? Shaders.FlatLitInstancedVertex : Shaders.FlatLitVertex;
        _opaque = LitPass.Load(vertex, Shaders.LitOpaqueFragment, instanced);
        _cutout = LitPass.Load(vertex, Shaders.LitFragment, instanced);
        _flatOpaque = LitPass.Load(flatVertex, Shaders.FlatLitOpaqueFragment, instanced);
        _flatCutout = LitPass.Load(flatVertex, Shaders.FlatLitFragment, instanced);

        // The water's own program needs instancing; without it the water is drawn as any opaque surface.
        _water = instanced ? LitPass.Load(Shaders.SeaInstancedVertex, Shaders.SeaFragment, instanced: true) : null;
    }

    private void UnloadLitPasses()
    {
        _opaque?.Unload();
        _cutout?.Unload();
        _flatOpaque?.Unload();
        _flatCutout?.Unload();
        _water?.Unload();
        _opaque = _cutout = _flatOpaque = _flatCutout = _water = null;
    }

    private static void UnloadIfValid(Shader s)
    {
        if (Raylib.IsShaderValid(s))
        {
            Raylib.UnloadShader(s);
        }
    }

    private static GpuMaterial MakeMaterial(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    /// <summary>Frees the material's map table only: its shader and textures are unloaded by their owners.</summary>
    private static void FreeMaterial(ref GpuMaterial m)
    {
        Raylib.MemFree(m.Maps);
        m.Maps = null;
    }

    private static Mesh MakeSkyDome()
    {
        const int rings = SkyRings;
        const int segments = SkySegments;
        var vertexCount = (rings + 1) * (segments + 1);
        var mesh = new Mesh(vertexCount, rings * segments * 2);
        mesh.AllocVertices();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = float.Pi * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = float.Tau * s / segments;
                v[(r * (segments + 1)) + s] = new Vector3(float.Sin(phi) * float.Cos(theta), float.Cos(phi), float.Sin(phi) * float.Sin(theta)) * SkyRadius;
            }
        }

        var idx = mesh.IndicesAs<ushort>();
        var k = 0;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (ushort)((r * (segments + 1)) + s);
                var b = (ushort)(a + segments + 1);
                idx[k++] = a;
                idx[k++] = b;
                idx[k++] = (ushort)(a + 1);
                idx[k++] = (ushort)(a + 1);
                idx[k++] = b;
                idx[k++] = (ushort)(b + 1);
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The corners of one particle's billboard, in halves of its size: an octagon round the disc where the
    /// particle's mask is still worth drawing (see <see cref="ParticleReach"/>), so the rasteriser skips about a
    /// fifth of a square's pixels, all of which the fragment stage would throw away.
    /// </summary>
    internal static Vector2[] OctagonCorners(float reach)
    {
        var corners = new Vector2[CornersPerParticle];
        var r = reach / float.Cos(float.Pi / CornersPerParticle);
        for (var i = 0; i < CornersPerParticle; i++)
        {
            var (sin, cos) = float.SinCos(float.Pi * ((2 * i) + 1) / CornersPerParticle);
            corners[i] = new Vector2(cos, sin) * r;
        }

        return corners;
    }

    private static Mesh MakeParticleMesh()
    {
        var mesh = new Mesh(MaxParticles * CornersPerParticle, MaxParticles * TrianglesPerParticle);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        var corners = ParticleCorners;
        for (var q = 0; q < MaxParticles; q++)
        {
            var b = q * CornersPerParticle;
            for (var i = 0; i < CornersPerParticle; i++)
            {
                // The disc's own coordinates, -1 to 1 across the particle's size.
                uv[b + i] = corners[i];
            }

            for (var t = 0; t < TrianglesPerParticle; t++)
            {
                var at = (q * TrianglesPerParticle * 3) + (t * 3);
                idx[at] = (ushort)b;
                idx[at + 1] = (ushort)(b + t + 1);
                idx[at + 2] = (ushort)(b + t + 2);
            }
        }

        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    private static Vector3 ToVec3(ColorF c) => new(c.R, c.G, c.B);

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    private static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);

    /// <summary>The passes a group can be drawn in; they are drawn in this order.</summary>
    internal enum DrawPass
    {
        Opaque,
        Water,
        Cutout,
    }

    /// <summary>What makes renderers drawable together: the same GPU mesh and the same look of their material.</summary>
    private readonly record struct BatchKey(uint Vao, uint Texture, uint Color, Vector2 Offset, Vector2 Scale, bool Lit, bool Water);

    /// <summary>One instanced draw: a mesh, its look, and where this frame's model matrices start among the grouped ones.</summary>
    private sealed class Batch
    {
        public int Start;
        public int Count;

        /// <summary>The largest bounding radius among this frame's members, in world units.</summary>
        public float Reach;
        public long Frame;
        public bool Cutout;

        /// <summary>Whether the mesh went up flat, to be drawn with light and colour from each face's last vertex.</summary>
        public bool Flat;

        /// <summary>Whether every member is wholly opaque (alpha one everywhere), so no blending shows through.</summary>
        public bool Solid;
        public Mesh Mesh;
        public Texture2D Texture;
        public Color Color;
        public BatchKey Key;

        public void Add(Mesh mesh, bool flat, Texture2D texture, Color color, BatchKey key, float radius)
        {
            Reach = Count == 0 ? radius : float.Max(Reach, radius);
            Mesh = mesh;
            Flat = flat;
            Texture = texture;
            Color = color;
            Key = key;
            Count++;
        }
    }
}
