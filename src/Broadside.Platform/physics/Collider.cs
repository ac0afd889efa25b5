using System.Numerics;
using Broadside.Platform.Runtime;
using Jitter2.Collision.Shapes;

namespace Broadside.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="PhysicsBody"/> on its object or an
/// ancestor; without one it is static scenery. A trigger reports entries and pushes nothing.
/// Shapes are built from the object's transform and scale when the collider is switched on.
/// </summary>
public abstract class Collider : Behaviour
{
    private int _layer = PhysicsLayers.Default;

    /// <summary>The collision layer, 0 to 31 (<see cref="PhysicsLayers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= PhysicsLayers.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"a layer runs from 0 to {PhysicsLayers.Count - 1}, got {value}");
            }

            _layer = value;
        }
    }

    private bool _trigger;

    /// <summary>A trigger volume: overlaps are reported as entries and nothing collides with it.</summary>
    public bool IsTrigger
    {
        get => _trigger;
        set
        {
            if (_trigger != value)
            {
                _trigger = value;
                Refresh();
            }
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The body this collider belongs to, or null for static scenery (and while switched off).</summary>
    public PhysicsBody? AttachedBody => Host?.Body;

    /// <summary>True while the collider takes part in the world.</summary>
    public bool IsInWorld => Host is not null;

    internal PhysicsHost? Host { get; set; }

    internal int Id { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = new();

    private readonly List<RigidBodyShape> _spareShapes = new();
    private ShapePlacement _builtAt;
    private Vector3 _builtCenter;

    /// <summary>Notes where and how the shapes just built sit, to know later whether they can be taken up again.</summary>
    internal void NoteBuilt(in ShapePlacement placement)
    {
        _builtAt = placement;
        _builtCenter = Center;
        NoteBuiltSettings();
    }

    /// <summary>Keeps the shapes (just taken off their body) for this collider's return, or lets them go.</summary>
    internal void KeepSpareShapes(bool keep)
    {
        _spareShapes.Clear();
        if (keep)
        {
            _spareShapes.AddRange(Shapes);
        }
    }

    /// <summary>Takes up the kept shapes when they were built for this placement and these settings.</summary>
    internal bool TakeSpareShapes(in ShapePlacement placement)
    {
        var same = _spareShapes.Count > 0 && placement.Offset == _builtAt.Offset && placement.Rotation == _builtAt.Rotation
            && placement.Scale == _builtAt.Scale && Center == _builtCenter && SameSettingsAsBuilt();
        if (same)
        {
            Shapes.AddRange(_spareShapes);
        }

        _spareShapes.Clear();
        return same;
    }

    /// <summary>Notes the collider's own settings (sizes) the shapes were built from.</summary>
    private protected virtual void NoteBuiltSettings()
    {
    }

    /// <summary>True when the collider's own settings are those its shapes were built from; false keeps nothing.</summary>
    private protected virtual bool SameSettingsAsBuilt() => false;

    /// <summary>World-space bounds of the collider's shapes (zero size while switched off).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0)
            {
                var p = Owner.Position;
                return (p, p);
            }

            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < Shapes.Count; i++)
            {
                var box = Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }

            return (min, max);
        }
    }

    /// <summary>Rebuilds the shape from the collider's settings and the object's transform (after changing a size, say).</summary>
    public void Refresh()
    {
        if (Host is not null && Owner.Runtime?.GetService<PhysicsWorld>() is { } world)
        {
            world.RemoveCollider(this);
            world.AddCollider(this);
        }
    }

    /// <summary>Builds the library shapes, placed relative to the body (or static holder) they will join.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> shapes, in ShapePlacement placement);

    /// <summary>True for shapes only static scenery may carry (triangle meshes).</summary>
    internal virtual bool StaticOnly => false;

    /// <inheritdoc />
    protected override void OnEnabled() => PhysicsWorld.Of(Runtime).AddCollider(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Owner.Runtime?.GetService<PhysicsWorld>()?.RemoveCollider(this);
}
