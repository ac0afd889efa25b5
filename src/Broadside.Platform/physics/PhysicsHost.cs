using System.Numerics;
using Broadside.Platform.Runtime;
using Jitter2.Dynamics;

namespace Broadside.Platform.Physics;

/// <summary>
/// One library body and what it stands for: a <see cref="PhysicsBody"/> (dynamic or kinematic), or a static
/// collider with no body. Its tag in the library points back here.
/// </summary>
internal sealed class PhysicsHost
{
    public PhysicsHost(int id, SceneObject obj, PhysicsBody? body, RigidBody rigid)
    {
        Id = id;
        Object = obj;
        Body = body;
        Rigid = rigid;
        rigid.Tag = this;
    }

    public int Id { get; }

    /// <summary>The object whose transform the library body mirrors.</summary>
    public SceneObject Object { get; }

    /// <summary>The body behaviour, or null for static scenery.</summary>
    public PhysicsBody? Body { get; }

    public RigidBody Rigid { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>The pose last exchanged with the object, to see when the game moved it.</summary>
    public Vector3 LastPosition { get; set; }

    public Quaternion LastRotation { get; set; } = Quaternion.Identity;

    /// <summary>Put to sleep by the world (out of bounds, sunk); not simulated until the game moves it.</summary>
    public bool Parked { get; private set; }

    /// <summary>Set once the host's leaving the world has been logged.</summary>
    public bool BoundsLogged { get; set; }

    public bool IsKinematic => Body is { IsKinematic: true };

    public bool IsDynamic => Body is { IsKinematic: false };

    public float StepSeconds { get; set; } = 1f / 60f;

    private IContactReceiver? _receiver;
    private int _receiverCount = -1;
    private Behaviour? _receiverLast;

    /// <summary>
    /// True when a live behaviour of the object hears of touches. Looked up again only when the object's behaviours
    /// change (a behaviour is always added at the end, and dropping one shortens the list), so a fleet's step does
    /// not walk every ship's behaviours.
    /// </summary>
    public bool HasContactReceiver
    {
        get
        {
            var behaviours = Object.Behaviours;
            var count = behaviours.Count;
            var last = count > 0 ? behaviours[count - 1] : null;
            if (count != _receiverCount || !ReferenceEquals(last, _receiverLast) || _receiver is Behaviour { IsRemoved: true })
            {
                _receiver = Object.Get<IContactReceiver>();
                _receiverCount = count;
                _receiverLast = last;
            }

            return _receiver is not null;
        }
    }

    public void Park()
    {
        Parked = true;
        Rigid.Velocity = default;
        Rigid.AngularVelocity = default;
        Rigid.MotionType = MotionType.Static;
    }

    /// <summary>The scene in which the host was put aside for its body's next life (see <c>SpareHost</c>).</summary>
    public int SpareScene { get; set; }

    /// <summary>A host put aside takes up a new life of its body: as a fresh one, not parked, nothing logged.</summary>
    public void Revive()
    {
        Parked = false;
        BoundsLogged = false;
    }

    public void Unpark()
    {
        if (!Parked)
        {
            return;
        }

        Parked = false;
        Rigid.MotionType = Body?.MotionType ?? MotionType.Static;
        Rigid.SetActivationState(true);
    }

    public void ApplyMass()
    {
        if (Body is not null)
        {
            Rigid.SetMassInertia(Body.Mass);
        }
    }

    public void ApplyDamping()
    {
        if (Body is null)
        {
            return;
        }

        // The library takes the share of velocity lost per step.
        var linear = 1f - float.Exp(-Body.Drag * StepSeconds);
        var angular = 1f - float.Exp(-Body.AngularDrag * StepSeconds);
        Rigid.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }
}
