/*
 * Boots a one-scene runtime in a window and times its frames against a bare loop drawing the same
 * meshes. Run parses the options, lets Build or BuildFleet fill the scene, warms up, then has
 * Measure run blocks of engine frames and Floor frames in turn, appending to two lists that Report
 * summarises. Floor takes its meshes and textures from the engine's cache and draws through the
 * same graphics context, so it can only be made once the engine has drawn, and must be disposed
 * before the host closes. Hull and Triangle make the default scene's ships and islands in code.
 */
using System.Diagnostics;
using System.Numerics;
using Broadside.Content.Art;
using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Hosting;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Render;
using Broadside.Platform.Backend;
using Broadside.Platform.Runtime;
using Raylib_cs;
using Material = Broadside.Platform.Render.Material;

namespace Broadside.Bench;

/// <summary>
/// Whole-frame 3D render run in a 1280x720 window (run it under Xvfb), drawn by the engine and, in the same
/// window, by a bare loop that issues one mesh draw per renderer with the same shader (the floor). Two scenes:
/// by default 40 ship-sized meshes of 2,048 triangles, islands, the sea and 500 live particles; with
/// <c>--fleet</c>, 200 of the game's ships (every design, 25 of each) spread over the sea, all in view.
/// Reports draw calls, triangles, median and 99th-percentile frame times, the ratio to the floor, managed
/// bytes allocated per frame, and the time to the first drawn frame.
/// Options: --frames N (measured frames per renderer, default 1200), --fleet, --shot FILE (a screenshot after warm-up).
/// </summary>
public static class RenderBench
{
    private const int Ships = 40;
    private const int FleetShips = 200;
    private const int WarmUpFrames = 90;

    /// <summary>
    /// Returns 0 after a full report, and 3 when there is no display or the window does not open.
    /// </summary>
    public static int Run(string[] args)
    {
        // Started before anything else, so the first-frame figure takes in the display probe, the
        // scene build and the opening of the window.
        var started = Stopwatch.StartNew();
        var at = Array.IndexOf(args, "--frames");
        // A missing, unreadable, zero or negative count falls back to 1200, as does --frames given
        // as the last argument.
        var frames = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var f) && f > 0 ? f : 1200;
        var fleet = Array.IndexOf(args, "--fleet") >= 0;
        var shotAt = Array.IndexOf(args, "--shot");
        var shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 3;
        }

        var log = new EngineLog();
        log.AddSink(new ConsoleLogSink());
        var runtime = new GameRuntime(log, seed: 7);
        var input = new InputState();
        runtime.SetService(input);
        runtime.AddSystem(FrameStage.Input, input, -50);
        runtime.RegisterScene("Bench", fleet ? BuildFleet : Build);
        runtime.Boot("Bench");

        // Vertical sync is off so that a frame lasts as long as its work; waiting for the screen
        // would hide the gap between the two loops.
        var host = new WindowHost(runtime, new WindowOptions(1280, 720, VSync: false, MaxFps: 0));
        if (!host.Open())
        {
            return 3;
        }

        host.RunFrame();
        var firstFrame = started.Elapsed.TotalMilliseconds;
        // Counted from the operating system's start time for the process, so it also holds the
        // runtime's own start-up before Run began.
        var sinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

        for (var i = 0; i < WarmUpFrames; i++)
        {
            host.RunFrame();
        }

        if (shot is not null && runtime.GetService<Broadside.Platform.Automation.IScreenCapture>() is { } capture && capture.TryCapture(shot))
        {
            // The frame after a capture request runs here, outside both measured lists, so a
            // screenshot does not disturb the timings.
            host.RunFrame();
        }

        var world = RenderWorld.Of(runtime);
        var particles = 0;
        foreach (var e in world.Emitters)
        {
            particles += e.AliveCount;
        }

        // Made after the warm-up because the constructor takes only meshes already in the engine's
        // cache; any other would be missing from the floor's draws and triangles.
        var floor = new Floor(host.Scene!, world);
        // Both lists get their full capacity now, since growing inside Measure would be counted as
        // bytes allocated by the frames.
        var ours = new List<double>(frames);
        var bare = new List<double>(frames);
        long oursBytes = 0;
        long bareBytes = 0;

        // Alternate blocks so drift in the machine's load falls on both loops alike.
        const int blocks = 4;
        for (var b = 0; b < blocks; b++)
        {
            // Whole-number division: 1200 frames give four blocks of 300, and 1202 give the same,
            // the remainder being dropped. The delegate is created before Measure reads its byte
            // counter, so it is not counted.
            oursBytes += Measure(frames / blocks, ours, () => host.RunFrame());
            bareBytes += Measure(frames / blocks, bare, floor.Frame);
        }

        // The shader is released while the window, and with it the graphics context, is still
        // open. The scene's counters below are likewise read before Close; they describe the
        // engine's last frame, as Floor.Frame does not go through the scene.
        floor.Dispose();
        var drawCalls = host.Scene!.DrawCalls;
        var triangles = host.Scene.Triangles;
        var drawn = host.Scene.ParticlesDrawn;
        var culled = host.Scene.Culled;
        var small = host.Scene.TooSmall;
        var coarse = host.Scene.Coarse;
        host.Close();

        Console.WriteLine();
        var what = fleet ? $"{FleetShips} game ships ({floor.Draws} renderers)" : $"{Ships} ships x 2,048 triangles, islands, sea";
        Console.WriteLine($"render bench: 1280x720, {what}, {particles} live particles ({drawn} drawn), {drawCalls} draw calls, {triangles:N0} triangles; per frame {culled} renderers outside the view, {small} too small to draw, {coarse} drawn coarse");
        // Draws and Triangles are plain managed values, so they can still be read after Dispose.
        Console.WriteLine($"  bare loop: {floor.Draws} draw calls, {floor.Triangles:N0} triangles");
        Report("engine renderer", ours, oursBytes);
        Report("bare loop (floor)", bare, bareBytes);
        Console.WriteLine($"  engine over the floor: median {FrameStats.Percentile(ours, 0.5) - FrameStats.Percentile(bare, 0.5):F2} ms, ratio {FrameStats.Percentile(ours, 0.5) / FrameStats.Percentile(bare, 0.5):F2}");
        Console.WriteLine($"  start-up to first drawn frame: {firstFrame:F0} ms from Main ({sinceProcessStart:F0} ms from process start)");
        return 0;
    }

    /// <summary>
    /// Appends one time in milliseconds per frame and returns the bytes allocated over the whole
    /// block, which the caller adds up. The counter covers the current thread alone, so allocations
    /// on worker threads do not show.
    /// </summary>
    private static long Measure(int count, List<double> into, Action frame)
    {
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            sw.Restart();
            frame();
            into.Add(sw.Elapsed.TotalMilliseconds);
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Report(string what, List<double> times, long bytes)
    {
        // The bytes are the sum of all blocks, so dividing by the number of recorded times gives
        // the mean per frame.
        Console.WriteLine($"  {what,-18}: median {FrameStats.Percentile(times, 0.5):F2} ms, p99 {FrameStats.Percentile(times, 0.99):F2} ms over {times.Count} frames; {(double)bytes / times.Count:F1} B allocated per frame");
    }

    private static void Build(GameRuntime rt)
    {
        var root = rt.Add(new SceneObject("Bench"));
        root.AddChild("Atmosphere").Add(new Atmosphere());
        var sun = root.AddChild("Sun");
        Light.Aim(sun, new Vector3(-0.4f, -0.8f, 0.45f));
        sun.Add(new Light());
        var rig = root.AddChild("Camera");
        rig.LocalPosition = new Vector3(0f, 28f, -60f);
        // The look direction is worked out from LocalPosition, so the position has to be set
        // first: here it is (0, -28, 80), down and ahead over the ships.
        rig.LocalRotation = Rotations.Look(new Vector3(0f, 0f, 20f) - rig.LocalPosition, Axes.Up);
        rig.Add(new Camera { FieldOfView = 55f });

        var shared = new Material("Ships");
        var sea = new MeshData("Sea");
        // Corners of a 1,600-unit square. Texture coordinates run to 160, so the texture repeats
        // every 10 units; each is added right after its vertex to keep the two lists in step.
        foreach (var (p, uv) in new[] { (new Vector3(-800, 0, -800), Vector2.Zero), (new Vector3(-800, 0, 800), new Vector2(0, 160)), (new Vector3(800, 0, 800), new Vector2(160, 160)), (new Vector3(800, 0, -800), new Vector2(160, 0)) })
        {
            sea.AddVertex(p, Axes.Up, ColorF.White);
            sea.TexCoords.Add(uv);
        }

        // This order winds both triangles counter-clockwise seen from above, so the sea faces up.
        sea.Indices.AddRange(new ushort[] { 0, 1, 2, 0, 2, 3 });
        var waves = new TextureData("Waves", 64, 64);
        for (var i = 0; i < waves.Pixels.Length; i++)
        {
            // The sine is mapped from -1..1 to a blend weight of 0..1. It depends on the pixel
            // index alone, so every run gets the same texture.
            waves.Pixels[i] = ColorF.Lerp(new ColorF(0.1f, 0.3f, 0.5f), new ColorF(0.2f, 0.5f, 0.65f), 0.5f + (0.5f * float.Sin(i * 0.37f)));
        }

        root.AddChild("Sea", "Water").Add(new MeshRenderer { Mesh = sea, SharedMaterial = new Material("Sea") { MainTexture = waves } });

        // Each ship its own mesh, as distinct models would be.
        for (var i = 0; i < Ships; i++)
        {
            var ship = root.AddChild($"Ship{i}");
            // Five rows of eight, centred on x = 0: ship 13 is column 5 of row 1, at x = 1.5 * 11
            // = 16.5 and z = 16.
            ship.LocalPosition = new Vector3(((i % 8) - 3.5f) * 11f, 0f, (i / 8) * 16f);
            ship.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, i * 0.7f);
            ship.Add(new MeshRenderer { Mesh = Hull($"Hull{i}", 1.6f + ((i % 3) * 0.2f), 1.1f, 6f), SharedMaterial = shared });
        }

        for (var i = 0; i < 6; i++)
        {
            var island = root.AddChild($"Island{i}", "Mountain");
            island.LocalPosition = new Vector3((i - 2.5f) * 45f, -1f, 110f + ((i % 2) * 30f));
            island.LocalScale = new Vector3(10f + (i * 2f), 8f + i, 10f + (i * 2f));
            // A unit sphere of 16 segments, 512 triangles, which LocalScale stretches into the
            // island; its centre lies just under the sea, so only the upper part shows.
            island.Add(new MeshRenderer { Mesh = Hull($"Island{i}", 1f, 1f, 1f, 16, new ColorF(0.38f, 0.55f, 0.3f)), SharedMaterial = shared });
        }

        // Ten emitters of about 50 live particles each.
        for (var i = 0; i < 10; i++)
        {
            var fx = root.AddChild($"Smoke{i}");
            fx.LocalPosition = new Vector3(((i % 5) - 2f) * 18f, 2f, (i / 5) * 40f);
            // 50 particles a second living exactly one second settle at about 50 alive, below the
            // capacity of 64, so the load stays steady.
            fx.Add(new ParticleEmitter { Rate = 50f, LifetimeMin = 1f, LifetimeMax = 1f, Capacity = 64, StartSize = 1.2f, EndSize = 3f, Spread = 30f, StartColor = new ColorF(0.35f, 0.35f, 0.35f, 0.7f) });
        }
    }

    /// <summary>
    /// 200 ships of the game's designs (one model per design, shared by its 25 ships, as a battle builds them),
    /// headings varied, in a 12-wide grid reaching 1.1 km from a camera that sees every one.
    /// </summary>
    private static void BuildFleet(GameRuntime rt)
    {
        var root = rt.Add(new SceneObject("Bench"));
        root.AddChild("Atmosphere").Add(new Atmosphere { FogDensity = 0.0009f });
        var sun = root.AddChild("Sun");
        Light.Aim(sun, new Vector3(-0.4f, -0.8f, 0.45f));
        sun.Add(new Light());
        var rig = root.AddChild("Camera");
        rig.LocalPosition = new Vector3(0f, 220f, -260f);
        rig.LocalRotation = Rotations.Look(new Vector3(0f, 0f, 250f) - rig.LocalPosition, Axes.Up);
        // The last row stands at z = 1,120, roughly 1,400 units from the camera, so a far plane of
        // 2,000 keeps it in view.
        rig.Add(new Camera { FieldOfView = 55f, FarClip = 2000f });

        var factory = new ModelFactory(rt.Log, Broadside.Content.Effects.EffectLooks.Load(new Broadside.Content.ContentFiles(Broadside.Core.GameContext.DefaultContentDir(), null, rt.Log)));
        var image = SeaModels.Texture();
        var seaMaterial = new Material("Sea") { MainTexture = TextureData.FromRgba("SeaTexture", image.Width, image.Height, image.Rgba) };
        var sea = factory.Build(SeaModels.Surface(tilesX: 16, tilesZ: 16, tileSize: 100f, cells: 2, repeats: 4f), seaMaterial);
        sea.LocalPosition = new Vector3(0f, 0f, 500f);
        root.AddChild(sea);

        var designs = ShipDesigns.Load(Path.Combine(AppContext.BaseDirectory, "content", ShipDesigns.RelativePath), rt.Log);
        // Each design's model is built once; the loop below takes them in turn, so ships of one
        // design share a model.
        var models = designs.Select(ShipModels.Build).ToArray();
        for (var i = 0; i < FleetShips; i++)
        {
            var ship = factory.Build(models[i % models.Length]);
            ship.LocalPosition = new Vector3(((i % 12) - 5.5f) * 45f, 0f, (i / 12) * 70f);
            // Headings are scattered but the same in every run, and the final quarter keeps them
            // under 90 degrees: ship 9 gives 333 degrees, then 83.25.
            ship.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, ((i * 37) % 360) * (float.Pi / 180f) * 0.25f);
            root.AddChild(ship);
        }
    }

    /// <summary>An ellipsoid of (segments)² quads: 32 gives 1,089 vertices and 2,048 triangles.</summary>
    private static MeshData Hull(string name, float beam, float height, float length, int segments = 32, ColorF? colour = null)
    {
        // Rings run from the top pole (i = 0) to the bottom one, each with a closing vertex that
        // repeats its first. Indices are 16-bit, so segments may not exceed 255, which gives
        // 65,536 vertices.
        var mesh = new MeshData(name);
        for (var i = 0; i <= segments; i++)
        {
            var theta = float.Pi * i / segments;
            for (var j = 0; j <= segments; j++)
            {
                var phi = float.Tau * j / segments;
                var unit = new Vector3(float.Sin(theta) * float.Cos(phi), float.Cos(theta), float.Sin(theta) * float.Sin(phi));
                var p = new Vector3(unit.X * beam, unit.Y * height, unit.Z * length);
                // An ellipsoid's normal divides by the half-axes where the position multiplies by
                // them; a normalised position would tilt the shading on a long hull.
                var n = Vector3.Normalize(new Vector3(unit.X / beam, unit.Y / height, unit.Z / length));
                var c = colour ?? (unit.Y > 0.55f ? new ColorF(0.55f, 0.42f, 0.28f) : new ColorF(0.5f, 0.52f, 0.56f));
                mesh.AddVertex(p, n, c);
            }
        }

        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                // a is a vertex and b the one below it on the next ring. With 32 segments a ring
                // holds 33, so i = 1, j = 2 gives a = 35, b = 68 and the triangles 35, 68, 36 and
                // 36, 68, 69.
                var a = (ushort)((i * (segments + 1)) + j);
                var b = (ushort)(a + segments + 1);
                Triangle(mesh, a, b, (ushort)(a + 1));
                Triangle(mesh, (ushort)(a + 1), b, (ushort)(b + 1));
            }
        }

        return mesh;
    }

    /// <summary>Adds a triangle wound counter-clockwise seen from outside (outside = away from the centre).</summary>
    private static void Triangle(MeshData m, ushort a, ushort b, ushort c)
    {
        var pa = m.Positions[a];
        var n = Vector3.Cross(m.Positions[b] - pa, m.Positions[c] - pa);
        var centre = (pa + m.Positions[b] + m.Positions[c]) / 3f;
        // The cross product points to the side from which the corners run counter-clockwise. If it
        // points towards the origin, two corners are swapped. This holds only for convex shapes
        // around their own origin, as Hull makes.
        if (Vector3.Dot(n, centre) < 0f)
        {
            (b, c) = (c, b);
        }

        m.Indices.Add(a);
        m.Indices.Add(b);
        m.Indices.Add(c);
    }

    /// <summary>The same mesh draws issued straight to the graphics library: no scene graph, sky or particles.</summary>
    private sealed unsafe class Floor
    {
        /// <summary>
        /// Filled once, with world transforms frozen at construction, so a frame does no scene
        /// work. The meshes and textures still belong to the engine's cache.
        /// </summary>
        private readonly (Mesh Mesh, Matrix4x4 Transform, Color Color, Texture2D Texture)[] _draws;
        private readonly Camera3D _camera;
        private readonly float _near;
        private readonly float _far;
        private readonly Raylib_cs.Material _material;

        /// <summary>Draw calls of one frame.</summary>
        public int Draws => _draws.Length;

        /// <summary>Triangles of one frame.</summary>
        public int Triangles { get; }

        public Floor(SceneRenderSystem scene, RenderWorld world)
        {
            var list = new List<(Mesh, Matrix4x4, Color, Texture2D)>();
            // Stands in for a missing texture: plain white leaves the colour it is multiplied with
            // unchanged.
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            foreach (var r in world.Renderers)
            {
                if (r.Mesh is { } data && scene.Cache.TryGetMesh(data, out var mesh))
                {
                    var tex = r.SharedMaterial?.MainTexture is { } t ? scene.Cache.GetTexture(t, long.MaxValue / 2) : white;
                    // System.Numerics keeps translation in the fourth row, while raylib expects it
                    // in the fourth column, hence the transpose.
                    list.Add((mesh, Matrix4x4.Transpose(r.Owner.WorldMatrix), Color.White, tex));
                    Triangles += mesh.TriangleCount;
                }
            }

            _draws = list.ToArray();
            var cam = world.MainCamera!;
            // raylib wants a point to look at, not a direction, so the forward vector is added to
            // the eye position. The camera is copied once and does not follow later changes.
            _camera = new Camera3D(cam.EyePosition, cam.EyePosition + cam.EyeForward, cam.EyeUp, cam.FieldOfView, CameraProjection.Perspective);
            (_near, _far) = (cam.NearClip, cam.FarClip);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            // Uniforms are set once, as a shader program keeps its values from draw to draw.
            Raylib.SetShaderValue(_material.Shader, Raylib.GetShaderLocation(_material.Shader, "uTexScale"), Vector2.One, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_material.Shader, Raylib.GetShaderLocation(_material.Shader, "uLit"), 1f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_material.Shader, Raylib.GetShaderLocation(_material.Shader, "uSunColor"), Vector3.One, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_material.Shader, Raylib.GetShaderLocation(_material.Shader, "uSunDirection"), -Axes.Up, ShaderUniformDataType.Vec3);
        }

        public void Dispose()
        {
            // The shader and the map array are freed by hand because unloading the whole material
            // would also unload the texture last put in its map, which belongs to the engine's
            // cache.
            Raylib.UnloadShader(_material.Shader);
            Raylib.MemFree(_material.Maps);
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            // Must come before BeginMode3D, which builds its projection from the clip planes.
            Rlgl.SetClipPlanes(_near, _far);
            Raylib.BeginMode3D(_camera);
            for (var i = 0; i < _draws.Length; i++)
            {
                ref var d = ref _draws[i];
                // One material serves all draws, so its colour and texture are rewritten before
                // each DrawMesh, which reads them at the call.
                _material.Maps[0].Color = d.Color;
                _material.Maps[0].Texture = d.Texture;
                Raylib.DrawMesh(d.Mesh, _material, d.Transform);
            }

            Raylib.EndMode3D();
            // Presents the frame, so the floor's time includes the clear and the buffer swap.
            Raylib.EndDrawing();
        }
    }
}
