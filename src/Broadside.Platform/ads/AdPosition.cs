namespace Broadside.Platform.Ads;

/// <summary>Where a banner or medium rectangle sits in the window.</summary>
public enum AdPosition
{
    /// <summary>Centred along the top edge.</summary>
    TopCenter,
    /// <summary>In the top-left corner.</summary>
    TopLeft,
    /// <summary>In the top-right corner.</summary>
    TopRight,
    /// <summary>In the middle of the window.</summary>
    Centered,
    /// <summary>Centred along the bottom edge.</summary>
    BottomCenter,
    /// <summary>In the bottom-left corner.</summary>
    BottomLeft,
    /// <summary>In the bottom-right corner.</summary>
    BottomRight,
}
