using System.Numerics;
using Broadside.Platform.Runtime;
using Jitter2.Dynamics;

namespace Broadside.Platform.Physics;

/// <summary>
/// A rigid body on a scene object; the colliders on the object and below it give it its shape. A dynamic body is
/// moved by the simulation and writes its object's transform; a kinematic body follows its object's transform
/// (moved by the game) and pushes dynamic bodies out of its way, but forces do not move it.
/// </summary>
public sealed class PhysicsBody : Behaviour
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _useGravity = true;
    private float _drag = 0.1f;
    private float _angularDrag = 0.3f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _builtKinematic;

    internal PhysicsHost? Host { get; set; }

    // A pooled instance's library body, parked in the world while the instance waits for its next life.
    internal PhysicsHost? SpareHost { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>Mass in kilograms (above 0); inertia follows the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Owner?.Runtime?.Log.Error($"physics: mass of '{Owner.Path}' must be above 0, got {value}; kept {_mass}");
                return;
            }

            _mass = value;
            Host?.ApplyMass();
        }
    }

    /// <summary>Kinematic bodies follow their transform; switching one off releases it to the simulation.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value)
            {
                return;
            }

            if (_kinematic && !value && Host is not null)
            {
                IsReleased = true;
            }

            _kinematic = value;
            World?.OnMotionChanged(this);
        }
    }

    /// <summary>True once the body was switched from kinematic to dynamic while in the world (a wreck, a blown-off crate).</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Host is not null)
            {
                Host.Rigid.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Air drag: the share of linear velocity lost per second (0 none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0f, value);
            Host?.ApplyDamping();
        }
    }

    /// <summary>The share of angular velocity lost per second (0 none).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            Host?.ApplyDamping();
        }
    }

    /// <summary>Linear velocity in metres per second. For a kinematic body it is its transform's motion, and writes are ignored.</summary>
    public Vector3 Velocity
    {
        get => Host is null ? _velocity : (Vector3)Host.Rigid.Velocity;
        set
        {
            _velocity = value;
            if (WakeForWrite())
            {
                Host!.Rigid.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Host is null ? _angularVelocity : (Vector3)Host.Rigid.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (WakeForWrite())
            {
                Host!.Rigid.AngularVelocity = value;
            }
        }
    }

    /// <summary>True while the body is in a world and resting (asleep or put to sleep).</summary>
    public bool IsSleeping => Host is not null && (Host.Parked || !Host.Rigid.IsActive);

    /// <summary>True when the world put the body to sleep for leaving its bounds or sinking out of reach; moving the object wakes it.</summary>
    public bool IsParked => Host is { Parked: true };

    /// <summary>The body's centre (its object's position) as the simulation has it.</summary>
    public Vector3 Position => Host is null ? Owner.Position : (Vector3)Host.Rigid.Position;

    /// <summary>Pushes the body through its centre. Kinematic bodies are not moved by forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Continuous)
    {
        if (!CanPush(force))
        {
            return;
        }

        if (mode == ForceMode.Impulse)
        {
            Host!.Rigid.ApplyImpulse(force, wakeup: true);
        }
        else
        {
            Host!.Rigid.AddForce(force, wakeup: true);
        }
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Continuous)
    {
        if (!CanPush(force) || !float.IsFinite(position.X + position.Y + position.Z))
        {
            return;
        }

        if (mode == ForceMode.Impulse)
        {
            Host!.Rigid.ApplyImpulse(force, position, wakeup: true);
        }
        else
        {
            Host!.Rigid.AddForce(force, position, wakeup: true);
        }
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (Host is not null && !Host.Parked)
        {
            Host.Rigid.SetActivationState(true);
        }
    }

    /// <summary>World-space bounds of all the body's colliders.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Host is null || Host.Colliders.Count == 0)
            {
                var p = Owner.Position;
                return (p, p);
            }

            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var c in Host.Colliders)
            {
                var (lo, hi) = c.Bounds;
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
            }

            return (min, max);
        }
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <inheritdoc />
    protected override void OnEnabled() => PhysicsWorld.Of(Runtime).AddBody(this);

    /// <summary>A revived instance (a reusable template's) is back to its motion as built: released wrecks float again.</summary>
    internal override void Revived()
    {
        _kinematic = _builtKinematic;
        IsReleased = false;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    internal override void RecordBuilt() => _builtKinematic = _kinematic;

    /// <inheritdoc />
    protected override void OnDisabled() => World?.RemoveBody(this);

    /// <summary>Readies a dynamic body in the world for a written velocity; false when there is none to write to.</summary>
    private bool WakeForWrite()
    {
        if (Host is null || _kinematic)
        {
            return false;
        }

        Host.Unpark();
        Host.Rigid.SetActivationState(true);
        return true;
    }

    private bool CanPush(Vector3 force)
    {
        if (Host is null || _kinematic || Host.Parked)
        {
            return false;
        }

        return float.IsFinite(force.X + force.Y + force.Z);
    }

    internal MotionType MotionType => _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
}
