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
/// 1280x720 window (run under xvfb-run). After 10, 20, ... loads prints the managed heap after a forced full
/// collection and the process's resident memory. Options: --loads N (default 300), --route free|garage,
/// --window, --frames N (frames run in each scene, default 30).
/// </summary>
public static class SceneLoadSoak
{
    public static int Run(string[] args)
    {
        var loads = Option(args, "--loads", 300);
        var frames = Option(args, "--frames", 30);
        var route = Text(args, "--route", "free");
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
                using var self = Process.GetCurrentProcess();
                var rss = self.WorkingSet64 / 1048576.0;
                var committed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
                Console.WriteLine($"  load {load,4}: heap {heap,7:F1} MB, committed {committed,7:F1} MB, RSS {rss,7:F1} MB, behaviours {runtime.BehaviourCount}, calls {runtime.PendingCallCount}{Gpu(host)}, {sw.Elapsed.TotalSeconds:F0} s");
            }
        }

        host?.Close();
        if (host is null)
        {
            runtime.Shutdown();
        }

        return 0;
    }

    private static string Gpu(WindowHost? host) =>
        host?.Scene?.Cache is { } cache ? $", GPU meshes {cache.MeshCount}, textures {cache.TextureCount}, live uploads {cache.Uploads - cache.Unloads}" : "";

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) && v >= 0 ? v : fallback;
    }

    private static string Text(string[] args, string name, string fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
    }
}
