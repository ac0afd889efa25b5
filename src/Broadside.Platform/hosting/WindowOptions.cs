namespace Broadside.Platform.Hosting;

/// <summary>How the game window opens.</summary>
/// <param name="Width">Window width in pixels.</param>
/// <param name="Height">Window height in pixels.</param>
/// <param name="FullScreen">Start in full screen (F11 toggles it at any time).</param>
/// <param name="VSync">Wait for the display's refresh between frames.</param>
/// <param name="MaxFps">Frame-rate cap for displays without refresh sync; 0 runs uncapped.</param>
/// <param name="Title">The window title.</param>
/// <param name="Uncapped">Draw as fast as the machine allows for this run, whatever the settings' v-sync and frame cap say.</param>
public sealed record WindowOptions(
    int Width = 1280,
    int Height = 720,
    bool FullScreen = false,
    bool VSync = true,
    int MaxFps = 120,
    string Title = "Broadside",
    bool Uncapped = false);
