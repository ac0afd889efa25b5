/*
 * Times single frames of a running physics world at each mix of ship count and threading. Setup
 * boots a scene through Build, adds the Guns system and runs the world in, after which Frame steps
 * that same runtime. The world is not reset between calls, so each measured frame carries on from
 * the last. Within a frame, Sailor moves the ships, Guns casts rays, and Listener counts the
 * contacts and triggers reported to it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Broadside.Content.Art;
using Broadside.Platform;
using Broadside.Platform.Log;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Bench;

/// <summary>
/// One runtime frame (one fixed physics step) of a battle-like world: the sea, ten islands and rocks as triangle
/// meshes, N kinematic ships with hull colliders sailing circles (the first one listening for contacts), four
/// floating buoys, a finish trigger and ten gun rays a frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBench
{
    private GameRuntime _runtime = null!;
    private PhysicsWorld _world = null!;

    [Params(10, 50, 200)]
    public int Ships { get; set; }

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Sails its owner round Centre by setting the position outright, as suits a kinematic body.
    /// Build fills in the fields; Radius must not be zero, since OnFrame divides by it.
    /// </summary>
    private sealed class Sailor : Behaviour
    {
        public Vector3 Centre;
        public float Radius;
        public float Speed;
        public float Angle;

        protected override void OnFrame()
        {
            // Speed over radius is the turn rate: 6 over 60 gives 0.1 radians a second, or about
            // 63 s a circle.
            Angle += Speed / Radius * Clock.Delta;
            var (s, c) = float.SinCos(Angle);
            Owner.Position = Centre + new Vector3(c * Radius, 0f, s * Radius);
            // The minus sign turns the hull's +Z end, where HullMesh puts the bow, along the
            // direction of travel as Angle grows.
            Owner.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, -Angle);
        }
    }

    /// <summary>
    /// Sits on both the first ship and the finish area, so it takes contacts and triggers alike.
    /// </summary>
    private sealed class Listener : Behaviour, IContactReceiver, ITriggerReceiver
    {
        public int Touches;

        public void OnContactStart(in Contact contact) => Touches++;

        public void OnTriggerEnter(SceneObject other) => Touches++;
    }

    /// <summary>
    /// World must be set before the first step, as Setup does when it adds the system.
    /// </summary>
    private sealed class Guns : IFrameSystem
    {
        public PhysicsWorld World = null!;
        public int Hits;

        public void Step(GameRuntime runtime)
        {
            var t = (float)runtime.Clock.Time;
            for (var i = 0; i < 10; i++)
            {
                // The rays start one radian apart on a circle of radius 300, and the whole set
                // sweeps round as game time passes.
                var (s, c) = float.SinCos(t + i);
                // Each ray points at the centre and dips by 0.01 per unit, so from height 3 it
                // comes down to 0 after 300, at the middle, and ends about 100 beyond it.
                if (World.RayCast(new Vector3(c * 300f, 3f, s * 300f), new Vector3(-c, -0.01f, -s), out _, 400f))
                {
                    Hits++;
                }
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new EngineLog());
        _runtime.RegisterScene("Battle", Build);
        _runtime.Boot("Battle");
        _world = PhysicsWorld.Of(_runtime);
        // Set after boot but before the run-in, so the warm-up frames use the same threading as
        // the measured ones.
        _world.MultiThreaded = MultiThreaded;
        _runtime.AddSystem(FrameStage.LateFrame, new Guns { World = _world });
        // Plays 900 frames, 15 s of game time, so that the benchmark doesn't measure the world's
        // first moments.
        for (var f = 0; f < 900; f++)
        {
            _runtime.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Shutdown();

    [Benchmark]
    public void Frame() => _runtime.Step(1f / 60f);

    private void Build(GameRuntime rt)
    {
        rt.Add(SeaSurface.Create());
        // The fixed seed gives the ships the same circle centres in every run, which keeps results
        // comparable.
        var rng = new Random(7);
        for (var i = 0; i < 10; i++)
        {
            var model = i switch
            {
                < 5 => IslandModels.RockyIsland(i),
                < 7 => IslandModels.Mountain(i),
                _ => IslandModels.SmallRock(i),
            };
            var angle = i * float.Tau / 10f;
            var island = new SceneObject("Island" + i, "Mountain") { LocalPosition = new Vector3(float.Cos(angle) * 500f, 0f, float.Sin(angle) * 500f) };
            island.Add(new MeshCollider { Mesh = model.Find("Terrain")!.Mesh });
            rt.Add(island);
        }

        // One mesh is shared by the ships' colliders.
        var hull = HullMesh();
        for (var i = 0; i < Ships; i++)
        {
            var ship = new SceneObject("Ship" + i, i == 0 ? "Player" : "Enemy");
            ship.Add(new PhysicsBody { IsKinematic = true, Mass = 50f });
            ship.Add(new ConvexHullCollider { Mesh = hull });
            ship.Add(new Buoyancy { HalfWidth = 2f, HalfLength = 6f, Draft = 1f });
            // Radii run from 60 to 330 in steps of 30 and repeat every ten ships: ship 12 gets
            // 120, as ship 2 does. The circles overlap, since their centres lie within 100 of the
            // origin on each axis.
            var ring = 60f + (i % 10 * 30f);
            ship.Add(new Sailor
            {
                Centre = new Vector3((float)(rng.NextDouble() - 0.5) * 200f, 0f, (float)(rng.NextDouble() - 0.5) * 200f),
                Radius = ring,
                Speed = 6f + (i % 5),
                Angle = i,
            });
            if (i == 0)
            {
                ship.Add(new Listener());
            }

            rt.Add(ship);
        }

        for (var i = 0; i < 4; i++)
        {
            var buoy = new SceneObject("Buoy" + i) { LocalPosition = new Vector3(-40f + (i * 25f), 0f, 30f) };
            buoy.Add(new PhysicsBody { Mass = 5f });
            buoy.Add(new CapsuleCollider { Radius = 0.6f, Height = 2.5f });
            buoy.Add(new Buoyancy { HalfWidth = 0.5f, HalfLength = 0.5f, Draft = 0.6f });
            rt.Add(buoy);
        }

        var finish = new SceneObject("Finish") { LocalPosition = new Vector3(0f, 0f, 200f) };
        finish.Add(new BoxCollider { Size = new Vector3(40f, 10f, 40f), IsTrigger = true });
        finish.Add(new Listener());
        rt.Add(finish);
    }

    /// <summary>
    /// Joins the upper ring to the keel with five side quads and adds no deck or bottom. Both
    /// arrays must list their corners in the same order and number, because corner i of one is
    /// joined to corner i of the other.
    /// </summary>
    private static MeshData HullMesh()
    {
        // A 14 m hull, 4 m in the beam: a pointed bow, a square stern, a keel.
        var mesh = new MeshData("hull");
        var white = new Broadside.Platform.ColorF(1f, 1f, 1f);
        Vector3[] ring = { new(-2f, 1.5f, -6f), new(2f, 1.5f, -6f), new(2f, 1.5f, 3f), new(0f, 1.5f, 8f), new(-2f, 1.5f, 3f) };
        Vector3[] keel = { new(-1.2f, -1f, -5.5f), new(1.2f, -1f, -5.5f), new(1.2f, -1f, 3f), new(0f, -0.5f, 7f), new(-1.2f, -1f, 3f) };
        for (var i = 0; i < ring.Length; i++)
        {
            // Wraps round, so the last quad runs from corner 4 back to corner 0 and closes the
            // side.
            var j = (i + 1) % ring.Length;
            mesh.AddFlatQuad(ring[i], ring[j], keel[j], keel[i], white);
        }

        return mesh;
    }
}
