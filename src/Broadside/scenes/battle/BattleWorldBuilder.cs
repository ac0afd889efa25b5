using System.Numerics;
using Broadside.Battle;
using Broadside.Content.Art;
using Broadside.Content.Levels;
using Broadside.Platform;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Scenes.Shared;

namespace Broadside.Scenes.Battle;

/// <summary>
/// The battle's world: sky and sun of the water chosen, the scrolling sea with the surface the guns hit, the land of the layout
/// in play with its colliders tagged "Mountain", its scenery, the finish gate, one hidden waypoint group per
/// layout, and the navigation grid baked from the land.
/// </summary>
public static class BattleWorldBuilder
{
    /// <summary>Half the side of the square the navigation grid and the world's bounds cover, in world units.</summary>
    public const float ArenaHalfSize = LevelContent.MapHalfSize + 40f;

    /// <summary>Navigation cell size in world units.</summary>
    public const float NavigationCell = 2f;

    public static void Build(BattleBuild b)
    {
        var root = b.Root;
        BattleWaters.AddSky(b);

        AddSea(b);
        var land = root.AddChild("Land");
        foreach (var island in b.Layout.Islands)
        {
            AddLand(b, land, island);
        }

        foreach (var rock in b.Layout.Rocks)
        {
            AddLand(b, land, rock);
        }

        AddScenery(b, root.AddChild("Scenery"));
        AddFinish(b);

        NavigationWorld.For(b.Runtime).Bake(
            new NavigationGridSettings
            {
                Min = new Vector3(-ArenaHalfSize, 0f, -ArenaHalfSize),
                Max = new Vector3(ArenaHalfSize, 0f, ArenaHalfSize),
                CellSize = NavigationCell,
                AgentRadius = EnemyRadius(b),
            },
            b.Footprints.ToArray());
    }

    /// <summary>One hidden group of waypoint markers tagged "Waypoints" for a layout; enemy ships patrol the shown group.</summary>
    public static SceneObject WaypointGroup(BattleBuild b, string name, LevelLayout layout)
    {
        var group = b.Root.AddChild(new SceneObject("WayPoints " + name));
        for (var i = 0; i < layout.WayPoint.Count; i++)
        {
            var marker = b.Factory.Build(PropModels.WaypointMarker());
            marker.Name = "WayPoint" + i;
            marker.Tag = EnemyScript.WaypointsTag;
            marker.LocalPosition = BattleBuild.At(layout.WayPoint[i]);
            marker.LocalScale = new Vector3(b.Scale * 2f);
            group.AddChild(marker);
        }

        group.SetShown(false);
        return group;
    }

    /// <summary>The radius an enemy ship keeps from the shore: most of the widest enemy hull's beam.</summary>
    public static float EnemyRadius(BattleBuild b)
    {
        var beam = Math.Max(b.Design(b.Tuning.Enemy.Design, $"{Content.Battle.BattleContent.RelativePath}: Enemy.Design").Beam, b.Design(b.Tuning.HeavyEnemyDesign, $"{Content.Battle.BattleContent.RelativePath}: HeavyEnemyDesign").Beam);
        return beam * b.Scale * 0.75f;
    }

    private static void AddSea(BattleBuild b)
    {
        var material = new Material("BattleSea", b.Water.SeaColour) { MainTexture = SeaModels.SharedTexture(), MainTextureScale = new Vector2(BattleWaters.SwellScale(b.Water)) };
        var sea = b.Factory.Build(SeaModels.Surface(tilesX: 6, tilesZ: 6, tileSize: 250f, cells: 2, repeats: 10f), material);
        sea.Name = "SeaTiles";
        sea.Add(new TextureMove { scrollSpeed = b.Water.SeaDrift });
        b.Root.AddChild(sea);

        // What the physics sees: the surface tagged "Water" that rays hit and that holds nothing up.
        b.Root.AddChild(SeaSurface.Create(0f, ArenaHalfSize * 6f));
        PhysicsWorld.Of(b.Runtime).Extent = ArenaHalfSize * 3f;
    }

    private static void AddLand(BattleBuild b, SceneObject parent, LevelIsland island)
    {
        var node = island.Kind switch
        {
            "mountain" => IslandModels.Mountain(island.Seed, island.Size, island.Size * 1.1f),
            "small" => IslandModels.SmallRock(island.Seed, island.Size * 2f),
            _ => IslandModels.RockyIsland(island.Seed, island.Size),
        };
        var model = b.Factory.Build(node);
        var at = BattleBuild.At(island.At);
        model.LocalPosition = at;
        parent.AddChild(model);
        var terrain = model.Child("Terrain") ?? model;
        if (terrain.Get<MeshRenderer>()?.Mesh is not { } mesh)
        {
            b.Runtime.Log.Warn($"battle: {island.Kind} island at {island.At.X}, {island.At.Z} has no terrain mesh: ships sail through it");
            return;
        }

        terrain.Tag = ArtNames.MountainTag;
        b.Terrain.Add((at, mesh));
        terrain.Add(new MeshCollider { Mesh = mesh });

        // Everything standing above the seabed blocks the ships; the hull of those points is its footprint.
        var shore = new List<Vector3>();
        foreach (var p in mesh.Positions)
        {
            if (p.Y > -1f)
            {
                shore.Add(p + at);
            }
        }

        if (shore.Count > 2)
        {
            b.Footprints.Add(Footprint.ConvexPolygon(shore.ToArray()));
        }

        ShoreWall.Add(terrain, mesh);
    }

    private static void AddScenery(BattleBuild b, SceneObject parent)
    {
        foreach (var prop in b.Layout.Scenery)
        {
            var node = prop.Prop switch
            {
                "lighthouse" => PropModels.Lighthouse(2),
                "windmill" => PropModels.Windmill(),
                "flag" => PropModels.FlagPole(new ColorF(0.85f, 0.15f, 0.12f)),
                "radar" => PropModels.RadarDish(),
                "barrel" => PropModels.FloatingBarrel(),
                _ => PropModels.Buoy(),
            };
            var model = b.Factory.Build(node);
            var at = BattleBuild.At(prop.At);
            at.Y = GroundHeight(b, at);
            model.LocalPosition = at;
            model.LocalScale = new Vector3(prop.Prop is "buoy" or "barrel" ? b.Scale * 2f : b.Scale * 1.5f);
            EffectScale.Apply(model, b.Scale);
            parent.AddChild(model);
            if (prop.Spin != Vector3.Zero)
            {
                var spinner = model.Child("Rotor") ?? model.Child("Dish") ?? model;
                spinner.Add(new Rotate { rotat = prop.Spin });
            }
        }
    }

    /// <summary>The height of the land around a point (0 at sea), so a lighthouse stands on its island, not in it.</summary>
    private static float GroundHeight(BattleBuild b, Vector3 at)
    {
        var top = 0f;
        foreach (var (centre, mesh) in b.Terrain)
        {
            foreach (var p in mesh.Positions)
            {
                var dx = p.X + centre.X - at.X;
                var dz = p.Z + centre.Z - at.Z;
                if ((dx * dx) + (dz * dz) < 4f)
                {
                    top = Math.Max(top, p.Y + centre.Y);
                }
            }
        }

        return top;
    }

    private static void AddFinish(BattleBuild b)
    {
        var gate = b.Factory.Build(PropModels.FinishGate(30f, 14f));
        gate.Name = "FinishGate";
        gate.LocalPosition = BattleBuild.At(b.Layout.Finish);
        gate.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, b.Layout.FinishHeading * float.Pi / 180f);
        gate.LocalScale = new Vector3(0.8f);
        b.Root.AddChild(gate);

        var trigger = gate.Child("Trigger") ?? gate.AddChild("Trigger");
        trigger.Add(new BoxCollider { Size = Vector3.One, IsTrigger = true });
        var finish = trigger.Add(new LevelComplete());
        var left = b.Effects.Fireworks("FireworksLeft", new ColorF(1f, 0.82f, 0.3f));
        left.LocalPosition = new Vector3(-15f, 16f, 0f);
        var right = b.Effects.Fireworks("FireworksRight", new ColorF(0.4f, 0.8f, 1f));
        right.LocalPosition = new Vector3(15f, 16f, 0f);
        gate.AddChild(left);
        gate.AddChild(right);
        finish.Particals.Add(left);
        finish.Particals.Add(right);
    }
}
