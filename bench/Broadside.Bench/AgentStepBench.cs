using System.Numerics;
using BenchmarkDotNet.Attributes;
using Broadside.Platform.Log;
using Broadside.Platform.Navigation;
using Broadside.Platform.Runtime;

namespace Broadside.Bench;

/// <summary>
/// One runtime frame of N navigation agents on the seeded level: one "Player" patrols the map, half the rest
/// patrol their own waypoints and half chase the player (a new destination every frame, a new route whenever it
/// has moved by a cell). The fleet sails for 15 s before measuring, so routes, separation and re-planning are in
/// their steady state; the set-up then sails five minutes more, counting routes, stuck agents, bytes and log lines.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AgentStepBench
{
    private GameRuntime _runtime = null!;
    private NavigationWorld _world = null!;
    private readonly MemoryLogSink _lines = new();

    // Steady frames counted before measuring: routes planned, agents stuck, bytes and log lines (five minutes of sailing).
    private const int Window = 18000;

    [Params(10, 50, 200)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var log = new EngineLog();
        log.AddSink(_lines);
        _runtime = new GameRuntime(log);
        _runtime.RegisterScene("Fleet", rt => Build(rt, Agents));
        _runtime.Boot("Fleet");
        _world = NavigationWorld.For(_runtime);
        for (var f = 0; f < 900; f++)
        {
            _runtime.Step(1f / 60f);
        }

        var plans = _world.PlansMade;
        var lines = _lines.Messages.Count;
        var stuck = 0;
        // Agents logged stuck at any time in the window, counted without allocating (the bytes are measured too).
        var everStuck = new bool[_world.Agents.Count];
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < Window; f++)
        {
            _runtime.Step(1f / 60f);
            for (var i = 0; i < everStuck.Length; i++)
            {
                everStuck[i] |= _world.Agents[i].IsStuck;
            }
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var ever = 0;
        for (var i = 0; i < everStuck.Length; i++)
        {
            stuck += _world.Agents[i].IsStuck ? 1 : 0;
            ever += everStuck[i] ? 1 : 0;
        }

        var logged = _lines.Messages.Skip(lines).ToList();
        Console.WriteLine($"// {Agents} agents: {(_world.PlansMade - plans) / (float)Window:0.00} routes planned a frame, {stuck} stuck at the end ({ever} stuck at some time), {bytes} B and {logged.Count} log lines in {Window} frames");
        foreach (var line in logged.Take(5))
        {
            Console.WriteLine("//   " + line);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Shutdown();

    [Benchmark]
    public void Frame() => _runtime.Step(1f / 60f);

    /// <summary>Bakes the level's grid and places the fleet on open water, seeded.</summary>
    internal static NavigationAgent[] Build(GameRuntime rt, int count)
    {
        var grid = NavigationWorld.For(rt).Bake(SeaLevel.Settings, SeaLevel.Land());
        var rng = new Random(11);
        var agents = new NavigationAgent[count];
        var player = new SceneObject("Player", "Player") { LocalPosition = OpenPoint(rng, grid) };
        agents[0] = player.Add(new NavigationAgent { Speed = 10f, Radius = 6f, Acceleration = 3f, AngularSpeed = 40f });
        player.Add(new Patrol { Waypoints = Waypoints(rng, grid) });
        rt.Add(player);
        for (var i = 1; i < count; i++)
        {
            var ship = new SceneObject("Enemy" + i, "Enemy") { LocalPosition = OpenPoint(rng, grid) };
            agents[i] = ship.Add(new NavigationAgent { Speed = 7f + (i % 4), Radius = 6f, Acceleration = 3f, AngularSpeed = 40f, StoppingDistance = i % 2 == 0 ? 0f : 25f });
            if (i % 2 == 0)
            {
                ship.Add(new Patrol { Waypoints = Waypoints(rng, grid) });
            }
            else
            {
                ship.Add(new Chase { Target = player });
            }

            rt.Add(ship);
        }

        return agents;
    }

    private static Vector3[] Waypoints(Random rng, NavigationGrid grid)
    {
        var points = new Vector3[4];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = OpenPoint(rng, grid);
        }

        return points;
    }

    private static Vector3 OpenPoint(Random rng, NavigationGrid grid)
    {
        while (true)
        {
            var p = new Vector3((rng.NextSingle() * 900f) - 450f, 0f, (rng.NextSingle() * 900f) - 450f);
            if (grid.IsOpenAt(p))
            {
                return p;
            }
        }
    }

    /// <summary>Sails round its waypoints, on to the next one at each arrival.</summary>
    private sealed class Patrol : Behaviour
    {
        public Vector3[] Waypoints = [];
        private int _next;
        private NavigationAgent _agent = null!;

        protected override void OnCreate()
        {
            _agent = Owner.Get<NavigationAgent>()!;
            _agent.Destination = Waypoints[0];
        }

        protected override void OnFrame()
        {
            if (_agent.HasArrived)
            {
                _next = (_next + 1) % Waypoints.Length;
                _agent.Destination = Waypoints[_next];
            }
        }
    }

    /// <summary>Sends its agent to the target's position every frame.</summary>
    private sealed class Chase : Behaviour
    {
        public SceneObject Target = null!;
        private NavigationAgent _agent = null!;

        protected override void OnCreate() => _agent = Owner.Get<NavigationAgent>()!;

        protected override void OnFrame() => _agent.Destination = Target.Position;
    }
}
