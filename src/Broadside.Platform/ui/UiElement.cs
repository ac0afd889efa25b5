using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>
/// Places a UI scene object inside its parent's rectangle. Anchors (0..1 of the parent, counted from the
/// bottom-left, y upward) pin the element to the parent; with both anchors equal the element has the fixed
/// <see cref="Size"/>, with anchors apart it stretches over the anchored span plus <see cref="Size"/>.
/// <see cref="AnchoredPosition"/> moves the pivot away from its anchored point, in reference units, y upward,
/// as the screens' layouts give panel positions. The object's local scale scales the element and its subtree
/// about the pivot, so scale tweens on panels show.
/// </summary>
public sealed class UiElement : Behaviour
{
    /// <summary>The lower-left anchor (0..1 of the parent rectangle).</summary>
    public Vector2 AnchorMin { get; set; } = UiAnchor.Center;

    /// <summary>The upper-right anchor (0..1 of the parent rectangle).</summary>
    public Vector2 AnchorMax { get; set; } = UiAnchor.Center;

    /// <summary>The point of the element that sits at the anchored position (0..1 of its own size, y upward).</summary>
    public Vector2 Pivot { get; set; } = UiAnchor.Center;

    /// <summary>The pivot's offset from its anchored point, in reference units, y upward.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size in reference units; with stretched anchors it is added to the anchored span.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Pins both anchors to one point of the parent.</summary>
    public UiElement AnchorAt(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by <paramref name="inset"/> reference units on every side.</summary>
    public UiElement Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = UiAnchor.Center;
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>The drawn rectangle in canvas reference units (y downward, scales applied) from the last layout pass.</summary>
    public UiRect CanvasRect { get; internal set; }

    /// <summary>The product of the local scales of this element and its UI ancestors, from the last layout pass.</summary>
    public float CanvasScale { get; internal set; } = 1f;

    /// <summary>True when the last layout pass placed this element (it is under a shown canvas and shown itself).</summary>
    public bool IsLaidOut => LayoutPass != 0 && LayoutPass == Owner.Runtime?.GetService<UiSystem>()?.PassNumber;

    // Filled by each layout pass: what the drawer and the pointer router need, found once per pass.
    internal int LayoutPass;
    internal UiRect LocalRect;
    internal Vector2 TransformScale = Vector2.One;
    internal Vector2 TransformOffset;
    internal UiRect Clip;
    internal bool Clipped;
    internal UiGraphic? Graphic;
    internal UiShine? Shine;
    internal UiSelectable? Receiver;
    internal UiScrollView? ScrollReceiver;
    internal bool CatchesPointers;
    internal ColorF StateTint = ColorF.White;

    /// <summary>
    /// The element's rectangle inside a parent rectangle, both in one y-up frame (x, y = bottom-left corner).
    /// </summary>
    public UiRect ComputeLocal(UiRect parentUp)
    {
        var span = (AnchorMax - AnchorMin) * new Vector2(parentUp.Width, parentUp.Height);
        var size = span + Size;
        var anchorMinPoint = new Vector2(parentUp.X, parentUp.Y) + (AnchorMin * new Vector2(parentUp.Width, parentUp.Height));
        var pivotPoint = anchorMinPoint + (span * Pivot) + AnchoredPosition;
        var min = pivotPoint - (size * Pivot);
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }
}
