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
