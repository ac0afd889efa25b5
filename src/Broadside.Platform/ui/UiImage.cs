namespace Broadside.Platform.Ui;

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
