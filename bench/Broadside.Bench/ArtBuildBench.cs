/*
 * Ship designs are loaded once in the set-up, so reading them stays out of the measured time and
 * bytes, and each benchmark returns a count or length so its building work has a used result.
 */
using BenchmarkDotNet.Attributes;
using Broadside.Content.Art;
using Broadside.Core;
using Broadside.Platform.Log;

namespace Broadside.Bench;

/// <summary>Building the procedural art the game makes while loading: every ship design, islands, the sea texture, the emblem.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ArtBuildBench
{
    private IReadOnlyList<ShipDesign> _designs = null!;

    [GlobalSetup]
    public void Setup() =>
        _designs = ShipDesigns.Load(Path.Combine(GameContext.DefaultContentDir(), ShipDesigns.RelativePath), new EngineLog());

    /// <summary>
    /// One operation builds the whole list, so its figures grow with the number of designs loaded.
    /// </summary>
    [Benchmark]
    public int AllShips()
    {
        var nodes = 0;
        foreach (var d in _designs)
        {
            nodes += ShipModels.Build(d).Children.Count;
        }

        return nodes;
    }

    /// <summary>
    /// The three builds share one figure.
    /// </summary>
    [Benchmark]
    public int ThreeIslands() =>
        IslandModels.RockyIsland(1).Children.Count + IslandModels.Mountain(2).Children.Count + IslandModels.SmallRock(3).Children.Count;

    [Benchmark]
    public int SeaTexture256() => SeaModels.Texture(256).Rgba.Length;

    [Benchmark]
    public int Emblem512() => LogoArt.Generate(512).Rgba.Length;
}
