using System.Numerics;

namespace Broadside.Platform.Render;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;
    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity;
    /// <summary>The emitter's start colour when this particle was emitted.</summary>
    public ColorF StartColor;
    /// <summary>Seconds since emission.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;
    /// <summary>Turn of the billboard in radians.</summary>
    public float Rotation;
    /// <summary>Random factor on the emitter's size curve.</summary>
    public float SizeScale;
}
