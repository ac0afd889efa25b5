namespace Broadside.Platform.Ui;

/// <summary>Horizontal placement of text in its element.</summary>
public enum TextAlign
{
    /// <summary>Flush with the left edge.</summary>
    Left,

    /// <summary>Centred.</summary>
    Center,

    /// <summary>Flush with the right edge.</summary>
    Right,
}
