using Broadside.Platform.Hosting;
using Broadside.Platform.Runtime;

namespace Broadside;

/// <summary>Opens the game window and runs the runtime in it.</summary>
internal static class WindowLauncher
{
    public const string NoDisplayMessage = "no display: run with --headless or set DISPLAY";

    public static bool DisplayAvailable() => DisplayProbe.IsAvailable();

    public static int Run(GameRuntime runtime, GameOptions options)
    {
        var host = new WindowHost(runtime, new WindowOptions(options.Width, options.Height, options.FullScreen));
        host.Run();
        return GameApp.ExitOk;
    }
}
