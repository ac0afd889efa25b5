using System.Diagnostics;
using Broadside.Platform.Ads;
using Broadside.Platform.Audio;
using Broadside.Platform.Automation;
using Broadside.Platform.Backend;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Settings;
using Broadside.Platform.Ui;

namespace Broadside.Platform.Hosting;

/// <summary>
/// Runs a runtime in a resizable window. Each frame: read the window size and F11, begin drawing, step the
/// runtime by the real frame time (at most <see cref="MaxFrameSeconds"/>, so a stall does not fling objects; a replay's
/// recorded step instead, when an <see cref="IFrameTimeSource"/> is registered),
/// take any screenshot asked for, end drawing. Stops when the window is closed or the runtime asks to quit,
/// then shuts the runtime down (quit callbacks save) and frees every GPU resource before closing the window.
/// Registers the window's input device, the screen capture, the 3D render system, the UI's renderer
/// (<see cref="IUiRenderer"/>) and the overlays' painter (<see cref="IScreenPainter"/>) with the runtime: the host
/// alone makes the backend's objects, the other folders see the interfaces. Window runs open their audio device
/// through <see cref="OpenAudio"/>.
/// The window opens where it was last time (<see cref="WindowOptions.Placement"/>, kept at close in
/// <see cref="WindowOptions.PlacementFile"/>), never smaller than 800x600; F11 and Alt+Enter toggle full screen
/// (<see cref="FullScreenKeys"/>); unfocused or minimised it runs at <see cref="WindowOptions.IdleFps"/>, and minimised it draws nothing.
/// Check <see cref="DisplayProbe.IsAvailable"/> first: without a display the window cannot open.
/// </summary>
public sealed class WindowHost
{
    /// <summary>The longest frame step handed to the runtime, in seconds.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly Stopwatch _clock = new();
    private readonly ScreenCapture _capture;
    private readonly List<Action> _closeSteps = new();
    private SceneRenderSystem? _scene;
    private WindowUiRenderer? _ui;
    private WindowPainter? _painter;
    private RenderWorld? _world;
    private InputState? _input;
    private SettingsStore? _settings;
    private (int Mode, int Width, int Height, bool VSync, int Cap) _display;
    private IFrameTimeSource? _steps;
    private double _lastFrameAt;
    private readonly NativeWindow _window = new();
    private readonly FullScreenKeys _fullScreenKeys = new();
    private bool _open;
    private bool _idle;

    /// <summary>A host for <paramref name="runtime"/> with these window options (the defaults when null).</summary>
    public WindowHost(GameRuntime runtime, WindowOptions? options = null)
    {
        Runtime = runtime;
        Options = options ?? new WindowOptions();
        _capture = new ScreenCapture(runtime);
    }

    /// <summary>Opens the default audio device for a window run; when none opens, logs one warning and plays silently.</summary>
    public static AudioOutput OpenAudio(EngineLog log) => AudioOutput.OpenDevice(log, static (out string? problem) => DeviceAudioBackend.TryOpen(null, out problem));

    /// <summary>The runtime driven.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The window's options.</summary>
    public WindowOptions Options { get; }

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Seconds from <see cref="Open"/> to the end of the first drawn frame.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>The 3D scene drawer (for benchmarks and overlays).</summary>
    internal SceneRenderSystem? Scene => _scene;

    /// <summary>
    /// Adds a step run when the window closes, after the runtime has shut down and before the graphics context
    /// goes: other layers free their GPU resources (fonts, pictures) here, each paired with its load.
    /// </summary>
    public void OnClose(Action release) => _closeSteps.Add(release);

    /// <summary>Opens the window and registers the window's services with the runtime; false when no window could be made.</summary>
    public bool Open()
    {
        if (_open)
        {
            return true;
        }

        _clock.Restart();
        if (!_window.Open(Math.Max(1, Options.Width), Math.Max(1, Options.Height), Options.Title, Options.VSync, Options.MaxFps))
        {
            // The library's warning says why (most often no OpenGL 3.3).
            Runtime.Log.Error("window host: the window could not be opened");
            Runtime.Shutdown();
            return false;
        }

        _open = true;
        _settings = Runtime.GetService<SettingsStore>();
        var scale = NativeWindow.ContentScale;
        if (Options.Placement is { } placed)
        {
            if (!_window.Place(placed.Monitor, placed.X, placed.Y, placed.Width, placed.Height))
            {
                Runtime.Log.Info($"window: monitor {placed.Monitor} is gone; the window opens on this one");
            }
        }
        else if (!Options.ExactSize)
        {
            _window.ScaleToDisplay(scale);
        }

        // The window opened at the size it was asked for (the command line's, or where it was last); a size chosen
        // in the settings later resizes it.
        var kept = _settings?.Values.WindowSize ?? (Options.Width, Options.Height);
        _display = (0, kept.Width, kept.Height, Options.VSync, Options.MaxFps);
        if (_settings is not null && Options.FullScreen)
        {
            _settings.Values.Set(SettingsSchema.WindowMode, 1);
        }
        else if (Options.FullScreen)
        {
            _window.ToggleFullScreen();
        }

        ApplyDisplay();
        var size = NativeWindow.Size;
        var least = _window.MinimumSize;
        Runtime.Log.Info($"window: {size.X:0}x{size.Y:0}{(NativeWindow.FullScreen ? ", full screen" : string.Empty)}, content scale {scale:0.##}, at least {least.Width}x{least.Height}");
        Runtime.AddSystem(FrameStage.Input, _fullScreenKeys, FullScreenKeys.InputOrder);

        _input = Runtime.GetService<InputState>();
        if (_input is not null)
        {
            _input.Device = new WindowInputDevice(Runtime.Log);
        }
        else
        {
            Runtime.Log.Warn("window host: no input state registered; window input is not read");
        }

        Runtime.SetService<IScreenCapture>(_capture);
        _ui = new WindowUiRenderer(Runtime.Log);
        Runtime.SetService<IUiRenderer>(_ui);
        _painter = new WindowPainter(Runtime.Log);
        Runtime.SetService<IScreenPainter>(_painter);
        _world = RenderWorld.Of(Runtime);
        _scene = new SceneRenderSystem(Runtime.Log);
        Runtime.AddSystem(FrameStage.Render, _scene, order: 0);
        _steps = Runtime.GetService<IFrameTimeSource>();
        _lastFrameAt = _clock.Elapsed.TotalSeconds;
        return true;
    }

    /// <summary>Runs one frame; false once the window was closed or the runtime asked to quit.</summary>
    public bool RunFrame()
    {
        if (!_open || NativeWindow.CloseRequested || Runtime.QuitRequested)
        {
            return false;
        }

        _window.KeepMinimumSize(); // a desktop without a window manager does not hold the window to its limits
        _world!.Viewport = NativeWindow.Size;
        var now = _clock.Elapsed.TotalSeconds;
        var dt = (float)Math.Clamp(now - _lastFrameAt, 0.0, MaxFrameSeconds);
        _lastFrameAt = now;
        if (_steps is not null)
        {
            dt = _steps.NextFrameSeconds(dt);
        }

        // A minimised window draws nothing: its frames step the game and poll the window's events only.
        var hidden = NativeWindow.Minimised;
        Runtime.SkipsRender = hidden;
        if (hidden)
        {
            Runtime.Step(dt);
            NativeWindow.PollEvents();
        }
        else
        {
            NativeWindow.BeginFrame();
            Runtime.Step(dt);
            Runtime.Timings.DrawCalls = _scene?.DrawCalls ?? 0;
            _capture.TakePending();
            NativeWindow.EndFrame();
        }

        // Through the input state (F11 or Alt+Enter), so an automation script's key reaches it too; with a settings
        // store the choice is kept there.
        if (_input is null ? NativeWindow.FullScreenKeyPressed : _fullScreenKeys.TakeRequest())
        {
            if (_settings is null)
            {
                _window.ToggleFullScreen();
                var size = NativeWindow.Size;
                Runtime.Log.Info($"window: full screen {(NativeWindow.FullScreen ? "on" : "off")}, {size.X:0}x{size.Y:0}");
            }
            else
            {
                var mode = _settings.Values.Choice(SettingsSchema.WindowMode);
                _settings.Values.Set(SettingsSchema.WindowMode, mode == 0 ? 1 : 0);
            }
        }

        ApplyDisplay();
        PaceIdle(now);

        Frames++;
        if (FirstFrameSeconds is null)
        {
            FirstFrameSeconds = _clock.Elapsed.TotalSeconds;
            StartupClock.LogFirstFrame(Runtime.Log, "the window");
        }

        return !Runtime.QuitRequested;
    }

    /// <summary>Puts the window's settings (mode, size, v-sync, frame cap) in force when they changed.</summary>
    private void ApplyDisplay()
    {
        if (_settings is null)
        {
            return;
        }

        var v = _settings.Values;
        var size = v.WindowSize;
        var wanted = (v.Choice(SettingsSchema.WindowMode), size.Width, size.Height, v.IsOn(SettingsSchema.VSync) && !Options.Uncapped, Options.Uncapped ? 0 : v.FrameCap);
        if (wanted == _display)
        {
            return;
        }

        // A new size from the settings resizes the window; a mode change alone keeps the size the window had.
        var resized = size.Width != _display.Width || size.Height != _display.Height;
        if (wanted.Item1 != _display.Mode || resized)
        {
            _window.SetMode(wanted.Item1, resized ? size : null);
        }

        if (wanted.Item4 != _display.VSync)
        {
            NativeWindow.SetVSync(wanted.Item4);
        }

        // In the background the host paces itself (below); the cap comes back when the window is in front.
        if (wanted.Item5 != _display.Cap && !_idle)
        {
            NativeWindow.SetFrameCap(wanted.Item5);
        }

        _display = wanted;
    }

    // Unfocused or minimised, the window runs at IdleFps: the library's own cap finishes each wait with a
    // busy loop, so the host drops it and sleeps out the rest of the frame itself.
    private void PaceIdle(double frameStart)
    {
        var idle = !NativeWindow.Focused || NativeWindow.Minimised;
        if (idle != _idle)
        {
            _idle = idle;
            NativeWindow.SetFrameCap(idle ? 0 : _display.Cap);
            Runtime.Log.Info(idle
                ? $"window: in the background{(NativeWindow.Minimised ? " (minimised, not drawn)" : string.Empty)}, {Options.IdleFps} frames a second"
                : "window: in front again");
        }

        if (idle && Options.IdleFps > 0)
        {
            var rest = (1.0 / Options.IdleFps) - (_clock.Elapsed.TotalSeconds - frameStart);
            if (rest > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(rest));
            }
        }
    }

    /// <summary>Shuts the runtime down, frees GPU resources in pairs and closes the window.</summary>
    public void Close()
    {
        Runtime.Shutdown();
        if (!_open)
        {
            return;
        }

        if (Options.PlacementFile is { } file)
        {
            var p = _window.Placement();
            new WindowPlacement(p.Width, p.Height, p.X, p.Y, p.FullScreen, p.Monitor).Save(file, Runtime.Log);
        }

        foreach (var release in _closeSteps)
        {
            try
            {
                release();
            }
            catch (Exception e)
            {
                Runtime.Log.Error($"window host: a close step failed: {e.GetType().Name}: {e.Message}");
            }
        }

        // The UI freed its fonts and pictures when it quit; whatever was loaded since goes now, with the painter's fonts.
        _ui?.Release();
        _ui = null;
        _painter?.Release();
        _painter = null;

        if (_scene is not null)
        {
            Runtime.RemoveSystem(FrameStage.Render, _scene);
            _scene.Dispose();
            _scene = null;
        }

        var input = Runtime.GetService<InputState>();
        if (input?.Device is WindowInputDevice device)
        {
            device.Dispose();
            input.Device = null;
        }

        NativeWindow.Close();
        _open = false;
    }

    /// <summary>
    /// Opens, runs frames until told to stop (closing the window, a quit, or a quit signal when the process
    /// listens: <see cref="QuitSignals"/>), and closes; false when the window could not be opened.
    /// </summary>
    public bool Run()
    {
        if (!Open())
        {
            return false;
        }

        try
        {
            while (RunFrame())
            {
            }
        }
        finally
        {
            Close();
        }

        return true;
    }
}
