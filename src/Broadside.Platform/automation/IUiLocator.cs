using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Automation;

/// <summary>Finds UI elements on screen and buttons by handler (the UI layer registers one).</summary>
public interface IUiLocator
{
    bool TryLocate(SceneObject element, out Vector2 windowPosition);

    /// <summary>True when the object is a UI element, so a failed look-up must not fall back to the 3D camera.</summary>
    bool IsUiElement(SceneObject obj);

    Vector2 ReferenceToWindow(Vector2 reference);

    void FindButtons(string handler, string? argument, List<SceneObject> results);
}
