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
        if (!host.Run())
        {
            Console.Error.WriteLine("no window: the display could not open an OpenGL 3.3 window");
            return GameApp.ExitNoDisplay;
        }

        return GameApp.ExitOk;
    }
}
