using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>Something drawn in a UI element's rectangle: an image or a text. Needs a <see cref="UiElement"/> on its object.</summary>
public abstract class UiGraphic : Behaviour
{
    /// <summary>The colour the graphic is drawn with (multiplied into a picture).</summary>
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>When true the graphic catches pointers (and blocks what lies below); off for decorative text and glows.</summary>
    public bool RaycastTarget { get; set; } = true;
}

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

/// <summary>A rectangle of colour or a picture, optionally with rounded corners, an outline and a fill amount.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fill = 1f;

    /// <summary>The picture drawn in place of a plain colour; null draws the colour alone.</summary>
    public UiPicture? Picture { get; set; }

    /// <summary>How <see cref="FillAmount"/> cuts the image.</summary>
    public FillMethod Fill { get; set; }

    /// <summary>How much of the image shows, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in reference units (0: square corners). A radial fill follows an ellipse when the radius reaches half the size, else the rectangle.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Colour of the outline; drawn when <see cref="OutlineWidth"/> is above 0.</summary>
    public ColorF OutlineColor { get; set; } = ColorF.White;

    /// <summary>Outline thickness in reference units.</summary>
    public float OutlineWidth { get; set; }
}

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

/// <summary>
/// A text label drawn with a scalable system font at the exact pixel size it needs. Lines break only at '\n'.
/// Decorative by default: it does not catch pointers, so a button's label never blocks its button.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = string.Empty;

    /// <summary>A new text does not block pointers.</summary>
    public UiText()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown; null reads as empty.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? string.Empty;
            if (!ReferenceEquals(v, _text) && !string.Equals(v, _text, StringComparison.Ordinal))
            {
                _text = v;
                Version++;
            }
        }
    }

    /// <summary>Glyph height in reference units.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Bold or regular face.</summary>
    public bool Bold { get; set; }

    /// <summary>Horizontal placement.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Vertical placement.</summary>
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;

    /// <summary>A soft drop shadow under the glyphs when its alpha is above 0.</summary>
    public ColorF ShadowColor { get; set; } = ColorF.Clear;

    /// <summary>Bumped whenever the text changes, so cached measurements know to refresh.</summary>
    internal int Version;

    // The drawer's cache: UTF-8 bytes of the text and its measured size at one pixel size.
    internal byte[]? Utf8;
    internal int Utf8Version = -1;
    internal int MeasuredVersion = -1;
    internal float MeasuredPixels;
    internal bool MeasuredBold;
    internal System.Numerics.Vector2 Measured;
}
