using System.Diagnostics;
using Broadside.Core;
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Scenes;

namespace Broadside.Bench;

/// <summary>
/// Repeated scene loads: free-mode battles restarted, or round trips from the main menu through the loading screen
/// to the garage and back (one round trip counts as a load here, though it builds three scenes), headless or in a
/// 1280x720 window (run under xvfb-run), with no ads. After the first load and every 10th it prints the managed
/// heap after a forced full collection, the memory the collector keeps committed, the process's resident memory
/// (also after an aggressive collection, which hands the collector's free memory back),
/// the runtime's behaviours and pending calls and, in the window, what the GPU cache holds. Options: --loads N
/// (default 300), --route free|garage, --window, --frames N (frames run in each scene, default 30).
/// </summary>
public static class SceneLoadSoak
{
    public static int Run(string[] args)
    {
        var loads = SuiteArgs.Int(args, "--loads", 300);
        var frames = SuiteArgs.Int(args, "--frames", 30);
        var route = SuiteArgs.Text(args, "--route", "free");
        var window = args.Contains("--window");
        if (window && !DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 3;
        }

        var data = Path.Combine(Path.GetTempPath(), "broadside-soak-" + Environment.ProcessId);
        var first = route == "garage" ? SceneNames.MainMenu : SceneNames.GamePlay;
        var argv = new List<string> { "--scene", first, "--data-dir", data, "--ad-fill", "0" };
        if (!window)
        {
            argv.Add("--headless");
        }

        var options = GameOptions.Parse(argv.ToArray(), out var error) ?? throw new InvalidOperationException(error);
        var session = GameApp.Create(options, new EngineLog(), data, GameContext.DefaultContentDir()) ?? throw new InvalidOperationException(first + " did not boot");
        var runtime = session.Runtime;
        if (GameManager.instance is { } manager)
        {
            manager.FreeMode = true;
        }

        WindowHost? host = null;
        if (window)
        {
            host = new WindowHost(runtime, new WindowOptions(1280, 720, VSync: false, MaxFps: 0));
            if (!host.Open())
            {
                return 3;
            }
        }

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                if (host is not null)
                {
                    host.RunFrame();
                }
                else
                {
                    runtime.Step(1f / 60f);
                }
            }
        }

        Console.WriteLine($"scene loads ({route}, {(window ? "window" : "headless")}, {frames} frames each)");
        var sw = Stopwatch.StartNew();
        var allocated = GC.GetTotalAllocatedBytes();
        for (var load = 1; load <= loads; load++)
        {
            if (route == "garage")
            {
                // As the menu's Play does: through the loading screen, which then opens the garage by itself.
                GameManager.instance!.CheckMainMenutoGarageSelection = true;
                runtime.LoadScene(SceneNames.Loading);
                for (var i = 0; i < 1200 && runtime.CurrentScene != SceneNames.ShipSelection; i++)
                {
                    Frames(1);
                }

                Frames(frames);
                runtime.LoadScene(SceneNames.MainMenu);
            }
            else
            {
                runtime.LoadScene(SceneNames.GamePlay);
            }

            Frames(frames);
            if (load % 10 == 0 || load == 1)
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                var heap = GC.GetTotalMemory(false) / 1048576.0;
                var committed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
                var rss = Rss();

                // An aggressive collection also gives the collector's free memory back: RSS then shows what is kept.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                Console.WriteLine($"  load {load,4}: heap {heap,6:F1} MB, collector committed {committed,6:F1} MB, RSS {rss,6:F1} MB ({Rss(),6:F1} MB after an aggressive collection), behaviours {runtime.BehaviourCount}, calls {runtime.PendingCallCount}{Gpu(host)}, {(GC.GetTotalAllocatedBytes() - allocated) / 1048576.0 / load:F1} MB allocated a load, {sw.Elapsed.TotalSeconds:F0} s");
            }
        }

        host?.Close();
        if (host is null)
        {
            runtime.Shutdown();
        }

        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    private static double Rss()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }

    private static string Gpu(WindowHost? host) =>
        host?.Scene is { Cache: var cache } scene
            ? $", GPU meshes {cache.MeshCount}, textures {cache.TextureCount}, live uploads {cache.Uploads - cache.Unloads}, draw groups {scene.BatchesHeld}"
            : "";
}
