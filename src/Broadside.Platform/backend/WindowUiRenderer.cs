using System.Numerics;
using Broadside.Platform.Log;
using Broadside.Platform.Ui;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>
/// Draws the laid-out UI with the window library, in window pixels, after the 3D scene; the window host makes it
/// when the window opens and registers it as the runtime's <see cref="IUiRenderer"/>. It draws the same layout
/// the pointer router hit-tests.
/// </summary>
internal sealed class WindowUiRenderer : IUiRenderer
{
    private readonly EngineLog _log;
    private UiFonts? _fonts;

    public WindowUiRenderer(EngineLog log) => _log = log;

    public bool IsOpen => Raylib.IsWindowReady();

    public Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void Draw(UiSystem ui, double seconds)
    {
        _fonts ??= new UiFonts(_log);
        UiDraw.DrawAll(ui, _fonts, seconds, _log, this);
    }

    public void Unload(UiPicture picture) => UiDraw.Unload(picture);

    /// <summary>Unloads every font and uploaded picture, each exactly once.</summary>
    public void Release()
    {
        if (!IsOpen)
        {
            return;
        }

        var fonts = _fonts?.Unload() ?? 0;
        var pictures = UiDraw.UnloadPictures();
        if (fonts + pictures > 0)
        {
            _log.Info($"ui: {fonts} fonts and {pictures} pictures unloaded");
        }
    }
}
