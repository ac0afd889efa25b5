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

    /// <summary>A surface over the presentation services registered with <paramref name="runtime"/>.</summary>
    public CompositeAutomationSurface(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The window position of a UI element or, through the camera, of a scene object.</summary>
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

    /// <summary>Canvas reference coordinates to window pixels.</summary>
    public Vector2 ReferenceToWindow(Vector2 reference) =>
        _runtime.GetService<IUiLocator>()?.ReferenceToWindow(reference) ?? reference;

    /// <summary>Fills <paramref name="results"/> with the shown buttons bound to that handler and argument.</summary>
    public void FindButtons(string handler, string? argument, List<SceneObject> results)
    {
        results.Clear();
        _runtime.GetService<IUiLocator>()?.FindButtons(handler, argument, results);
    }

    /// <summary>Writes the window to a PNG; false when no window can capture.</summary>
    public bool TryScreenshot(string path) => _runtime.GetService<IScreenCapture>()?.TryCapture(path) ?? false;
}
