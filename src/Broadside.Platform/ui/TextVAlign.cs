namespace Broadside.Platform.Ui;

/// <summary>Vertical placement of text in its element.</summary>
public enum TextVAlign
{
    /// <summary>Against the top edge.</summary>
    Top,

    /// <summary>Centred.</summary>
    Middle,

    /// <summary>Against the bottom edge.</summary>
    Bottom,
}
