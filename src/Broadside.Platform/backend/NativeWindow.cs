using System.Numerics;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>The window library's window: open and close it, frame brackets, its size, full screen and close requests.</summary>
internal sealed class NativeWindow
{
    private int _windowedWidth;
    private int _windowedHeight;
    private int _windowedX;
    private int _windowedY;
    private int _minWidth = Hosting.WindowPlacement.MinWidth;
    private int _minHeight = Hosting.WindowPlacement.MinHeight;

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
        KeepScaledMinimum(ContentScale);
        return true;
    }

    /// <summary>The smallest windowed size in pixels: 800x600 grown by the display's content scale, within the monitor.</summary>
    public (int Width, int Height) MinimumSize => (_minWidth, _minHeight);

    // 800x600 to the eye: on a doubled display the window's pixels are half as large, so the least size doubles
    // (never past the monitor, so a small doubled screen can still hold the window).
    private void KeepScaledMinimum(float scale)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = Hosting.WindowPlacement.MinimumFor(scale, mw, mh);
        (_minWidth, _minHeight) = (w, h);
        Raylib.SetWindowMinSize(w, h);
    }

    /// <summary>Grows a windowed window that was made smaller than its least size (<see cref="MinimumSize"/>) back to that size.</summary>
    public void KeepMinimumSize()
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized())
        {
            return;
        }

        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w < _minWidth || h < _minHeight)
        {
            Raylib.SetWindowSize(Math.Max(w, _minWidth), Math.Max(h, _minHeight));
        }
    }

    /// <summary>The display's content scale (1 on an ordinary display, 2 on a doubled one).</summary>
    public static float ContentScale
    {
        get
        {
            var s = Raylib.GetWindowScaleDPI();
            var scale = float.Max(s.X, s.Y);
            return float.IsFinite(scale) && scale > 0f ? scale : 1f;
        }
    }

    /// <summary>True while the window has the keyboard focus.</summary>
    public static bool Focused => Raylib.IsWindowFocused();

    /// <summary>True while the window is minimised.</summary>
    public static bool Minimised => Raylib.IsWindowMinimized();

    /// <summary>True while the window covers its monitor.</summary>
    public static bool FullScreen => Raylib.IsWindowFullscreen();

    /// <summary>Sets the frame-rate cap (0: none).</summary>
    public static void SetFrameCap(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    /// <summary>
    /// Grows the window by the display's content scale, as far as its monitor allows, keeping it centred: the same
    /// layout then has the same size to the eye on a high-density display (and is drawn at its full pixel count).
    /// </summary>
    public void ScaleToDisplay(float scale)
    {
        if (scale <= 1.01f)
        {
            return;
        }

        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        var w = Math.Min((int)(Raylib.GetScreenWidth() * scale), (int)(mw * 0.9f));
        var h = Math.Min((int)(Raylib.GetScreenHeight() * scale), (int)(mh * 0.9f));
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(monitor);
        (_windowedX, _windowedY) = ((int)at.X + ((mw - w) / 2), (int)at.Y + ((mh - h) / 2));
        Raylib.SetWindowPosition(_windowedX, _windowedY);
        _windowedWidth = w;
        _windowedHeight = h;
    }

    /// <summary>
    /// Puts the window back where <paramref name="monitor"/> and the corner say, when that monitor is still there and
    /// the corner lies on it; else centres it on the monitor it is on. True when the monitor was found.
    /// </summary>
    public bool Place(int monitor, int x, int y, int width, int height)
    {
        _windowedWidth = width;
        _windowedHeight = height;
        (_windowedX, _windowedY) = (x, y);
        Raylib.SetWindowSize(width, height);
        var count = Raylib.GetMonitorCount();
        var found = monitor >= 0 && monitor < count;
        var m = found ? monitor : Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(m);
        var mw = Raylib.GetMonitorWidth(m);
        var mh = Raylib.GetMonitorHeight(m);
        var onIt = x >= at.X && y >= at.Y && x < at.X + mw - 40 && y < at.Y + mh - 40;
        if (!(found && onIt))
        {
            (_windowedX, _windowedY) = ((int)at.X + Math.Max(0, (mw - width) / 2), (int)at.Y + Math.Max(0, (mh - height) / 2));
        }

        Raylib.SetWindowPosition(_windowedX, _windowedY);

        return found;
    }

    /// <summary>Where the window is now: its windowed size (the size before full screen, while full screen), corner and monitor.</summary>
    public (int Width, int Height, int X, int Y, bool FullScreen, int Monitor) Placement()
    {
        var full = Raylib.IsWindowFullscreen();
        var at = Raylib.GetWindowPosition();
        return full
            ? (_windowedWidth, _windowedHeight, _windowedX, _windowedY, true, Raylib.GetCurrentMonitor())
            : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, false, Raylib.GetCurrentMonitor());
    }

    /// <summary>Starts drawing a frame.</summary>
    public static void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>Ends the frame: shows it and polls the window's events.</summary>
    public static void EndFrame() => Raylib.EndDrawing();

    /// <summary>Polls the window's events without drawing a frame (a minimised window's frames).</summary>
    public static void PollEvents() => Raylib.PollInputEvents();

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
            var corner = Raylib.GetWindowPosition();
            (_windowedX, _windowedY) = ((int)corner.X, (int)corner.Y);
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            Raylib.SetWindowPosition(_windowedX, _windowedY);
        }
    }
}
