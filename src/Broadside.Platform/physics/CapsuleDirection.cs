namespace Broadside.Platform.Physics;

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleDirection
{
    /// <summary>Along local +X.</summary>
    X,

    /// <summary>Along local +Y (upright).</summary>
    Y,

    /// <summary>Along local +Z (fore and aft).</summary>
    Z,
}
