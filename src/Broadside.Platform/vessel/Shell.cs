using System.Numerics;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>
/// One cannon shell in flight: a small dynamic ball under gravity whose path is swept by a ray every fixed step,
/// so even a fast shell cannot pass through a thin hull. It bursts on the first thing its sweep meets (the sea
/// included) or when it falls below the sea level, pushing the bodies around the burst.
/// </summary>
public sealed class Shell : Behaviour, IFixedStepHandler
{
    /// <summary>Seconds a shell may fly before it is taken back unburst.</summary>
    public const float MaxFlightSeconds = 12f;

    /// <summary>Radius of every shell ball in metres.</summary>
    public const float Radius = 0.4f;

    private static MeshData? s_mesh;

    private PhysicsBody? _body;
    private VesselCannon? _cannon;
    private AmmunitionType _load = new();
    private float _age;
    private string _lastHit = string.Empty;

    /// <summary>True from launch until the burst.</summary>
    public bool InFlight { get; private set; }

    /// <summary>Scaled time of the last launch.</summary>
    public double LaunchedAt { get; private set; }

    internal static Shell Create(SceneObject pool, int index)
    {
        var obj = pool.AddChild($"Shell{index}");
        obj.SetShown(false);
        obj.Add(new MeshRenderer { Mesh = s_mesh ??= BallMesh(), SharedMaterial = new Material("Shell", new ColorF(0.12f, 0.12f, 0.13f)) });

        // A glowing trail, so a shell can be followed in flight.
        obj.Add(new ParticleEmitter
        {
            StartColor = new ColorF(1f, 0.8f, 0.4f, 0.9f),
            EndColor = new ColorF(1f, 0.4f, 0.1f, 0f),
            Glow = 1f,
            LifetimeMin = 0.2f,
            LifetimeMax = 0.3f,
            SpeedMin = 0f,
            SpeedMax = 0.5f,
            StartSize = 1.1f,
            EndSize = 0.3f,
            Rate = 90f,
            Looping = true,
            Capacity = 32,
        });

        // Rays pass the shell's own collider, so the camera and other sweeps never see it.
        obj.Add(new SphereCollider { Radius = Radius, Layer = PhysicsLayers.IgnoreRays });
        obj.Add(new PhysicsBody { Mass = 20f, Drag = 0f, AngularDrag = 0f });
        return obj.Add(new Shell());
    }

    internal void Launch(VesselCannon cannon, AmmunitionType load, Vector3 position, Vector3 velocity)
    {
        _cannon = cannon;
        _load = load;
        _age = 0f;
        InFlight = true;
        LaunchedAt = cannon.Clock.Time;
        Owner.SetShown(false);
        Owner.Position = position;
        Owner.Rotation = Quaternion.Identity;
        _body ??= Owner.Get<PhysicsBody>();
        Owner.SetShown(true);
        if (_body is not null)
        {
            _body.Mass = load.ShellMass;
            _body.Velocity = velocity;
            _body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Takes the shell out of the air without a burst.</summary>
    internal void Recycle()
    {
        InFlight = false;
        Owner.SetShown(false);
    }

    /// <summary>Sweeps the next step's path and bursts on what it meets.</summary>
    public void OnFixedStep(float fixedDelta)
    {
        if (!InFlight || _body is null || _cannon is null)
        {
            return;
        }

        _age += fixedDelta;
        var world = PhysicsWorld.Of(Runtime);
        var position = _body.Position;
        if (_age > MaxFlightSeconds)
        {
            Recycle();
            return;
        }

        if (position.Y < world.SeaLevel)
        {
            Burst(world, new Vector3(position.X, world.SeaLevel, position.Z), water: true);
            return;
        }

        var travel = _body.Velocity * fixedDelta;
        var length = travel.Length();
        if (length > 1e-4f && world.RayCast(position, travel, out var hit, length + Radius) && !IsOwnShip(hit))
        {
            _lastHit = hit.Object.Name;
            Burst(world, hit.Point, water: string.Equals(hit.Object.Tag, SeaSurface.WaterTag, StringComparison.Ordinal));
        }
    }

    private bool IsOwnShip(in RayHit hit)
    {
        // The first moments of flight clear the firing ship's own deck fittings.
        if (_age > 0.25f)
        {
            return false;
        }

        for (var o = hit.Object; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, _cannon!.Owner))
            {
                return true;
            }
        }

        return false;
    }

    private void Burst(PhysicsWorld world, Vector3 point, bool water)
    {
        var cannon = _cannon!;
        var load = _load;
        Recycle();
        cannon.Bursts++;
        cannon.PlayBurst(point, water);
        var pushed = Blast(world, point, load.BlastRadius, load.BlastSpeed);
        cannon.Log.Info($"vessel '{cannon.Owner.Name}': {load.Name} burst {(water ? "on the sea" : "on " + _lastHit)} at ({point.X:0.#}, {point.Y:0.#}, {point.Z:0.#}), {pushed} bodies pushed");
        var camera = Camera.Main(Runtime);
        if (!water && camera?.Owner.Get<CameraShake>() is { } shake)
        {
            var near = 1f - (Vector3.Distance(camera.Owner.Position, point) / 180f);
            if (near > 0f)
            {
                shake.ShakeOnce(2.5f * near, 7f, 0.05f, 0.8f);
            }
        }
    }

    /// <summary>
    /// Pushes every body with a collider within <paramref name="radius"/> of <paramref name="point"/> away from it
    /// (and a little up), by <paramref name="speed"/> at the centre fading to nothing at the edge; kinematic bodies
    /// are released first, unless their object takes the push itself (<see cref="IPushReceiver"/>). Returns how many
    /// bodies were pushed.
    /// </summary>
    public static int Blast(PhysicsWorld world, Vector3 point, float radius, float speed)
    {
        var near = world.BlastNear;
        var pushed = world.BlastPushed;
        world.OverlapSphere(point, radius, near);
        pushed.Clear();
        for (var i = 0; i < near.Count; i++)
        {
            var body = near[i].AttachedBody;
            if (body is null || pushed.Contains(body) || body.Owner.Get<Shell>() is not null)
            {
                continue;
            }

            pushed.Add(body);
            var away = body.Position - point;
            var distance = away.Length();
            var fade = float.Clamp(1f - (distance / radius), 0.2f, 1f);
            var push = distance > 1e-3f ? away / distance : Axes.Up;
            push = Vector3.Normalize(push + (Axes.Up * 0.35f));
            if (body.IsKinematic)
            {
                // A held body that takes pushes itself (a ship under way) is shoved and stays held; anything
                // else held goes free.
                if (PushReceiverOf(body) is { } receiver)
                {
                    receiver.OnPushed(push * (speed * fade));
                    continue;
                }

                body.IsKinematic = false;
            }

            body.AddForce(push * (body.Mass * speed * fade), ForceMode.Impulse);
        }

        var count = pushed.Count;
        pushed.Clear();
        near.Clear();
        return count;
    }

    private static IPushReceiver? PushReceiverOf(PhysicsBody body)
    {
        var behaviours = body.Owner.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is IPushReceiver receiver && behaviours[i].ActiveAndEnabled)
            {
                return receiver;
            }
        }

        return null;
    }

    /// <summary>A low-poly ball of <see cref="Radius"/> (an octahedron split once), flat-shaded.</summary>
    private static MeshData BallMesh()
    {
        var mesh = new MeshData("ShellBall");
        Span<Vector3> axes = [Axes.Right, -Axes.Right, Axes.Up, -Axes.Up, Axes.Forward, -Axes.Forward];
        var color = ColorF.White;
        for (var x = 0; x < 2; x++)
        {
            for (var y = 2; y < 4; y++)
            {
                for (var z = 4; z < 6; z++)
                {
                    Face(mesh, axes[x], axes[y], axes[z], color);
                }
            }
        }

        return mesh;

        static void Face(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, ColorF color)
        {
            var ab = Vector3.Normalize(a + b);
            var bc = Vector3.Normalize(b + c);
            var ca = Vector3.Normalize(c + a);
            Tri(mesh, a, ab, ca, color);
            Tri(mesh, ab, b, bc, color);
            Tri(mesh, ca, bc, c, color);
            Tri(mesh, ab, bc, ca, color);
        }

        static void Tri(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, ColorF color)
        {
            const float r = Radius;
            var outward = Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0f;
            if (outward)
            {
                mesh.AddFlatTriangle(a * r, b * r, c * r, color);
            }
            else
            {
                mesh.AddFlatTriangle(a * r, c * r, b * r, color);
            }
        }
    }
}
