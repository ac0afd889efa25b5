using System.Numerics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Automation;

/// <summary>
/// The automation surface assembled from whatever presentation services are registered: UI elements first,
/// then scene objects through the camera, screenshots from the window host.
/// </summary>
public sealed class CompositeAutomationSurface : IAutomationSurface
{
    private readonly GameRuntime _runtime;

    public CompositeAutomationSurface(GameRuntime runtime) => _runtime = runtime;

    public bool TryLocate(SceneObject target, out Vector2 windowPosition)
    {
        var ui = _runtime.GetService<IUiLocator>();
        if (ui is not null && ui.TryLocate(target, out windowPosition))
        {
            return true;
        }

        if (ui is not null && ui.IsUiElement(target))
        {
            // Hidden or scrolled out of sight: a UI element has no place in the 3D view to click instead.
            windowPosition = default;
            return false;
        }

        var camera = _runtime.GetService<ICameraProjector>();
        if (camera is not null && camera.TryProject(target.Position, out windowPosition))
        {
            return true;
        }

        windowPosition = default;
        return false;
    }

    public Vector2 ReferenceToWindow(Vector2 reference) =>
        _runtime.GetService<IUiLocator>()?.ReferenceToWindow(reference) ?? reference;

    public void FindButtons(string handler, string? argument, List<SceneObject> results)
    {
        results.Clear();
        _runtime.GetService<IUiLocator>()?.FindButtons(handler, argument, results);
    }

    public bool TryScreenshot(string path) => _runtime.GetService<IScreenCapture>()?.TryCapture(path) ?? false;
}
