namespace Broadside.Platform.Navigation;

/// <summary>The outline kinds a land footprint can take on the sea plane.</summary>
public enum FootprintShape
{
    /// <summary>A disc: a round island or a rock.</summary>
    Circle,

    /// <summary>A convex outline.</summary>
    ConvexPolygon,

    /// <summary>A rectangle turned about the vertical axis.</summary>
    OrientedBox,
}
