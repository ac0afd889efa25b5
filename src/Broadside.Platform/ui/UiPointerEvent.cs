using System.Numerics;

namespace Broadside.Platform.Ui;

/// <summary>
/// A press or release as a pointer handler receives it: the pointer's identifier (mouse -1, touches 0..n),
/// its window position in pixels (origin top-left, y downward) and the same point in canvas reference units.
/// </summary>
public readonly record struct UiPointerEvent(int Id, Vector2 WindowPosition, Vector2 CanvasPosition);
