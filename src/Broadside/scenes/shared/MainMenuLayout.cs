using System.Numerics;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Scenes.Shared;

/// <summary>
/// Fits the main menu's two columns to the room each frame: the button block (right) between the coin counter
/// (lowered with the banner) and the more-games strip's caption, the emblem and title column (left) in what is
/// left of the button block, above the strip where the strip reaches under it. Each scales down about its centre
/// only where its room is smaller than it, and moves the least it must to lie inside.
/// </summary>
public sealed class MainMenuLayout : Behaviour
{
    private const float Gap = 8f;

    /// <summary>The button block, anchored at the right edge's middle.</summary>
    public UiElement Buttons { get; set; } = null!;

    /// <summary>The emblem and title column, anchored at the left edge's middle.</summary>
    public UiElement Column { get; set; } = null!;

    /// <summary>Room the coin counter takes below the top edge (the banner's height comes on top), in layout units.</summary>
    public float TopRoom { get; set; }

    /// <summary>Room the strip and its caption take above the bottom edge, in layout units.</summary>
    public float StripHeight { get; set; }

    /// <summary>The strip's width from the right edge, in layout units.</summary>
    public float StripWidth { get; set; }

    private UiCanvas? _canvas;
    private BannerClearance? _banner;
    private Vector2 _buttonsAt;
    private Vector2 _columnAt;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _canvas = UiCanvas.Of(Owner);
        _banner = BannerClearance.Of(Owner);
        _buttonsAt = Buttons.AnchoredPosition;
        _columnAt = Column.AnchoredPosition;
        OnFrame();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var size = _canvas?.LayoutSize ?? UiSystem.ReferenceSize;
        var drop = (_banner?.BannerHeight ?? 0f) / float.Max(0.01f, _canvas?.LayoutScale ?? 1f);
        var half = size.Y * 0.5f;

        // Right: between the coins and the strip's caption.
        var bTop = half - TopRoom - drop;
        var bBottom = -half + StripHeight;
        var b = Buttons.Size;
        var kb = float.Clamp((bTop - bBottom) / b.Y, 0.1f, 1f);
        var by = Into(_buttonsAt.Y, b.Y * kb, bBottom, bTop);
        Buttons.AnchoredPosition = new Vector2(_buttonsAt.X, by);
        Buttons.Owner.LocalScale = new Vector3(kb, kb, 1f);

        // Left: up to the button block, clear of the banner; above the strip only where the strip reaches under it.
        var right = size.X + _buttonsAt.X - (b.X * kb * 0.5f) - (2f * Gap);
        var top = half - Gap - drop;
        var (kc, at) = FitColumn(right, top, -half + Gap);
        if (at.X + (Column.Size.X * kc * 0.5f) > size.X - StripWidth + (2f * Gap) + Gap)
        {
            (kc, at) = FitColumn(right, top, -half + StripHeight);
        }

        Column.AnchoredPosition = at;
        Column.Owner.LocalScale = new Vector3(kc, kc, 1f);
    }

    private (float Scale, Vector2 At) FitColumn(float right, float top, float bottom)
    {
        var c = Column.Size;
        var k = float.Clamp(float.Min((right - Gap) / c.X, (top - bottom) / c.Y), 0.1f, 1f);
        return (k, new Vector2(Into(_columnAt.X, c.X * k, Gap, right), Into(_columnAt.Y, c.Y * k, bottom, top)));
    }

    // The centre nearest `at` that keeps a span of `length` between `low` and `high`.
    private static float Into(float at, float length, float low, float high)
    {
        var h = length * 0.5f;
        return high - low <= length ? (low + high) * 0.5f : float.Clamp(at, low + h, high - h);
    }
}
