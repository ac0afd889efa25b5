using Broadside.Platform.Hosting;
using Broadside.Platform.Runtime;
using Broadside.Platform.Settings;

namespace Broadside;

/// <summary>Opens the game window and runs the runtime in it.</summary>
internal static class WindowLauncher
{
    public const string NoDisplayMessage = "no display: run with --headless or set DISPLAY";

    public static bool DisplayAvailable() => DisplayProbe.IsAvailable();

    public static int Run(GameRuntime runtime, GameOptions options)
    {
        // Without --width/--height the window opens at the size kept in the settings.
        var size = options.SizeGiven || runtime.GetService<SettingsStore>() is not { } settings ? (options.Width, options.Height) : settings.Values.WindowSize;
        var window = new WindowOptions(size.Item1, size.Item2, options.FullScreen);
        if (options.Uncapped)
        {
            window = window with { VSync = false, MaxFps = 0, Uncapped = true };
        }

        var host = new WindowHost(runtime, window);
        if (!host.Run())
        {
            Console.Error.WriteLine("no window: the display could not open an OpenGL 3.3 window");
            return GameApp.ExitNoDisplay;
        }

        return GameApp.ExitOk;
    }
}
