using System.Numerics;
using Broadside.Content.Art;
using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Vessel;
using Broadside.Scenes.Shared;
using Broadside.Content.Effects;

namespace Broadside.Scenes.SeaTrial;

/// <summary>
/// "SeaTrial": a development scene for the sea platform with no game rules. The garage ship chosen with
/// <c>--ship</c> is driven with the vessel kit among islands, rocks, buoys and floating barrels, while a few
/// ships patrol waypoints and chase it; shells push and release what they hit and wrecks sink. The driven
/// vessel is tagged "Player", the patrolling ships "Enemy". F3 draws the physics shapes, the navigation grid
/// and every agent's path.
/// </summary>
public static class SeaTrialScene
{
    public const string Name = "SeaTrial";

    /// <summary>Where the driven vessel starts, heading north (+Z) up the buoyed channel.</summary>
    public static readonly Vector3 Start = new(0f, 0f, -40f);

    public static void Build(GameRuntime runtime, GameContext game)
    {
        // Started directly, the trial brings the controller and the progress store, which reads the saved record.
        CoreObjects.EnsureFor(runtime, game);
        var root = runtime.Add(new SceneObject("SeaTrial"));
        root.AddChild("Atmosphere").Add(new Atmosphere { FogDensity = 0.0016f });
        var sun = root.AddChild("Sun");
        Light.Aim(sun, new Vector3(-0.45f, -0.7f, 0.55f));
        sun.Add(new Light { Intensity = 1.05f });

        var factory = new ModelFactory(runtime.Log, EffectLooks.Load(game.Content));
        AddSea(runtime, root, factory);
        var scenery = root.AddChild("Scenery");
        AddIslands(scenery, factory);
        AddFloats(root, factory);

        var designs = ShipDesigns.Load(game.Content);
        var index = game.Options.Ship ?? 0;
        var design = Find(designs, $"player{index}");
        var player = AddPlayer(root, factory, design);
        root.Add(new SeaTrialHandling { Vessel = player, Record = game.Record, Ship = index, HullLength = design.Length, Title = $"{design.Name} ({design.Id})" });

        var enemyDesigns = new[] { Find(designs, "enemy0"), Find(designs, "enemy1"), Find(designs, "enemy0") };
        var agents = root.AddChild("Agents");
        for (var i = 0; i < Patrols.Length; i++)
        {
            var patrol = Patrols[i];
            var template = new Template($"Enemy{i}", () => SeaTrialPatrol.BuildShip($"Enemy{i}", factory, enemyDesigns[i % enemyDesigns.Length], patrol, player.Owner));
            var ship = runtime.Spawn(template, patrol[0], Quaternion.Identity, agents);
            ship.Require<SeaTrialPatrol>().Respawn = template;
        }

        AddCamera(root, player, design);
        VesselDashboard.Build(runtime);
        root.Add(new VesselKeys());
        root.Add(new SeaTrialDebugView());

        // The level's land is in place now: bake the grid the agents plan on from its colliders.
        NavigationWorld.For(runtime).BakeFromColliders(GridSettings);
    }

    /// <summary>The navigation grid over the trial's waters.</summary>
    internal static readonly NavigationGridSettings GridSettings = new()
    {
        Min = new Vector3(-640f, 0f, -520f),
        Max = new Vector3(640f, 0f, 720f),
        CellSize = 4f,
        AgentRadius = 9f,
    };

    /// <summary>Patrol routes, one per agent: the first point is where it appears.</summary>
    internal static readonly Vector3[][] Patrols =
    [
        [new(-40f, 0f, 470f), new(60f, 0f, 540f), new(170f, 0f, 450f), new(40f, 0f, 380f)],
        [new(330f, 0f, 130f), new(380f, 0f, -20f), new(250f, 0f, -240f), new(150f, 0f, -60f)],
        [new(-330f, 0f, 200f), new(-380f, 0f, 20f), new(-240f, 0f, -140f), new(-120f, 0f, 20f)],
    ];

    private static ShipDesign Find(IReadOnlyList<ShipDesign> designs, string id)
    {
        for (var i = 0; i < designs.Count; i++)
        {
            if (designs[i].Id == id)
            {
                return designs[i];
            }
        }

        return designs.Count > 0 ? designs[0] : new ShipDesign { Id = id };
    }

    private static void AddSea(GameRuntime runtime, SceneObject root, ModelFactory factory)
    {
        var material = new Material("SeaTrialSea") { MainTexture = SeaModels.SharedTexture() };
        var sea = factory.Build(SeaModels.Surface(tilesX: 16, tilesZ: 16, tileSize: 100f, cells: 2, repeats: 4f), material);
        sea.LocalPosition = new Vector3(0f, 0f, 100f);
        sea.Add(new SeaScroll { Material = material });
        root.AddChild(sea);

        // The surface the physics sees: tagged "Water", hit by rays, holding nothing up.
        root.AddChild(SeaSurface.Create());
        PhysicsWorld.Of(runtime).Extent = 1500f;
    }

    /// <summary>The trial's islands, rocks and lighthouse, the land with mesh colliders.</summary>
    internal static void AddIslands(SceneObject parent, ModelFactory factory)
    {
        Land(parent, factory.Build(IslandModels.Mountain(3, 80f, 90f)), new Vector3(-230f, 0f, 360f));
        Land(parent, factory.Build(IslandModels.RockyIsland(5, 55f)), new Vector3(190f, 0f, 260f));
        Land(parent, factory.Build(IslandModels.RockyIsland(11, 38f)), new Vector3(-170f, 0f, 60f));
        Land(parent, factory.Build(IslandModels.RockyIsland(8, 48f)), new Vector3(260f, 0f, -120f));
        Land(parent, factory.Build(IslandModels.RockyIsland(14, 30f)), new Vector3(-60f, 0f, -260f));
        var rocks = new (int Seed, float Size, Vector3 At)[]
        {
            (2, 9f, new Vector3(70f, 0f, 170f)),
            (6, 7f, new Vector3(-70f, 0f, 240f)),
            (9, 10f, new Vector3(100f, 0f, 430f)),
            (12, 8f, new Vector3(-320f, 0f, -60f)),
            (4, 6f, new Vector3(150f, 0f, 80f)),
            (7, 8f, new Vector3(40f, 0f, -200f)),
        };
        foreach (var (seed, size, at) in rocks)
        {
            Land(parent, factory.Build(IslandModels.SmallRock(seed, size)), at);
        }

        var lighthouse = factory.Build(PropModels.Lighthouse(2));
        lighthouse.LocalPosition = new Vector3(190f, 6f, 260f);
        parent.AddChild(lighthouse);
    }

    /// <summary>
    /// Places an island and gives its terrain a mesh collider (the land the navigation grid is baked from) and
    /// a shore wall that a hull runs aground on.
    /// </summary>
    private static void Land(SceneObject parent, SceneObject island, Vector3 at)
    {
        island.LocalPosition = at;
        parent.AddChild(island);
        var terrain = island.Child("Terrain") ?? island;
        if (terrain.Get<MeshRenderer>()?.Mesh is { } mesh)
        {
            terrain.Add(new MeshCollider { Mesh = mesh });
            ShoreWall.Add(terrain, mesh);
        }
    }

    /// <summary>A buoyed channel north of the start (kinematic buoys: a blast sets them adrift and they sink) and drifting barrels.</summary>
    private static void AddFloats(SceneObject root, ModelFactory factory)
    {
        var floats = root.AddChild("Floats");
        for (var i = 0; i < 5; i++)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var buoy = factory.Build(PropModels.Buoy());
                buoy.Name = $"Buoy{i}{(side < 0f ? "Port" : "Starboard")}";
                buoy.LocalPosition = new Vector3(side * 30f, 0f, 40f + (i * 45f));
                buoy.Add(new SphereCollider { Radius = 1.2f, Center = new Vector3(0f, 0.6f, 0f) });
                buoy.Add(new PhysicsBody { Mass = 400f, IsKinematic = true });
                buoy.Add(new Buoyancy { HalfWidth = 0.7f, HalfLength = 0.7f, Draft = 0.6f, SinkSeconds = 2f });
                floats.AddChild(buoy);
            }
        }

        for (var i = 0; i < 6; i++)
        {
            var barrel = factory.Build(PropModels.FloatingBarrel());
            barrel.Name = $"Barrel{i}";
            barrel.LocalPosition = new Vector3(-18f + (i % 3 * 18f), 0.2f, 10f + (i / 3 * 14f));
            barrel.Add(new BoxCollider { Size = new Vector3(1.2f, 1.4f, 1.2f), Center = new Vector3(0f, 0.2f, 0f) });
            barrel.Add(new PhysicsBody { Mass = 150f });
            barrel.Add(new Buoyancy { HalfWidth = 0.45f, HalfLength = 0.45f, Draft = 0.4f });
            floats.AddChild(barrel);
        }
    }

    private static VesselController AddPlayer(SceneObject root, ModelFactory factory, ShipDesign design)
    {
        var ship = root.AddChild(new SceneObject("PlayerShip", "Player") { LocalPosition = Start });
        var model = factory.Build(ShipModels.Build(design));
        ship.AddChild(model);
        var muzzle = model.Find($"{ArtNames.Turret(1)}/{ArtNames.BarrelPoint(1)}");
        return VesselKit.Fit(ship, model, Fitting(design), HandlingSettings.FromRecordValues(40, 30, design.Length), muzzle, factory.Effects);
    }

    /// <summary>The kit's measurements of a ship design.</summary>
    internal static VesselFitting Fitting(ShipDesign d) => new()
    {
        Length = d.Length,
        Beam = d.Beam,
        Draft = d.Draft,
        Freeboard = d.Freeboard,
        BridgeHeight = d.Freeboard + d.SuperstructureHeight + 1f,
        BridgeZ = d.SuperstructureZ,
    };

    private static void AddCamera(SceneObject root, VesselController player, ShipDesign design)
    {
        var rig = root.AddChild("MainCamera");
        rig.Add(new Camera { FieldOfView = 55f, FarClip = 2400f, KeepWidthBelowAspect = 16f / 9f });
        rig.Add(new CameraShake());
        var fitting = Fitting(design);
        rig.Add(new OrbitCamera
        {
            Target = player.Owner,

            // What the battle's per-ship camera distance holds: far enough to see the whole hull and the water round it.
            Distance = CamDistance(design),
            MinDistance = design.Length * 0.6f,
            MaxDistance = design.Length * 6f,
            PivotHeight = design.Freeboard + 2f,
            BridgeOffset = VesselKit.BridgeSeat(fitting),
            Obstacles = new PhysicsSightLine(PhysicsWorld.Of(root.Runtime!)),
        });
    }

    /// <summary>The orbit distance for a ship design: about twice its length.</summary>
    internal static float CamDistance(ShipDesign d) => (d.Length * 1.8f) + 12f;
}
