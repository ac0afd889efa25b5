using System.Runtime.CompilerServices;
using Broadside.Core;
using Broadside.Platform.Backend;
using Broadside.Platform.Log;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

/// <summary>
/// Loading the same scenes again and again holds no more than the first loads did: live objects, behaviours,
/// pending calls, renderers and the meshes they draw, and what the GPU cache has uploaded (through a counting
/// device that stands in for the window). Headless, a scene that has gone leaves its meshes to the collector.
/// </summary>
public sealed class RepeatedLoadsTests
{
    private const int FramesPerScene = 10;

    public enum Route
    {
        FreeModeRestart,
        GarageRoundTrip,
    }

    [Theory]
    [InlineData(Route.FreeModeRestart)]
    [InlineData(Route.GarageRoundTrip)]
    public void Later_loads_hold_what_the_first_ones_held(Route route)
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", route == Route.FreeModeRestart ? SceneNames.GamePlay : SceneNames.MainMenu);
        GameManager.instance!.FreeMode = true;
        var window = new DrawingStandIn();

        Load(rig, route, window, times: 2);
        var early = Held.Of(rig.Runtime, window);
        Load(rig, route, window, times: 6);
        var late = Held.Of(rig.Runtime, window);

        Assert.True(early.GpuMeshes > 0 && early.GpuTextures > 0, $"nothing was uploaded: {early}");
        Assert.Equal(early, late);
    }

    [Fact]
    public void Without_a_window_the_meshes_of_a_battle_that_has_gone_are_not_kept()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", SceneNames.GamePlay);
        GameManager.instance!.FreeMode = true;
        var first = MeshesDrawn(rig.Runtime);
        Assert.NotEmpty(first);

        Load(rig, Route.FreeModeRestart, window: null, times: 2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0, first.Count(w => w.TryGetTarget(out _)));
    }

    // Out of line, so no local of this frame keeps a mesh reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<MeshData>> MeshesDrawn(GameRuntime runtime) =>
        RenderWorld.Of(runtime).Renderers.Select(r => r.Mesh).OfType<MeshData>().Distinct()
            .Select(m => new WeakReference<MeshData>(m)).ToList();

    private static void Load(GameRig rig, Route route, DrawingStandIn? window, int times)
    {
        for (var n = 0; n < times; n++)
        {
            if (route == Route.FreeModeRestart)
            {
                rig.Runtime.LoadScene(SceneNames.GamePlay);
                Frames(rig, window, FramesPerScene);
                continue;
            }

            // As the menu's Play does: through the loading screen, which opens the garage by itself.
            GameManager.instance!.CheckMainMenutoGarageSelection = true;
            rig.Runtime.LoadScene(SceneNames.Loading);
            for (var i = 0; i < 1200 && rig.Runtime.CurrentScene != SceneNames.ShipSelection; i++)
            {
                Frames(rig, window, 1);
            }

            Assert.Equal(SceneNames.ShipSelection, rig.Runtime.CurrentScene);
            Frames(rig, window, FramesPerScene);
            rig.Runtime.LoadScene(SceneNames.MainMenu);
            Frames(rig, window, FramesPerScene);
        }
    }

    private static void Frames(GameRig rig, DrawingStandIn? window, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            rig.Host.Step();
            window?.Draw(rig.Runtime);
        }
    }

    /// <summary>What the window's 3D pass asks of the GPU cache each frame: every drawn renderer's mesh and texture.</summary>
    private sealed class DrawingStandIn
    {
        private long _frame;

        public CountingGpuDevice Device { get; } = new();

        public GpuCache Cache { get; }

        public DrawingStandIn() => Cache = new GpuCache(new EngineLog(), Device);

        public void Draw(GameRuntime runtime)
        {
            _frame++;
            var world = RenderWorld.Of(runtime);
            foreach (var r in world.Renderers)
            {
                if (r.Mesh is { } mesh && Cache.TryGetMesh(mesh, out _) && r.SharedMaterial?.MainTexture is { } texture)
                {
                    Cache.GetTexture(texture, _frame);
                }
            }

            Cache.EndFrame(world, _frame);
        }
    }

    private readonly record struct Held(int Objects, int Behaviours, int Calls, int Sequences, int Renderers, int Meshes, int GpuMeshes, int GpuTextures, int DeviceMeshes, int DeviceTextures)
    {
        public static Held Of(GameRuntime runtime, DrawingStandIn window)
        {
            var objects = 0;
            runtime.Visit(_ => objects++);
            var renderers = RenderWorld.Of(runtime).Renderers;
            return new Held(
                objects,
                runtime.BehaviourCount,
                runtime.PendingCallCount,
                runtime.SequenceCount,
                renderers.Count,
                renderers.Select(r => r.Mesh).OfType<MeshData>().Distinct().Count(),
                window.Cache.MeshCount,
                window.Cache.TextureCount,
                window.Device.LiveMeshes,
                window.Device.LiveTextures);
        }
    }
}
