using System.Numerics;

namespace Broadside.Platform.Input;

/// <summary>One entry of the frame's touch list.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position, TouchPhase Phase);
