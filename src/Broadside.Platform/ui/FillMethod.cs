namespace Broadside.Platform.Ui;

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod
{
    /// <summary>Drawn whole; the fill amount is ignored.</summary>
    None,

    /// <summary>Filled from the left edge rightward.</summary>
    Horizontal,

    /// <summary>Filled from the bottom edge upward.</summary>
    Vertical,

    /// <summary>Filled clockwise from twelve o'clock around the centre.</summary>
    Radial,
}
