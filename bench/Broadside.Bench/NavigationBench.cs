/*
 * Times baking a navigation grid from ready footprints, baking one from the colliders of a booted
 * scene, and searching a route over a grid. Setup prepares the inputs once and prints their size,
 * so the timings can be read against the grid, route and collider counts. The three benchmarks
 * then reuse that state, and Cleanup shuts the island runtime down.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Broadside.Content.Art;
using Broadside.Platform.Log;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;

namespace Broadside.Bench;

/// <summary>
/// The navigation grid's bake for a level (from its footprints, and from a level of island and rock mesh colliders),
/// and one path search corner to corner across it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavigationBench
{
    private static readonly Vector3 From = new(-480f, 0f, -480f);
    private static readonly Vector3 To = new(480f, 0f, 480f);
    private Footprint[] _land = null!;
    private PathSearch _search = null!;
    private NavigationPath _path = null!;
    private GameRuntime _islands = null!;
    private NavigationWorld _islandWorld = null!;

    [GlobalSetup]
    public void Setup()
    {
        _land = SeaLevel.Land();
        _search = new PathSearch(NavigationGrid.Bake(SeaLevel.Settings, _land));
        _path = new NavigationPath();
        // Searches once here so that the next line has a route to describe.
        _search.FindPath(From, To, _path);
        Console.WriteLine($"// grid {_search.Grid.Width}x{_search.Grid.Height}, {_search.Grid.RegionCount} regions; route of {_path.Count} corners, {_path.LengthFrom(From):0} m, {_search.LastExpanded} cells expanded");

        _islands = new GameRuntime(new EngineLog());
        _islands.RegisterScene("Islands", BuildIslands);
        _islands.Boot("Islands");
        _islandWorld = NavigationWorld.For(_islands);
        // This list serves the printed count; the benchmark below bakes straight from the
        // colliders.
        var land = new List<Footprint>();
        var colliders = LandFootprints.Collect(_islands, land);
        var grid = _islandWorld.BakeFromColliders(SeaLevel.Settings);
        Console.WriteLine($"// island level: {colliders} mesh colliders give {land.Count} footprints, {grid.RegionCount} regions");
    }

    [GlobalCleanup]
    public void Cleanup() => _islands.Shutdown();

    [Benchmark]
    public NavigationGrid BakeLevelGrid() => NavigationGrid.Bake(SeaLevel.Settings, _land);

    [Benchmark]
    public NavigationGrid BakeFromIslandColliders() => _islandWorld.BakeFromColliders(SeaLevel.Settings);

    [Benchmark]
    public int SearchAcrossTheMap()
    {
        // Reuses the path object from Setup, so no new one is counted among the allocations.
        // Returning the count keeps the search from being optimised away.
        _search.FindPath(From, To, _path);
        return _path.Count;
    }

    /// <summary>Ten islands round the map and ten rocks nearer in, each a terrain mesh with its collider, on the sea.</summary>
    private static void BuildIslands(GameRuntime rt)
    {
        rt.Add(SeaSurface.Create());
        for (var i = 0; i < 20; i++)
        {
            var model = i switch
            {
                < 6 => IslandModels.RockyIsland(i, 40f + (i * 4f)),
                < 10 => IslandModels.Mountain(i),
                _ => IslandModels.SmallRock(i, 6f + (i % 4)),
            };
            // Ten steps make a full circle, so the second ten repeat the bearings of the first at
            // half the distance: rock 13 lies on the same line as island 3, at 150 instead of 300.
            var angle = i * float.Tau / 10f;
            var ring = i < 10 ? 300f : 150f;
            var island = new SceneObject("Island" + i, "Mountain") { LocalPosition = new Vector3(float.Cos(angle) * ring, 0f, float.Sin(angle) * ring) };
            // The collider takes the mesh of the model's "Terrain" part; a model without that part
            // would fail here.
            island.Add(new MeshCollider { Mesh = model.Find("Terrain")!.Mesh });
            rt.Add(island);
        }
    }
}
