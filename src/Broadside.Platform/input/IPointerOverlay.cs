using System.Numerics;

namespace Broadside.Platform.Input;

/// <summary>
/// Something drawn over the UI canvases that handles its own pointers (an advertising overlay): where it takes
/// the pointer, the UI below receives nothing, and the point counts as over the UI.
/// </summary>
public interface IPointerOverlay
{
    /// <summary>True when a press at this window position belongs to the overlay.</summary>
    bool TakesPointer(Vector2 windowPosition);
}
