namespace Broadside.Platform.Physics;

/// <summary>
/// Collision layers (0 to 31) and masks over them. Which layers touch which is set on the
/// <see cref="PhysicsWorld"/>; rays take a mask.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>Where colliders go unless told otherwise.</summary>
    public const int Default = 0;

    /// <summary>Colliders that rays pass through; they still collide.</summary>
    public const int IgnoreRays = 2;

    /// <summary>The sea surface: rays hit it, but it collides with nothing, so it holds no body up.</summary>
    public const int Water = 4;

    /// <summary>How many layers there are.</summary>
    public const int Count = 32;

    /// <summary>Every layer.</summary>
    public const int Everything = -1;

    /// <summary>What rays test unless told otherwise: every layer except <see cref="IgnoreRays"/>.</summary>
    public const int DefaultRayMask = ~(1 << IgnoreRays);

    /// <summary>The mask holding just <paramref name="layer"/>.</summary>
    public static int Mask(int layer) => 1 << layer;

    /// <summary>True when <paramref name="mask"/> holds <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
