namespace Broadside.Platform.Physics;

/// <summary>How <see cref="PhysicsBody.AddForce"/> applies a force.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next fixed step (its push is force × step).</summary>
    Continuous,

    /// <summary>An impulse in newton-seconds, applied at once as a change of momentum.</summary>
    Impulse,
}
