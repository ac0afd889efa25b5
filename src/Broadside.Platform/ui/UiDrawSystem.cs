using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>Draws the UI after the 3D scene (render order 100) through the window's <see cref="IUiRenderer"/>, once the window is open.</summary>
internal sealed class UiDrawSystem : IFrameSystem
{
    private readonly UiSystem _ui;

    public UiDrawSystem(UiSystem ui) => _ui = ui;

    /// <summary>Lays the UI out at the window's size and draws that pass; the pointers of the next frame meet it.</summary>
    public void Step(GameRuntime runtime)
    {
        var renderer = _ui.OpenRenderer();
        if (renderer is null)
        {
            return;
        }

        _ui.SetWindowSize(renderer.WindowSize);
        _ui.Layout();
        _ui.MarkDrawn();
        renderer.Draw(_ui, runtime.Clock.UnscaledTime);
    }
}
