using System.Numerics;

namespace Broadside.Platform.Ui;

/// <summary>
/// A viewport that clips its <see cref="Content"/> child and shows part of it. The normalised positions run
/// 0..1: horizontal 0 shows the content's left end and 1 its right end; vertical 1 shows the top and 0 the
/// bottom. Dragging a pointer across it scrolls; the content element is placed from these positions at each
/// layout pass (its anchors are set to the viewport's top-left). The mouse wheel scrolls it too.
/// </summary>
public sealed class UiScrollView : UiSelectable
{
    private Vector2 _normalized = new(0f, 1f);

    /// <summary>A viewport keeps its look while hovered or dragged.</summary>
    public UiScrollView()
    {
        HoverTint = ColorF.White;
        PressedTint = ColorF.White;
    }

    /// <summary>The element larger than the viewport.</summary>
    public UiElement? Content { get; set; }

    /// <summary>Scrolls sideways.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>The horizontal normalised position, 0..1.</summary>
    public float HorizontalNormalizedPosition
    {
        get => _normalized.X;
        set => _normalized.X = Clamp01(value);
    }

    /// <summary>The vertical normalised position, 0..1.</summary>
    public float VerticalNormalizedPosition
    {
        get => _normalized.Y;
        set => _normalized.Y = Clamp01(value);
    }

    /// <summary>Both normalised positions.</summary>
    public Vector2 NormalizedPosition
    {
        get => _normalized;
        set => _normalized = new Vector2(Clamp01(value.X), Clamp01(value.Y));
    }

    // The scrollable range in reference units, from the last layout pass.
    internal Vector2 Range;

    /// <summary>Places the content for the current positions inside a viewport of the given size.</summary>
    internal void PlaceContent(Vector2 viewport)
    {
        if (Content is null)
        {
            return;
        }

        Content.AnchorMin = UiAnchor.TopLeft;
        Content.AnchorMax = UiAnchor.TopLeft;
        Content.Pivot = UiAnchor.TopLeft;
        Range = Vector2.Max(Vector2.Zero, Content.Size - viewport);
        Content.AnchoredPosition = new Vector2(
            Horizontal ? -Range.X * _normalized.X : Content.AnchoredPosition.X,
            Vertical ? Range.Y * (1f - _normalized.Y) : Content.AnchoredPosition.Y);
    }

    /// <summary>Moves the content with a pointer drag of <paramref name="delta"/> canvas units (y downward).</summary>
    internal void DragBy(Vector2 delta, float canvasScale)
    {
        var d = delta / float.Max(canvasScale, 1e-4f);
        if (Horizontal && Range.X > 0f)
        {
            HorizontalNormalizedPosition -= d.X / Range.X;
        }

        if (Vertical && Range.Y > 0f)
        {
            VerticalNormalizedPosition += d.Y / Range.Y;
        }
    }

    /// <summary>Reference units one wheel notch scrolls.</summary>
    public const float WheelStep = 120f;

    /// <summary>When the player last dragged or wheeled it, on the unscaled clock (negative infinity before that).</summary>
    public double LastScrolledByPlayer { get; internal set; } = double.NegativeInfinity;

    /// <summary>
    /// Scrolls by wheel notches: a notch away from the player (positive) moves towards the start, the left end of
    /// a view that only scrolls sideways, else the top; <see cref="WheelStep"/> reference units per notch.
    /// </summary>
    public void ScrollByWheel(float notches)
    {
        var d = notches * WheelStep;
        if (Vertical && Range.Y > 0f)
        {
            VerticalNormalizedPosition += d / Range.Y;
        }
        else if (Horizontal && Range.X > 0f)
        {
            HorizontalNormalizedPosition -= d / Range.X;
        }
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
