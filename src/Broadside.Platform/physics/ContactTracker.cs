using System.Numerics;
using Broadside.Platform.Runtime;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Broadside.Platform.Physics;

/// <summary>
/// Finds the touches of a world's bodies and hands them to behaviours after the fixed steps. Touches with a dynamic
/// body come from the library's contact events, counted per pair of bodies (a ship on an island's mesh touches many
/// triangles at once); the library makes none between kinematic and static bodies, so a kinematic body whose object
/// listens senses those by overlap tests, and so do triggers, which never collide (their entries are polled: the
/// library's sensor tricks lose or invent entries when bodies sleep).
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _world;
    private readonly DynamicTree _tree;
    // Room from the start for a battle's contacts and sensings at once, so the first collisions of a fleet grow no list.
    private const int Room = 64;
    private readonly Dictionary<long, int> _touching = new(Room);
    private readonly Dictionary<long, int> _sensed = new(Room);
    private readonly Dictionary<long, int> _overlaps = new(Room);
    private readonly List<PendingContact> _pendingContacts = new(Room);
    private readonly List<PendingContact> _deliveringContacts = new(Room);
    private readonly List<(SceneObject Trigger, SceneObject Other)> _pendingEntries = new(Room);
    private readonly List<(SceneObject Trigger, SceneObject Other)> _deliveringEntries = new(Room);
    private readonly List<IDynamicTreeProxy> _proxies = new(Room);
    private readonly List<(RigidBodyShape Shape, Collider Collider)> _near = new(Room);
    private int _step;

    public ContactTracker(PhysicsWorld world, DynamicTree tree)
    {
        _world = world;
        _tree = tree;
    }

    public void Subscribe(PhysicsHost host)
    {
        host.Rigid.BeginCollide += arbiter => OnBeginCollide(host, arbiter);
        host.Rigid.EndCollide += arbiter => OnEndCollide(host, arbiter);
    }

    /// <summary>The library raises no end of contact for a removed body: forget its touches here.</summary>
    public void Forget(PhysicsHost host)
    {
        Forget(_touching, host.Id);
        Forget(_sensed, host.Id);
    }

    /// <summary>After a step: the touches of listening kinematic bodies and the entries of triggers.</summary>
    public void Sense(int step, List<PhysicsHost> moving, List<Collider> triggers)
    {
        _step = step;
        for (var i = 0; i < moving.Count; i++)
        {
            var host = moving[i];
            if (host.IsKinematic && !host.Parked && host.HasContactReceiver)
            {
                SenseTouches(host);
            }
        }

        Expire(_sensed);
        for (var i = 0; i < triggers.Count; i++)
        {
            SenseEntries(triggers[i]);
        }

        Expire(_overlaps);
    }

    /// <summary>The contacts stage: tells both objects of each new touch, and both sides of each trigger entry.</summary>
    public void Deliver()
    {
        if (_pendingContacts.Count > 0)
        {
            _deliveringContacts.AddRange(_pendingContacts);
            _pendingContacts.Clear();
            for (var i = 0; i < _deliveringContacts.Count; i++)
            {
                var c = _deliveringContacts[i];
                if (!c.A.IsRemoved && !c.B.IsRemoved)
                {
                    c.A.SendContactStart(new Contact(c.B, c.Point, -c.Normal, c.Speed));
                }

                if (!c.A.IsRemoved && !c.B.IsRemoved)
                {
                    c.B.SendContactStart(new Contact(c.A, c.Point, c.Normal, c.Speed));
                }
            }

            _deliveringContacts.Clear();
        }

        if (_pendingEntries.Count > 0)
        {
            _deliveringEntries.AddRange(_pendingEntries);
            _pendingEntries.Clear();
            for (var i = 0; i < _deliveringEntries.Count; i++)
            {
                var (trigger, other) = _deliveringEntries[i];
                if (!trigger.IsRemoved && !other.IsRemoved)
                {
                    trigger.SendTriggerEnter(other);
                }

                if (!trigger.IsRemoved && !other.IsRemoved)
                {
                    other.SendTriggerEnter(trigger);
                }
            }

            _deliveringEntries.Clear();
        }
    }

    private void OnBeginCollide(PhysicsHost host, Arbiter arbiter)
    {
        // Both bodies hear of every new touch; count it once, on the first body's side.
        if (!ReferenceEquals(arbiter.Body1, host.Rigid) || arbiter.Body2.Tag is not PhysicsHost other)
        {
            return;
        }

        var key = PairKey(host.Id, other.Id);
        _touching.TryGetValue(key, out var count);
        _touching[key] = count + 1;
        if (count > 0 || _sensed.ContainsKey(key))
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        var rigid1 = arbiter.Body1;
        var rigid2 = arbiter.Body2;
        Vector3 normal = data.Contact0.Normal;
        Vector3 point = rigid1.Position + data.Contact0.RelativePosition1;
        var speed = ((Vector3)(rigid2.Velocity - rigid1.Velocity)).Length();
        _pendingContacts.Add(new PendingContact(host.Object, other.Object, point, normal, speed));
    }

    private void OnEndCollide(PhysicsHost host, Arbiter arbiter)
    {
        if (!ReferenceEquals(arbiter.Body1, host.Rigid) || arbiter.Body2.Tag is not PhysicsHost other)
        {
            return;
        }

        var key = PairKey(host.Id, other.Id);
        if (!_touching.TryGetValue(key, out var count))
        {
            return;
        }

        if (count <= 1)
        {
            _touching.Remove(key);
        }
        else
        {
            _touching[key] = count - 1;
        }
    }

    private void SenseTouches(PhysicsHost host)
    {
        foreach (var collider in host.Colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }

            foreach (var shape in collider.Shapes)
            {
                FindNear(shape, host, collider.Layer);
                for (var i = 0; i < _near.Count; i++)
                {
                    var (otherShape, otherCollider) = _near[i];
                    var other = otherCollider.Host!;
                    var key = PairKey(host.Id, other.Id);
                    if (other.IsDynamic || IsStamped(_sensed, key))
                    {
                        continue; // dynamic partners come through the library's events
                    }

                    var a = host.Rigid;
                    var b = other.Rigid;
                    var qa = a.Orientation;
                    var qb = b.Orientation;
                    var pa = a.Position;
                    var pb = b.Position;
                    if (!NarrowPhase.Collision(shape, otherShape, qa, qb, pa, pb, out var pointA, out var pointB, out var normal, out _))
                    {
                        continue;
                    }

                    var known = _sensed.ContainsKey(key) || _touching.ContainsKey(key);
                    _sensed[key] = _step;
                    if (!known)
                    {
                        var point = ((Vector3)pointA + pointB) * 0.5f;
                        var speed = ((Vector3)(b.Velocity - a.Velocity)).Length();
                        _pendingContacts.Add(new PendingContact(host.Object, other.Object, point, normal, speed));
                    }
                }
            }
        }
    }

    private void SenseEntries(Collider trigger)
    {
        var host = trigger.Host!;
        foreach (var shape in trigger.Shapes)
        {
            FindNear(shape, host, trigger.Layer);
            for (var i = 0; i < _near.Count; i++)
            {
                var (otherShape, other) = _near[i];
                var otherHost = other.Host!;
                var key = PairKey(trigger.Id, other.Id);
                if ((otherHost.Body is null && host.Body is null) || IsStamped(_overlaps, key))
                {
                    continue; // scenery does not wander into scenery
                }

                var qa = host.Rigid.Orientation;
                var qb = otherHost.Rigid.Orientation;
                var pa = host.Rigid.Position;
                var pb = otherHost.Rigid.Position;
                if (!NarrowPhase.Overlap(shape, otherShape, qa, qb, pa, pb))
                {
                    continue;
                }

                var known = _overlaps.ContainsKey(key);
                _overlaps[key] = _step;
                if (!known)
                {
                    _pendingEntries.Add((trigger.Owner, other.Owner));
                }
            }
        }
    }

    /// <summary>Fills the near list with the solid colliders of other holders whose boxes overlap the shape's and that collide with the layer.</summary>
    private void FindNear(RigidBodyShape shape, PhysicsHost self, int layer)
    {
        _near.Clear();
        _proxies.Clear();
        var box = shape.WorldBoundingBox;
        _tree.Query(_proxies, box);
        for (var i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is RigidBodyShape other
                && _world.TryGetCollider(other, out var collider)
                && !collider.IsTrigger
                && collider.Host is { } host
                && !ReferenceEquals(host, self)
                && _world.LayersCollide(layer, collider.Layer))
            {
                _near.Add((other, collider));
            }
        }
    }

    private bool IsStamped(Dictionary<long, int> stamps, long key) => stamps.TryGetValue(key, out var stamp) && stamp == _step;

    private void Expire(Dictionary<long, int> stamps)
    {
        foreach (var (key, stamp) in stamps)
        {
            if (stamp != _step)
            {
                stamps.Remove(key);
            }
        }
    }

    private static void Forget(Dictionary<long, int> pairs, int id)
    {
        foreach (var key in pairs.Keys)
        {
            if ((int)(key >> 32) == id || (int)key == id)
            {
                pairs.Remove(key);
            }
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private readonly record struct PendingContact(SceneObject A, SceneObject B, Vector3 Point, Vector3 Normal, float Speed);
}
