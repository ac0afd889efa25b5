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

/// <summary>
/// Keeps its element (normally a <see cref="UiSlider"/>) over a 3D object: each layout pass projects the target's
/// position plus <see cref="WorldOffset"/> through the registered camera projector and centres the element there.
/// Hidden while the point is behind the camera or no projector exists. The object may sit anywhere in the
/// hierarchy (inside a ship template, for instance); it is drawn under the canvases.
/// </summary>
public sealed class WorldHealthBar : Behaviour
{
    /// <summary>The object followed; null follows the parent of this object.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Offset from the target's position in world units (above a ship's deck, say).</summary>
    public System.Numerics.Vector3 WorldOffset { get; set; } = new(0f, 3f, 0f);

    /// <summary>Offset on screen in reference units, y upward.</summary>
    public System.Numerics.Vector2 ScreenOffset { get; set; }

    /// <summary>Projects for this bar instead of the runtime's registered projector (a stand-in view); null uses the registered one.</summary>
    public Automation.ICameraProjector? Projector { get; set; }

    /// <summary>True when the last layout pass found the point in front of the camera.</summary>
    public bool OnScreen { get; internal set; }

    /// <inheritdoc />
    protected override void OnCreate() => Runtime.GetService<UiSystem>()?.Register(this);

    /// <inheritdoc />
    protected override void OnRemoved() => Owner.Runtime?.GetService<UiSystem>()?.Unregister(this);
}
