using System.Numerics;

namespace Broadside.Platform.Ui;

/// <summary>
/// Draws the laid-out UI into the window and keeps the GPU copies of its fonts and pictures. The window host
/// registers one with the runtime when it opens the window; the UI finds it there, so only the host names the
/// window library's side of it.
/// </summary>
internal interface IUiRenderer
{
    /// <summary>True while the window is open to draw in.</summary>
    bool IsOpen { get; }

    /// <summary>The window's size in pixels now.</summary>
    Vector2 WindowSize { get; }

    /// <summary>Draws the elements of the UI's last layout pass, in order; <paramref name="seconds"/> is the unscaled clock (shines).</summary>
    void Draw(UiSystem ui, double seconds);

    /// <summary>Frees a picture's GPU copy when one exists and the window is still open.</summary>
    void Unload(UiPicture picture);

    /// <summary>Frees every font and uploaded picture, each exactly once, while the window is still open.</summary>
    void Release();
}
