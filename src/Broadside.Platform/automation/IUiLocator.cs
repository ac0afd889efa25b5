using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Automation;

/// <summary>Finds UI elements on screen and buttons by handler (the UI layer registers one).</summary>
public interface IUiLocator
{
    /// <summary>The window position of the centre of a shown UI element; false when it is not one.</summary>
    bool TryLocate(SceneObject element, out Vector2 windowPosition);

    /// <summary>True when the object is a UI element, so a failed look-up must not fall back to the 3D camera.</summary>
    bool IsUiElement(SceneObject obj);

    /// <summary>Canvas reference coordinates to window pixels.</summary>
    Vector2 ReferenceToWindow(Vector2 reference);

    /// <summary>Fills <paramref name="results"/> with the shown buttons bound to that handler and argument.</summary>
    void FindButtons(string handler, string? argument, List<SceneObject> results);
}
