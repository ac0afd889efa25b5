using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>
/// The root of a UI tree: its object's rectangle is the whole window in reference units (1280x720 at a 16:9
/// window, at least that at any other; see <see cref="UiSystem.CanvasSize"/>). Elements below it are drawn in hierarchy order, later siblings
/// on top. Canvases are drawn by ascending <see cref="SortOrder"/>, then in creation order.
/// </summary>
public sealed class UiCanvas : Behaviour
{
    private int _sortOrder;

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

    /// <inheritdoc />
    protected override void OnCreate() => Runtime.GetService<UiSystem>()?.Register(this);

    /// <inheritdoc />
    protected override void OnRemoved() => Owner.Runtime?.GetService<UiSystem>()?.Unregister(this);

    /// <inheritdoc />
    protected override void OnQuitting() => Runtime.GetService<UiSystem>()?.ReleaseWindowResources();
}
