using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Physics;

/// <summary>
/// Keeps a dynamic body afloat on the sea: four float points under the hull are pushed up in proportion to how deep
/// they lie and dragged by the water, so the body settles with its origin at the surface and rights itself.
/// A body released from kinematic (a destroyed ship) is a wreck: its floats give way one side first, so it lists,
/// then it sinks out of sight and is put to sleep once it lies <see cref="SunkDepth"/> under the surface.
/// Kinematic bodies are left alone: whatever drives them keeps them on the water. A ship afloat stays on the sea
/// whatever it meets: a hull it runs against cannot lift it more than <see cref="MaxRise"/> out of the water nor
/// tip it past <see cref="MaxTilt"/>, so its guns stay above the waves.
/// </summary>
public sealed class Buoyancy : Behaviour
{
    private PhysicsBody? _body;
    private float _wreckSeconds;

    /// <summary>Half the beam: the float points sit this far to each side (local x).</summary>
    public float HalfWidth { get; set; } = 1f;

    /// <summary>Half the length: the float points sit this far fore and aft (local z).</summary>
    public float HalfLength { get; set; } = 2f;

    /// <summary>How deep the float points sit below the origin, which is how deep the hull floats.</summary>
    public float Draft { get; set; } = 0.5f;

    /// <summary>Water drag: the share of a submerged float point's velocity lost per second.</summary>
    public float WaterDrag { get; set; } = 3f;

    /// <summary>Seconds a wreck's floats take to give way entirely (the lower side goes in half the time).</summary>
    public float SinkSeconds { get; set; } = 3f;

    /// <summary>Depth of the origin below the surface at which a wreck counts as sunk and is put to sleep.</summary>
    public float SunkDepth { get; set; } = 20f;

    /// <summary>How far above its floating height the origin of a ship afloat may be lifted (by a hull it runs onto).</summary>
    public float MaxRise { get; set; } = 0.5f;

    /// <summary>The steepest list or trim, in radians, of a ship afloat.</summary>
    public float MaxTilt { get; set; } = 0.35f;

    /// <summary>True once the body was released from kinematic.</summary>
    public bool IsWreck => _body is { IsReleased: true };

    /// <summary>True once the wreck lies at <see cref="SunkDepth"/> and has been put to sleep.</summary>
    public bool IsSunk { get; private set; }

    /// <inheritdoc />
    protected override void OnEnabled() => PhysicsWorld.Of(Runtime).AddFloater(this);

    /// <summary>A revived instance (a reusable template's) floats again.</summary>
    internal override void Revived()
    {
        _wreckSeconds = 0f;
        IsSunk = false;
    }

    /// <inheritdoc />
    protected override void OnDisabled() => Owner.Runtime?.GetService<PhysicsWorld>()?.RemoveFloater(this);

    internal void Apply(PhysicsWorld world, float dt)
    {
        _body ??= FindBody();
        var body = _body;
        if (body is null || body.Host is null || body.IsKinematic || body.IsParked || IsSunk)
        {
            return;
        }

        var center = body.Position;
        var sea = world.SeaLevel;
        if (IsWreck)
        {
            _wreckSeconds += dt;
            if (center.Y < sea - SunkDepth)
            {
                IsSunk = true;
                world.Sink(body);
                return;
            }
        }

        else
        {
            center = KeepOnTheSea(body.Host.Rigid, sea);
        }

        var rotation = Owner.Rotation;
        var velocity = body.Velocity;
        var spin = body.AngularVelocity;
        var draft = float.Max(0.05f, Draft);
        var share = body.Mass * -world.Gravity.Y / 4f;
        for (var i = 0; i < 4; i++)
        {
            var side = (i & 1) == 0 ? 1f : -1f;
            var end = (i & 2) == 0 ? 1f : -1f;
            var local = new Vector3(side * HalfWidth, -draft, end * HalfLength);
            var point = center + Vector3.Transform(local, rotation);
            var depth = sea - point.Y;
            if (depth <= 0f)
            {
                continue;
            }

            var submerged = float.Min(depth / draft, 3f);
            var lift = share * submerged * LiftLeft(side);
            var pointVelocity = velocity + Vector3.Cross(spin, point - center);
            var drag = -pointVelocity * (body.Mass * WaterDrag / 4f * float.Min(submerged, 1f));
            body.AddForceAtPosition(new Vector3(0f, lift, 0f) + drag, point);
        }
    }

    // After the world's step: what the step's contacts did to a ship afloat is undone before anything sees it.
    internal void Settle(PhysicsWorld world)
    {
        if (_body is { Host: { } host, IsKinematic: false, IsParked: false } && !IsWreck && !IsSunk)
        {
            KeepOnTheSea(host.Rigid, world.SeaLevel);
        }
    }

    // A ship afloat that something lifts or tips beyond the sea's own motion is set back on the water at once.
    private Vector3 KeepOnTheSea(Jitter2.Dynamics.RigidBody rigid, float sea)
    {
        Vector3 center = rigid.Position;
        var top = sea + float.Max(0f, MaxRise);
        if (center.Y > top)
        {
            center.Y = top;
            rigid.Position = center;
            Vector3 velocity = rigid.Velocity;
            if (velocity.Y > 0f)
            {
                rigid.Velocity = velocity with { Y = 0f };
            }
        }

        Quaternion orientation = rigid.Orientation;
        var up = Vector3.Transform(Axes.Up, orientation);
        var tilt = float.Acos(Math.Clamp(up.Y, -1f, 1f));
        var axis = Vector3.Cross(up, Axes.Up);
        if (tilt > MaxTilt && axis.LengthSquared() > 1e-8f)
        {
            axis = Vector3.Normalize(axis);
            rigid.Orientation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, tilt - MaxTilt) * orientation);
            Vector3 spin = rigid.AngularVelocity;
            var tipping = Vector3.Dot(spin, axis);
            if (tipping < 0f)
            {
                rigid.AngularVelocity = spin - (axis * tipping);
            }
        }

        return center;
    }

    private float LiftLeft(float side)
    {
        if (!IsWreck)
        {
            return 1f;
        }

        // Starboard floats fail first, so the wreck lists before it goes down.
        var seconds = float.Max(0.1f, SinkSeconds) * (side > 0f ? 0.5f : 1f);
        return float.Max(0f, 1f - (_wreckSeconds / seconds));
    }

    private PhysicsBody? FindBody()
    {
        for (var o = Owner; o is not null; o = o.Parent)
        {
            var body = o.Get<PhysicsBody>();
            if (body is not null)
            {
                return body;
            }
        }

        return null;
    }
}
