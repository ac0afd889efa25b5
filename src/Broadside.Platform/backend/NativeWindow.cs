using System.Numerics;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>The window library's window: open and close it, frame brackets, its size, full screen and close requests.</summary>
internal sealed class NativeWindow
{
    private int _windowedWidth;
    private int _windowedHeight;

    /// <summary>True while a window is open.</summary>
    public static bool IsOpen => Raylib.IsWindowReady();

    /// <summary>The window's drawable size in pixels.</summary>
    public static Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>True once the player closed the window.</summary>
    public static bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>True on the frame F11 went down (read straight from the window, for runs without an input state).</summary>
    public static bool FullScreenKeyPressed => Raylib.IsKeyPressed(KeyboardKey.F11);

    /// <summary>Opens a resizable window; false (with the library's own warning logged) when none could be made.</summary>
    public bool Open(int width, int height, string title, bool vsync, int maxFps)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        _windowedWidth = width;
        _windowedHeight = height;
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            return false;
        }

        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game, not to closing the window.
        Raylib.SetTargetFPS(Math.Max(0, maxFps));
        return true;
    }

    /// <summary>Starts drawing a frame.</summary>
    public static void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>Ends the frame: shows it and polls the window's events.</summary>
    public static void EndFrame() => Raylib.EndDrawing();

    /// <summary>Closes the window and its graphics context.</summary>
    public static void Close() => Raylib.CloseWindow();

    /// <summary>True while the window covers its monitor without a border (not full screen).</summary>
    public static bool IsBorderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>True while the window is full screen.</summary>
    public static bool IsFullScreen => Raylib.IsWindowFullscreen();

    /// <summary>Waits for the display's refresh between frames, or not.</summary>
    public static void SetVSync(bool on)
    {
        if (on)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Caps the frame rate; 0 runs uncapped.</summary>
    public static void SetFrameCap(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    /// <summary>
    /// Puts the window in <paramref name="mode"/> (0 windowed, 1 full screen, 2 borderless) with the windowed size
    /// <paramref name="size"/> (null: the last windowed size).
    /// </summary>
    public void SetMode(int mode, (int Width, int Height)? size)
    {
        if (!IsFullScreen && !IsBorderless)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }

        if (IsBorderless && mode != 2)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (IsFullScreen && mode != 1)
        {
            ToggleFullScreen();
        }

        if (size is { } s)
        {
            (_windowedWidth, _windowedHeight) = s;
        }

        switch (mode)
        {
            case 1 when !IsFullScreen:
                ToggleFullScreen();
                break;
            case 2 when !IsBorderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            case 0:
                Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
                break;
        }
    }

    /// <summary>Switches between the monitor's full size and the last windowed size.</summary>
    public void ToggleFullScreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }
}
