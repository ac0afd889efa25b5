using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>
/// Keeps its element (normally a <see cref="UiSlider"/>) over a 3D object: each layout pass projects the target's
/// position plus <see cref="WorldOffset"/> through the registered camera projector and centres the element there.
/// Hidden while the point is behind the camera, farther than <see cref="ViewMargin"/> outside the window or no
/// projector exists; a hidden bar costs the layout pass nothing but its projection. The object may sit anywhere in
/// the hierarchy (inside a ship template, for instance); it is drawn under the canvases.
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
    public ICameraProjector? Projector { get; set; }

    /// <summary>
    /// How far beyond the canvas's edges, in reference units, the projected point may fall and the bar still be laid
    /// out; farther out it and its pieces (which must lie within this distance of the point) are left out of the pass.
    /// </summary>
    public float ViewMargin { get; set; } = DefaultViewMargin;

    /// <summary>The default <see cref="ViewMargin"/>: room for a bar and its caption beside the window.</summary>
    public const float DefaultViewMargin = 240f;

    /// <summary>True when the last layout pass found the point in front of the camera and within <see cref="ViewMargin"/> of the canvas, and laid the bar out.</summary>
    public bool OnScreen { get; internal set; }

    /// <inheritdoc />
    protected override void OnCreate() => Runtime.GetService<UiSystem>()?.Register(this);

    /// <inheritdoc />
    protected override void OnRemoved() => Owner.Runtime?.GetService<UiSystem>()?.Unregister(this);
}
