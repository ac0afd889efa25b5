using System.Numerics;

namespace Broadside.Platform.Input;

/// <summary>A pointer press or release this frame. Mouse is id -1; touches are 0..n.</summary>
public readonly record struct PointerEvent(int Id, Vector2 Position, bool Pressed);
