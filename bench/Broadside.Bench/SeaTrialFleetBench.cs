using System.Numerics;
using BenchmarkDotNet.Attributes;
using Broadside.Content.Art;
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Vessel;
using Broadside.Scenes;
using Broadside.Scenes.SeaTrial;

namespace Broadside.Bench;

/// <summary>
/// One headless frame of the SeaTrial's waters with N agents: the trial's islands and rocks (mesh colliders, and the
/// navigation grid baked from those colliders), a driven vessel sailing circles, and N patrol ships as the trial
/// builds them (kinematic bodies with box colliders and floats, navigation agents) sailing seeded four-point
/// patrols and chasing the vessel when it comes near. The frame is the physics step, the navigation step and the
/// behaviours that drive them; nothing is drawn.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SeaTrialFleetBench
{
    private GameRuntime _runtime = null!;

    [Params(10, 50, 200)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new EngineLog());
        _runtime.RegisterScene("Fleet", Build);
        _runtime.Boot("Fleet");

        // Past loading, the first plans and the JIT: the agents are all under way.
        for (var f = 0; f < 900; f++)
        {
            _runtime.Step(1f / 60f);
        }

        var chasing = 0;
        var list = new List<SeaTrialPatrol>();
        _runtime.FindBehaviours(list);
        foreach (var p in list)
        {
            chasing += p.Chasing ? 1 : 0;
        }

        Console.WriteLine($"// {list.Count} agents, {chasing} chasing, {NavigationWorld.For(_runtime).PlansMade} plans made in 15 s");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Shutdown();

    [Benchmark]
    public void Frame() => _runtime.Step(1f / 60f);

    private void Build(GameRuntime rt)
    {
        var log = rt.Log;
        rt.Add(SeaSurface.Create());
        PhysicsWorld.Of(rt).Extent = 1500f;
        var factory = new ModelFactory(log, Broadside.Content.Effects.EffectLooks.Load(new Broadside.Content.ContentFiles(Broadside.Core.GameContext.DefaultContentDir(), null, log)));
        var land = rt.Add(new SceneObject("Scenery"));
        SeaTrialScene.AddIslands(land, factory);
        var grid = NavigationWorld.For(rt).BakeFromColliders(SeaTrialScene.GridSettings);

        var designs = ShipDesigns.Load(Path.Combine(GameContext.DefaultContentDir(), ShipDesigns.RelativePath), log);
        var enemies = designs.Where(d => d.Id.StartsWith("enemy", StringComparison.Ordinal)).ToArray();
        var vessel = rt.Add(new SceneObject("PlayerShip", "Player") { LocalPosition = SeaTrialScene.Start });
        var player = VesselKit.Fit(vessel, null, SeaTrialScene.Fitting(designs[0]), HandlingSettings.FromRecordValues(40, 30, designs[0].Length), muzzle: null);
        player.AcceptsPlayerInput = false;
        player.Throttle = 1f;
        player.Rudder = 0.5f;

        var rng = new Random(11);
        var agents = rt.Add(new SceneObject("Agents"));
        for (var i = 0; i < Agents; i++)
        {
            var points = new Vector3[4];
            for (var k = 0; k < points.Length; k++)
            {
                points[k] = OpenWater(grid, rng);
            }

            var ship = SeaTrialPatrol.BuildShip($"Enemy{i}", factory, enemies[i % enemies.Length], points, vessel);
            ship.LocalPosition = points[0];
            agents.AddChild(ship);
        }
    }

    private static Vector3 OpenWater(NavigationGrid grid, Random rng)
    {
        var s = SeaTrialScene.GridSettings;
        while (true)
        {
            var p = new Vector3(
                s.Min.X + 40f + (rng.NextSingle() * (s.Max.X - s.Min.X - 80f)),
                0f,
                s.Min.Z + 40f + (rng.NextSingle() * (s.Max.Z - s.Min.Z - 80f)));
            if (grid.ClearanceAt(p) > 20f)
            {
                return p;
            }
        }
    }
}
