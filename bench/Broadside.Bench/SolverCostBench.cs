using BenchmarkDotNet.Attributes;
using Broadside.Battle;
using Broadside.Platform.Physics;

namespace Broadside.Bench;

/// <summary>
/// The repeatable contact solver against the physics library's default one: the headless free-mode battle frame of
/// <see cref="BattleFleetFrame"/> at 10/50/200 enemy ships, with the solver switched after the warm-up.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SolverCostBench
{
    private readonly BattleFleetFrame _battle = new();

    [Params(10, 50, 200)]
    public int Ships { get; set; }

    [Params(true, false)]
    public bool Repeatable { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _battle.Ships = Ships;
        _battle.Setup();
        PhysicsWorld.Of(GamePlayHandler.instance!.Owner.Runtime!).RepeatableSolver = Repeatable;
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Cleanup();

    [Benchmark]
    public void Frame() => _battle.Frame();
}
