namespace Broadside.Platform.Time;

/// <summary>Something that can be removed (a scene object, a behaviour); the timers and tweens it owns end when it is.</summary>
public interface IRemovable
{
    /// <summary>True once removed.</summary>
    bool IsRemoved { get; }
}
