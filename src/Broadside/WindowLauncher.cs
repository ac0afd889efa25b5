using Broadside.Platform.Hosting;
using Broadside.Platform.Runtime;
using Broadside.Platform.Settings;

namespace Broadside;

/// <summary>Opens the game window and runs the runtime in it.</summary>
internal static class WindowLauncher
{
    public const string NoDisplayMessage = "no display: run with --headless or set DISPLAY";

    public static bool DisplayAvailable() => DisplayProbe.IsAvailable();

    /// <summary>
    /// Where the window's place is kept: window.json beside the settings, in $XDG_CONFIG_HOME/broadside (else
    /// ~/.config/broadside), or in the <c>--data-dir</c> folder when one is given (a portable run keeps all in one).
    /// </summary>
    public static string PlacementFile(GameOptions options)
    {
        if (!string.IsNullOrEmpty(options.DataDir))
        {
            return Path.Combine(options.ResolveDataDir(), WindowPlacement.FileName);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var config = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "broadside", WindowPlacement.FileName);
    }

    public static int Run(GameRuntime runtime, GameOptions options)
    {
        // Without --width/--height the window opens where it was last, else at the size kept in the settings.
        var file = PlacementFile(options);
        var placed = options.SizeGiven ? null : WindowPlacement.Load(file, runtime.Log);
        var size = options.SizeGiven || runtime.GetService<SettingsStore>() is not { } settings ? (options.Width, options.Height) : settings.Values.WindowSize;
        var window = new WindowOptions(size.Item1, size.Item2, options.FullScreen || placed is { FullScreen: true }, Placement: placed, PlacementFile: file, ExactSize: options.SizeGiven);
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
