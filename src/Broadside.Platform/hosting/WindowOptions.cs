namespace Broadside.Platform.Hosting;

/// <summary>How the game window opens.</summary>
/// <param name="Width">Window width in pixels.</param>
/// <param name="Height">Window height in pixels.</param>
/// <param name="FullScreen">Start in full screen (F11 toggles it at any time).</param>
/// <param name="VSync">Wait for the display's refresh between frames.</param>
/// <param name="MaxFps">Frame-rate cap for displays without refresh sync; 0 runs uncapped.</param>
/// <param name="Title">The window title.</param>
/// <param name="Placement">Where the window was last time (size, corner, full screen, monitor); null opens it at the
/// size above, centred by the desktop, grown by the display's content scale.</param>
/// <param name="PlacementFile">Where the host keeps the placement when the window closes; null keeps nothing.</param>
/// <param name="IdleFps">The frame rate while the window is unfocused or minimised.</param>
/// <param name="ExactSize">Open at exactly <paramref name="Width"/> x <paramref name="Height"/> pixels (a size the player
/// gave for this run), not grown by the display's content scale.</param>
/// <param name="Uncapped">Draw as fast as the machine allows for this run, whatever the settings' v-sync and frame cap say.</param>
public sealed record WindowOptions(
    int Width = 1280,
    int Height = 720,
    bool FullScreen = false,
    bool VSync = true,
    int MaxFps = 120,
    string Title = "Broadside",
    WindowPlacement? Placement = null,
    string? PlacementFile = null,
    int IdleFps = 10,
    bool Uncapped = false,
    bool ExactSize = false);
