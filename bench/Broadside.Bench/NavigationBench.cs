using System.Numerics;
using BenchmarkDotNet.Attributes;
using Broadside.Platform.Navigation;

namespace Broadside.Bench;

/// <summary>The navigation grid's bake for a level, and one path search corner to corner across it.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavigationBench
{
    private static readonly Vector3 From = new(-480f, 0f, -480f);
    private static readonly Vector3 To = new(480f, 0f, 480f);
    private Footprint[] _land = null!;
    private PathSearch _search = null!;
    private NavigationPath _path = null!;

    [GlobalSetup]
    public void Setup()
    {
        _land = SeaLevel.Land();
        _search = new PathSearch(NavigationGrid.Bake(SeaLevel.Settings, _land));
        _path = new NavigationPath();
        _search.FindPath(From, To, _path);
        Console.WriteLine($"// grid {_search.Grid.Width}x{_search.Grid.Height}, {_search.Grid.RegionCount} regions; route of {_path.Count} corners, {_path.LengthFrom(From):0} m, {_search.LastExpanded} cells expanded");
    }

    [Benchmark]
    public NavigationGrid BakeLevelGrid() => NavigationGrid.Bake(SeaLevel.Settings, _land);

    [Benchmark]
    public int SearchAcrossTheMap()
    {
        _search.FindPath(From, To, _path);
        return _path.Count;
    }
}
