namespace Broadside.Platform.Ui;

/// <summary>A pointer as the router tracks it: identifier (mouse -1, touches 0..n) and canvas position.</summary>
public readonly record struct UiPointer(int Id, System.Numerics.Vector2 CanvasPosition);
