using System.Globalization;
using System.Numerics;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Broadside.Platform.Physics;

/// <summary>
/// The physics of a runtime: rigid bodies and colliders stepped at the runtime's fixed steps (on the scaled clock, so a
/// near-zero time scale freezes it), ray casts, contact starts and trigger entries delivered to behaviours in the
/// contacts stage, the sea's buoyancy, and world bounds. One per runtime, made on first use (<see cref="Of"/>).
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem, IFrameSystem
{
    /// <summary>Kinematic moves longer than this in one step are teleports, not sweeps that shove bodies aside.</summary>
    public const float TeleportDistance = 25f;

    private static bool _warmedUp;

    private readonly GameRuntime _runtime;
    private readonly World _world;
    private readonly List<PhysicsHost> _moving = new();
    private readonly List<PhysicsHost> _spares = new();

    // Bodies put aside at once, at most: an instance the pool drops (one changed while it lived) never takes its up.
    private const int MaxSpares = 512;
    private int _spareCheckScene;
    private readonly List<PhysicsHost> _statics = new();
    private readonly Dictionary<RigidBodyShape, Collider> _colliderOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _triggers = new();
    private readonly List<Buoyancy> _floaters = new();
    private readonly List<SceneObject> _leftWorld = new();

    /// <summary>Scratch lists of a shell's blast (<c>Shell.Blast</c>), kept by the world so a blast allocates nothing.</summary>
    internal readonly List<Collider> BlastNear = new();

    internal readonly List<PhysicsBody> BlastPushed = new();
    private readonly List<SceneObject> _deliveringExits = new();
    private readonly int[] _layerMasks = new int[PhysicsLayers.Count];
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly ContactTracker _contacts;
    private SphereShape _probeSphere = new(1f);
    private int _rayMask;
    private bool _rayHitsTriggers;
    private int _nextId = 1;
    private int _stepIndex;
    private float _stepSeconds = 1f / 60f;

    private PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        // The library's default solver may order contacts differently from run to run; a replay needs the same
        // world every time, so contacts and constraints are solved in a repeatable order.
        _world = new World { SolveMode = SolveMode.Deterministic };
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.BroadPhaseFilter = new LayerFilter(this);
        _rayFilter = AcceptsRay;
        _contacts = new ContactTracker(this, _world.DynamicTree);
        for (var i = 0; i < _layerMasks.Length; i++)
        {
            _layerMasks[i] = PhysicsLayers.Everything;
        }

        WarmNarrowPhase();

        // The sea is for rays only: nothing rests on it.
        SetLayersCollide(PhysicsLayers.Water, PhysicsLayers.Water, false);
        for (var i = 0; i < PhysicsLayers.Count; i++)
        {
            SetLayersCollide(PhysicsLayers.Water, i, false);
        }
    }

    /// <summary>The world of <paramref name="runtime"/>, made and registered on first use (stepped at fixed steps, contacts delivered in the contacts stage).</summary>
    public static PhysicsWorld Of(GameRuntime runtime)
    {
        var world = runtime.GetService<PhysicsWorld>();
        if (world is null)
        {
            WarmUp();
            world = new PhysicsWorld(runtime);
            runtime.SetService(world);
            runtime.AddFixedStepSystem(world);
            runtime.AddSystem(FrameStage.Contacts, world);
        }

        return world;
    }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>The height of the sea surface: floating bodies are buoyed below it.</summary>
    public float SeaLevel { get; set; }

    /// <summary>Half the width of the world in x and z: a dynamic body beyond it is put to sleep and logged once.</summary>
    public float Extent { get; set; } = 4000f;

    /// <summary>The height above which a dynamic body has left the world.</summary>
    public float Ceiling { get; set; } = 2000f;

    /// <summary>The depth below which a dynamic body that is not a sinking wreck has fallen through the world.</summary>
    public float FloorDepth { get; set; } = -150f;

    /// <summary>
    /// Solve contacts in a repeatable order (the default), so a run with the same input gives the same world; off
    /// only to measure what the repeatable order costs.
    /// </summary>
    public bool RepeatableSolver
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Step on the library's worker threads. Single-threaded steps are cheaper for worlds of our size.</summary>
    public bool MultiThreaded { get; set; }

    // The library's contact solver makes its working memory (some 37 KB) at a thread's first deep contact, which
    // comes in the middle of a battle; one solve of two overlapping boxes here, on the thread that steps the world,
    // makes it before any frame. It touches no world.
    private static void WarmNarrowPhase()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        NarrowPhase.MprEpa(a, b, JQuaternion.Identity, new JVector(0.1f, 0.2f, 0.05f), out _, out _, out _, out _);
    }

    /// <summary>Fixed steps taken so far.</summary>
    public int StepCount => _stepIndex;

    /// <summary>Bodies (dynamic and kinematic) in the world.</summary>
    public int BodyCount => _moving.Count;

    /// <summary>Colliders with no body (static scenery) in the world.</summary>
    public int StaticCount => _statics.Count;

    internal EngineLog Log => _runtime.Log;

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider in the world, for development drawing.</summary>
    public void GetColliders(List<Collider> results)
    {
        results.Clear();
        foreach (var host in _moving)
        {
            results.AddRange(host.Colliders);
        }

        foreach (var host in _statics)
        {
            results.AddRange(host.Colliders);
        }
    }

    // ---- layers ---------------------------------------------------------------------------------

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (and triggers see them).</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
        else
        {
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
    }

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool LayersCollide(int a, int b) => (_layerMasks[a] & (1 << b)) != 0;

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider along a ray up to <paramref name="maxDistance"/> metres (unlimited by default) on the layers of
    /// <paramref name="layerMask"/>. Triggers are passed through unless <paramref name="hitTriggers"/> is set.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRayMask, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-9f) || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance > 0f))
        {
            return false;
        }

        var dir = direction / length;
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin, dir, limit, _rayFilter, null, out var proxy, out var normal, out var lambda)
            || proxy is not RigidBodyShape shape
            || !_colliderOf.TryGetValue(shape, out var collider))
        {
            return false;
        }

        Vector3 n = normal;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit = new RayHit(origin + (dir * lambda), n, lambda, collider);
        return true;
    }

    /// <summary>The nearest collider along <paramref name="ray"/>, as <see cref="RayCast(Vector3, Vector3, out RayHit, float, int, bool)"/>.</summary>
    public bool RayCast(in Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRayMask) =>
        RayCast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Adds to <paramref name="results"/> (cleared first) each non-trigger collider that overlaps the sphere.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = PhysicsLayers.Everything)
    {
        results.Clear();
        if (!(radius > 0f) || !float.IsFinite(radius))
        {
            return;
        }

        if (_probeSphere.Radius != radius)
        {
            _probeSphere = new SphereShape(radius);
        }

        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        var identity = JQuaternion.Identity;
        JVector at = center;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape
                || !_colliderOf.TryGetValue(shape, out var collider)
                || collider.IsTrigger
                || !PhysicsLayers.Contains(layerMask, collider.Layer)
                || results.Contains(collider))
            {
                continue;
            }

            var rigid = shape.RigidBody;
            var q = rigid.Orientation;
            var p = rigid.Position;
            if (NarrowPhase.Overlap(_probeSphere, shape, identity, q, at, p))
            {
                results.Add(collider);
            }
        }
    }

    // ---- the step -------------------------------------------------------------------------------

    /// <summary>One fixed step: take in what the game moved, buoy floating bodies, simulate, write back, check bounds, sense triggers.</summary>
    public void FixedStep(GameRuntime runtime, float fixedDelta)
    {
        if (!(fixedDelta > 0f))
        {
            return;
        }

        if (fixedDelta != _stepSeconds)
        {
            _stepSeconds = fixedDelta;
            foreach (var host in _moving)
            {
                host.StepSeconds = fixedDelta;
                host.ApplyDamping();
            }
        }

        if (_spares.Count > 0 && _spareCheckScene != _runtime.SceneLoads)
        {
            _spareCheckScene = _runtime.SceneLoads;
            DropOldSpares();
        }

        _stepIndex++;
        ReadTransforms(fixedDelta);
        for (var i = 0; i < _floaters.Count; i++)
        {
            _floaters[i].Apply(this, fixedDelta);
        }

        _world.Step(fixedDelta, MultiThreaded);
        for (var i = 0; i < _floaters.Count; i++)
        {
            _floaters[i].Settle(this);
        }

        WriteTransforms();
        _contacts.Sense(_stepIndex, _moving, _triggers);
    }

    /// <summary>The contacts stage: delivers the contact starts, trigger entries and departures from the world of this frame's fixed steps.</summary>
    public void Step(GameRuntime runtime)
    {
        _contacts.Deliver();
        DeliverExits();
    }

    /// <summary>
    /// Runs the library's and this world's code paths once on a throwaway world so the first real steps do not pay for
    /// compilation (about 0.1 s, once per process). <see cref="Of"/> calls it; loading screens may call it earlier.
    /// </summary>
    public static void WarmUp()
    {
        if (_warmedUp)
        {
            return;
        }

        _warmedUp = true;
        var runtime = new GameRuntime();
        var world = new PhysicsWorld(runtime);
        runtime.SetService(world);
        var ground = new SceneObject("Ground");
        ground.Add(new BoxCollider { Size = new Vector3(40f, 1f, 40f), Center = new Vector3(0f, -0.5f, 0f) });
        runtime.Add(ground);
        var trigger = new SceneObject("Trigger");
        trigger.Add(new SphereCollider { Radius = 3f, IsTrigger = true });
        runtime.Add(trigger);
        for (var i = 0; i < 4; i++)
        {
            var o = new SceneObject("Body") { LocalPosition = new Vector3(i * 1.5f, 2f + i, 0f) };
            o.Add(new PhysicsBody { IsKinematic = i == 0 });
            if (i % 2 == 0)
            {
                o.Add(new BoxCollider());
            }
            else
            {
                o.Add(new CapsuleCollider { Direction = CapsuleDirection.Z });
            }

            o.Add(new Buoyancy());
            runtime.Add(o);
        }

        for (var i = 0; i < 90; i++)
        {
            world.FixedStep(runtime, 1f / 60f);
            world.Step(runtime);
            world.RayCast(new Vector3(i % 5, 10f, 0f), -Axes.Up, out _);
        }

        runtime.Shutdown();
    }

    // ---- membership (called by the behaviours) -------------------------------------------------

    internal void AddBody(PhysicsBody body)
    {
        if (body.Host is not null || body.IsRemoved)
        {
            return;
        }

        // A pooled ship's next life takes up the library body of its last one (kept, shapeless and parked).
        var host = body.SpareHost;
        var reused = host is not null && _spares.Remove(host);
        body.SpareHost = null;
        if (reused)
        {
            host!.Revive();
            host.StepSeconds = _stepSeconds;
        }
        else
        {
            host = new PhysicsHost(_nextId++, body.Owner, body, _world.CreateRigidBody()) { StepSeconds = _stepSeconds };
        }

        var rigid = host.Rigid;
        body.Host = host;
        body.World = this;
        rigid.Position = body.Owner.Position;
        rigid.Orientation = body.Owner.Rotation;
        host.LastPosition = body.Owner.Position;
        host.LastRotation = body.Owner.Rotation;
        rigid.MotionType = body.MotionType;
        rigid.AffectedByGravity = body.UseGravity;
        host.ApplyDamping();
        if (!body.IsKinematic)
        {
            rigid.Velocity = body.StoredVelocity;
            rigid.AngularVelocity = body.StoredAngularVelocity;
        }
        else if (reused)
        {
            rigid.Velocity = default;
            rigid.AngularVelocity = default;
        }

        if (reused)
        {
            rigid.SetActivationState(true);
        }
        else
        {
            _contacts.Subscribe(host);
        }

        _moving.Add(host);
        AdoptStaticColliders(body);
        host.ApplyMass();
    }

    internal void RemoveBody(PhysicsBody body)
    {
        var host = body.Host;
        if (host is null)
        {
            return;
        }

        body.Host = null;
        foreach (var c in host.Colliders)
        {
            // The shapes leave the library body and wait on their collider, which takes them up again when it is
            // switched on at the same place and size (a revived ship), instead of building new ones.
            foreach (var shape in c.Shapes)
            {
                host.Rigid.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }

            ForgetShapes(c, keep: true);
            _triggers.Remove(c);
            c.Host = null;
        }

        host.Colliders.Clear();
        _moving.Remove(host);
        if (_spares.Count < MaxSpares && IsPooled(body.Owner))
        {
            // Shapeless and parked, the library body waits for the instance's next life: a free-mode respawn then
            // builds no body. Scene changes drop what still waits (the pool drops its instances then).
            _contacts.Forget(host);
            var rigid = host.Rigid;
            if (rigid.MotionType != MotionType.Static)
            {
                // Still as a static body (a sunk one is static already: the library takes no velocity for it).
                rigid.Velocity = default;
                rigid.AngularVelocity = default;
                rigid.MotionType = MotionType.Static;
            }

            host.SpareScene = _runtime.SceneLoads;
            body.SpareHost = host;
            _spares.Add(host);
        }
        else
        {
            DropHost(host);
        }
    }

    private static bool IsPooled(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is { } parent)
        {
            root = parent;
        }

        return root.Spawned is not null;
    }

    // Drops the bodies put aside in an earlier scene: their instances left with the pool.
    private void DropOldSpares()
    {
        for (var i = _spares.Count - 1; i >= 0; i--)
        {
            var host = _spares[i];
            if (host.SpareScene != _runtime.SceneLoads)
            {
                _spares.RemoveAt(i);
                if (host.Body is { } body && ReferenceEquals(body.SpareHost, host))
                {
                    body.SpareHost = null;
                }

                DropHost(host);
            }
        }
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.Host is not null || collider.IsRemoved)
        {
            return;
        }

        var body = FindBody(collider.Owner);
        if (body is not null && collider.StaticOnly)
        {
            Log.Error($"physics: mesh collider on '{collider.Owner.Path}' cannot move with a body; use a convex hull");
            return;
        }

        if (body is not null && body.Host is null)
        {
            AddBody(body); // adopts this collider too
            if (collider.Host is not null)
            {
                return;
            }
        }

        collider.Id = _nextId++;
        if (body?.Host is { } bodyHost)
        {
            Attach(collider, bodyHost);
            bodyHost.ApplyMass();
            return;
        }

        var rigid = _world.CreateRigidBody();
        rigid.MotionType = MotionType.Static;
        var host = new PhysicsHost(_nextId++, collider.Owner, null, rigid);
        rigid.Position = collider.Owner.Position;
        rigid.Orientation = collider.Owner.Rotation;
        host.LastPosition = collider.Owner.Position;
        host.LastRotation = collider.Owner.Rotation;
        _contacts.Subscribe(host);
        _statics.Add(host);
        Attach(collider, host);
    }

    internal void RemoveCollider(Collider collider)
    {
        var host = collider.Host;
        if (host is null)
        {
            return;
        }

        collider.Host = null;
        host.Colliders.Remove(collider);
        _triggers.Remove(collider);
        if (host.Body is null)
        {
            ForgetShapes(collider);
            _statics.Remove(host);
            DropHost(host);
            return;
        }

        foreach (var shape in collider.Shapes)
        {
            host.Rigid.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }

        ForgetShapes(collider, keep: true);
        host.ApplyMass();
    }

    internal void AddFloater(Buoyancy floater)
    {
        if (!_floaters.Contains(floater))
        {
            _floaters.Add(floater);
        }
    }

    internal void RemoveFloater(Buoyancy floater) => _floaters.Remove(floater);

    internal void OnMotionChanged(PhysicsBody body)
    {
        var host = body.Host;
        if (host is null)
        {
            return;
        }

        host.Unpark();
        host.Rigid.MotionType = body.MotionType;
        host.Rigid.SetActivationState(true);
        host.ApplyMass();
    }

    // ---- internals ------------------------------------------------------------------------------

    private static PhysicsBody? FindBody(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var body = o.Get<PhysicsBody>();
            if (body is { Enabled: true, IsRemoved: false })
            {
                return body;
            }
        }

        return null;
    }

    private void AdoptStaticColliders(PhysicsBody body)
    {
        // Colliders switched on before their body sit as static scenery; move them onto the body.
        for (var i = _statics.Count - 1; i >= 0; i--)
        {
            var host = _statics[i];
            if (host.Colliders.Count == 1 && IsAtOrBelow(host.Object, body.Owner) && !host.Colliders[0].StaticOnly
                && ReferenceEquals(FindBody(host.Object), body))
            {
                var c = host.Colliders[0];
                RemoveCollider(c);
                AddCollider(c);
            }
        }

        // And colliders not yet switched on that will be: nothing to do, they find the body when they are.
    }

    private static bool IsAtOrBelow(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private void Attach(Collider collider, PhysicsHost host)
    {
        collider.Shapes.Clear();
        var placement = PlacementIn(collider.Owner, host.Object);
        if (!collider.TakeSpareShapes(placement))
        {
            collider.BuildShapes(collider.Shapes, placement);
            collider.NoteBuilt(placement);
        }

        collider.Host = host;
        host.Colliders.Add(collider);
        foreach (var shape in collider.Shapes)
        {
            _colliderOf[shape] = collider;
            host.Rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        if (collider.IsTrigger)
        {
            _triggers.Add(collider);
        }
    }

    private void ForgetShapes(Collider collider, bool keep = false)
    {
        foreach (var shape in collider.Shapes)
        {
            _colliderOf.Remove(shape);
        }

        collider.KeepSpareShapes(keep);
        collider.Shapes.Clear();
    }

    private void DropHost(PhysicsHost host)
    {
        _world.Remove(host.Rigid);

        _contacts.Forget(host);
    }

    private static ShapePlacement PlacementIn(SceneObject obj, SceneObject holder)
    {
        var scale = WorldScale(obj);
        if (ReferenceEquals(obj, holder))
        {
            return new ShapePlacement(Vector3.Zero, Quaternion.Identity, scale);
        }

        var inverse = Quaternion.Inverse(holder.Rotation);
        var offset = Vector3.Transform(obj.Position - holder.Position, inverse);
        var turn = Quaternion.Normalize(inverse * obj.Rotation);
        return new ShapePlacement(offset, turn, scale);
    }

    private static Vector3 WorldScale(SceneObject obj)
    {
        var s = Vector3.One;
        for (var o = obj; o is not null; o = o.Parent)
        {
            s *= o.LocalScale;
        }

        return s;
    }

    private void ReadTransforms(float dt)
    {
        for (var i = 0; i < _moving.Count; i++)
        {
            var host = _moving[i];
            var rigid = host.Rigid;
            var position = host.Object.Position;
            var rotation = host.Object.Rotation;
            var moved = position != host.LastPosition || rotation != host.LastRotation;
            if (host.IsKinematic)
            {
                if (moved)
                {
                    host.Unpark();
                    Vector3 from = rigid.Position;
                    if (Vector3.DistanceSquared(from, position) > TeleportDistance * TeleportDistance)
                    {
                        rigid.Position = position;
                        rigid.Orientation = rotation;
                        rigid.Velocity = default;
                        rigid.AngularVelocity = default;
                    }
                    else
                    {
                        rigid.Velocity = (position - from) / dt;
                        rigid.AngularVelocity = AngularVelocityBetween(rigid.Orientation, rotation, dt);
                    }

                    if (!rigid.IsActive)
                    {
                        rigid.SetActivationState(true);
                    }
                }
                else if (rigid.Velocity != JVector.Zero || rigid.AngularVelocity != JVector.Zero)
                {
                    rigid.Velocity = default;
                    rigid.AngularVelocity = default;
                }
            }
            else if (moved)
            {
                // The game placed a dynamic body: take the new pose, keep its velocity.
                host.Unpark();
                rigid.Position = position;
                rigid.Orientation = rotation;
                rigid.SetActivationState(true);
                host.LastPosition = position;
                host.LastRotation = rotation;
            }
        }

        for (var i = 0; i < _statics.Count; i++)
        {
            var host = _statics[i];
            var position = host.Object.Position;
            var rotation = host.Object.Rotation;
            if (position != host.LastPosition || rotation != host.LastRotation)
            {
                host.Rigid.Position = position;
                host.Rigid.Orientation = rotation;
                host.LastPosition = position;
                host.LastRotation = rotation;
            }
        }
    }

    private void WriteTransforms()
    {
        for (var i = 0; i < _moving.Count; i++)
        {
            var host = _moving[i];
            var rigid = host.Rigid;
            if (host.IsKinematic)
            {
                // The velocity set before the step carried the body to its transform; correct what integration
                // left over (placing a body is dear: it refits its shapes in the broad phase).
                var position = host.Object.Position;
                var rotation = host.Object.Rotation;
                if (Vector3.DistanceSquared(rigid.Position, position) > 1e-6f
                    || float.Abs(Quaternion.Dot(rigid.Orientation, rotation)) < 1f - 1e-6f)
                {
                    rigid.Position = position;
                    rigid.Orientation = rotation;
                }

                host.LastPosition = position;
                host.LastRotation = rotation;
                continue;
            }

            if (host.Parked || !rigid.IsActive)
            {
                continue;
            }

            var obj = host.Object;
            obj.Position = rigid.Position;
            obj.Rotation = rigid.Orientation;
            host.LastPosition = obj.Position;
            host.LastRotation = obj.Rotation;
            CheckBounds(host);
        }
    }

    private void CheckBounds(PhysicsHost host)
    {
        Vector3 p = host.Rigid.Position;
        string? what = null;
        if (p.Y < FloorDepth)
        {
            what = "fell through the world";
        }
        else if (float.Abs(p.X) > Extent || float.Abs(p.Z) > Extent || p.Y > Ceiling || !float.IsFinite(p.X + p.Y + p.Z))
        {
            what = "left the world bounds";
        }

        if (what is null)
        {
            return;
        }

        host.Park();
        if (!host.BoundsLogged)
        {
            host.BoundsLogged = true;
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"physics: '{host.Object.Path}' {what} at ({p.X:F1}, {p.Y:F1}, {p.Z:F1}); put to sleep"));
            _leftWorld.Add(host.Object);
        }
    }

    // Told after the steps, not inside them: a receiver may switch bodies or remove objects.
    private void DeliverExits()
    {
        if (_leftWorld.Count == 0)
        {
            return;
        }

        _deliveringExits.AddRange(_leftWorld);
        _leftWorld.Clear();
        for (var i = 0; i < _deliveringExits.Count; i++)
        {
            var obj = _deliveringExits[i];
            var behaviours = obj.Behaviours;
            for (var j = 0; j < behaviours.Count && !obj.IsRemoved; j++)
            {
                if (behaviours[j] is IWorldExitReceiver receiver && behaviours[j].Created && !behaviours[j].IsRemoved)
                {
                    try
                    {
                        receiver.OnLeftWorld();
                    }
                    catch (Exception e)
                    {
                        Log.Error($"{behaviours[j].GetType().Name}.{nameof(IWorldExitReceiver.OnLeftWorld)} on '{obj.Name}' failed: {e.GetType().Name}: {e.Message}");
                    }
                }
            }
        }

        _deliveringExits.Clear();
    }

    /// <summary>Parks a sunk wreck: it is out of sight and needs no more simulation.</summary>
    internal void Sink(PhysicsBody body) => body.Host?.Park();

    private static JVector AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var s = axis.Length();
        if (s < 1e-7f)
        {
            return JVector.Zero;
        }

        var angle = 2f * float.Atan2(s, delta.W);
        return axis / s * (angle / dt);
    }

    internal bool TryGetCollider(RigidBodyShape shape, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Collider? collider) =>
        _colliderOf.TryGetValue(shape, out collider);

    private bool AcceptsRay(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && _colliderOf.TryGetValue(shape, out var collider)
        && (_rayHitsTriggers || !collider.IsTrigger)
        && PhysicsLayers.Contains(_rayMask, collider.Layer);

    private bool PairCollides(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb)
        {
            return true;
        }

        // Only a dynamic body can be pushed: pairs of kinematic and static bodies make no contacts, so skip their
        // narrow phase (kinematic listeners sense theirs by overlap tests after the step).
        if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic)
        {
            return false;
        }

        if (!_colliderOf.TryGetValue(sa, out var ca) || !_colliderOf.TryGetValue(sb, out var cb))
        {
            return true;
        }

        return !ca.IsTrigger && !cb.IsTrigger && LayersCollide(ca.Layer, cb.Layer);
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= PhysicsLayers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"a layer runs from 0 to {PhysicsLayers.Count - 1}, got {layer}");
        }
    }

    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => world.PairCollides(proxyA, proxyB);
    }
}
