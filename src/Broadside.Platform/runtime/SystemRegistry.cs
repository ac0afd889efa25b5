/*
 * Holds the systems of a game runtime and steps them in order. Adding places a system by its order
 * in one stage's list or in the fixed-step list, and a run walks one list from front to back,
 * handing each system the shared runtime. An exception from a system is logged and the walk goes
 * on. While a tick dictionary is set, both kinds of run add their timings to it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Broadside.Platform.Runtime;

/// <summary>The frame systems of each stage and the fixed-step systems, each list kept by ascending order, then as added.</summary>
internal sealed class SystemRegistry
{
    private readonly GameRuntime _runtime;
    private readonly List<(IFrameSystem System, int Order)>[] _stages;
    private readonly List<(IFixedStepSystem System, int Order)> _fixed = new();

    public SystemRegistry(GameRuntime runtime)
    {
        _runtime = runtime;
        // A stage's numeric value is its index here, so the enum's values must run from 0 without
        // gaps.
        _stages = new List<(IFrameSystem, int)>[Enum.GetValues<FrameStage>().Length];
        for (var i = 0; i < _stages.Length; i++)
        {
            _stages[i] = new List<(IFrameSystem, int)>();
        }
    }

    /// <summary>
    /// When set, the ticks each frame and fixed-step system ran are added up in it by system (a bench's breakdown of
    /// a frame); null, the default, times nothing.
    /// </summary>
    public Dictionary<object, long>? Ticks { get; set; }

    public void Add(FrameStage stage, IFrameSystem system, int order) => Insert(_stages[(int)stage], system, order);

    public void Remove(FrameStage stage, IFrameSystem system) => RemoveFrom(_stages[(int)stage], system);

    public void AddFixed(IFixedStepSystem system, int order) => Insert(_fixed, system, order);

    public void RemoveFixed(IFixedStepSystem system) => RemoveFrom(_fixed, system);

    /// <summary>
    /// Searches the stages by ascending index and returns the first match; fixed-step systems are
    /// not searched.
    /// </summary>
    public T? Get<T>()
        where T : class, IFrameSystem
    {
        foreach (var list in _stages)
        {
            foreach (var (system, _) in list)
            {
                if (system is T t)
                {
                    return t;
                }
            }
        }

        return null;
    }

    public void Run(FrameStage stage)
    {
        var list = _stages[(int)stage];
        // Indexing with a fresh Count lets a step add or remove systems, where a foreach would
        // throw.
        for (var i = 0; i < list.Count; i++)
        {
            var system = list[i].System;
            var from = Ticks is null ? 0L : Stopwatch.GetTimestamp();
            try
            {
                system.Step(_runtime);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"{stage} system {system.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }

            // Outside the try, so a step that threw is timed too.
            AddTicks(system, from);
        }
    }

    public void RunFixed(float fixedDelta)
    {
        for (var i = 0; i < _fixed.Count; i++)
        {
            var system = _fixed[i].System;
            var from = Ticks is null ? 0L : Stopwatch.GetTimestamp();
            try
            {
                system.FixedStep(_runtime, fixedDelta);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"fixed-step system {system.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }

            AddTicks(system, from);
        }
    }

    private void AddTicks(object key, long from)
    {
        if (Ticks is { } ticks)
        {
            // One lookup finds or creates the entry, a new one starting at 0. The sum is in
            // Stopwatch ticks, so divide by Stopwatch.Frequency for seconds.
            CollectionsMarshal.GetValueRefOrAddDefault(ticks, key, out _) += Stopwatch.GetTimestamp() - from;
        }
    }

    private static void Insert<T>(List<(T System, int Order)> list, T system, int order)
    {
        var at = list.Count;
        // Stops behind equal orders: adding 10 to 0, 10, 20 passes only the 20 and lands at index
        // 2.
        while (at > 0 && list[at - 1].Order > order)
        {
            at--;
        }

        list.Insert(at, (system, order));
    }

    private static void RemoveFrom<T>(List<(T System, int Order)> list, T system)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            // Matches the instance itself, whatever its Equals says, and removes only its first
            // entry; an absent system changes nothing.
            if (ReferenceEquals(list[i].System, system))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }
}
