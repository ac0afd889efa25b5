using Broadside.Platform.Runtime;

namespace Broadside;

/// <summary>Opens the game window and runs the runtime in it.</summary>
internal static class WindowLauncher
{
    public static int Run(GameRuntime runtime, GameOptions options)
    {
        Console.Error.WriteLine("Broadside: the window host is not built yet; run with --headless");
        runtime.Shutdown();
        return GameApp.ExitNoDisplay;
    }
}
