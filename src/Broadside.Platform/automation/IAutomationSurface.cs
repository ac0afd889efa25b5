using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Automation;

/// <summary>
/// What an automation script needs from the presentation layer: where things are on screen, which buttons
/// are bound to a handler, and screenshots. The UI and the window host provide it; without one, scripts can
/// still wait, hold keys, dump and quit.
/// </summary>
public interface IAutomationSurface
{
    /// <summary>The window position of the centre of a UI element or of a scene object seen by the main camera.</summary>
    bool TryLocate(SceneObject target, out Vector2 windowPosition);

    /// <summary>Canvas reference coordinates (1280x720) to window pixels.</summary>
    Vector2 ReferenceToWindow(Vector2 reference);

    /// <summary>Shown, interactable buttons whose bound handler is <paramref name="handler"/> (and argument, when given).</summary>
    void FindButtons(string handler, string? argument, List<SceneObject> results);

    /// <summary>Writes the current frame to a PNG; false when there is no window.</summary>
    bool TryScreenshot(string path);
}
