using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>
/// The root of a UI tree: its object's rectangle is the whole window in reference units (1280x720 at a 16:9
/// window at 100 % UI scale, less at a larger UI scale; see <see cref="UiSystem.CanvasSize"/>). Its children are
/// laid out in no less than <see cref="MinSize"/>: where the canvas is smaller, they are laid out at that size
/// and scaled down together to the window, so a screen made for a larger canvas never overlaps itself (a child
/// with its own <see cref="UiFit"/> is placed in the whole canvas and fits itself). Elements below it are drawn
/// in hierarchy order, later siblings on top. Canvases are drawn by ascending <see cref="SortOrder"/>, then in
/// creation order.
/// </summary>
public sealed class UiCanvas : Behaviour
{
    private int _sortOrder;

    /// <summary>The least size, in reference units, the canvas lays its children out at (zero: the canvas as it comes; a fixed screen sets what it holds in).</summary>
    public Vector2 MinSize { get; set; }

    /// <summary>The size the last layout pass laid the children out in (those without their own fit), in reference units.</summary>
    public Vector2 LayoutSize { get; internal set; } = UiSystem.ReferenceSize;

    /// <summary>Canvas units per layout unit in the last pass: 1, or less where the canvas was smaller than <see cref="MinSize"/>.</summary>
    public float LayoutScale { get; internal set; } = 1f;

    /// <summary>Higher canvases draw over lower ones and get pointers first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (Owner is not null)
            {
                Owner.Runtime?.GetService<UiSystem>()?.SortCanvases();
            }
        }
    }

    /// <summary>The nearest canvas at or above <paramref name="inside"/>, or null when it is under none.</summary>
    public static UiCanvas? Of(SceneObject inside)
    {
        for (var o = inside; o is not null; o = o.Parent)
        {
            if (o.Get<UiCanvas>() is { } canvas)
            {
                return canvas;
            }
        }

        return null;
    }

    /// <inheritdoc />
    protected override void OnCreate() => Runtime.GetService<UiSystem>()?.Register(this);

    /// <inheritdoc />
    protected override void OnRemoved() => Owner.Runtime?.GetService<UiSystem>()?.Unregister(this);

    /// <inheritdoc />
    protected override void OnQuitting() => Runtime.GetService<UiSystem>()?.ReleaseWindowResources();
}
