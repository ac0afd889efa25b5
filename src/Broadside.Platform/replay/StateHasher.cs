using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Replay;

/// <summary>
/// The hash of a runtime's simulation state that recordings store once a second and replays compare: the frame,
/// both clocks and the time scale, the counts of live behaviours, pending calls, timed sequences and physics steps,
/// every live scene object's name, shown flag, behaviour count and local transform (depth-first), and what
/// registered contributors add (the game's record, its ships' hit points). Walks the scene once, allocating nothing.
/// One per runtime (<see cref="Of"/>).
/// </summary>
public sealed class StateHasher
{
    private readonly GameRuntime _runtime;
    private readonly List<IStateHashContributor> _contributors = new();

    private StateHasher(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The hasher of <paramref name="runtime"/>, made on first use.</summary>
    public static StateHasher Of(GameRuntime runtime)
    {
        var hasher = runtime.GetService<StateHasher>();
        if (hasher is null)
        {
            hasher = new StateHasher(runtime);
            runtime.SetService(hasher);
        }

        return hasher;
    }

    /// <summary>Adds state of the game's own to every hash.</summary>
    public void Include(IStateHashContributor contributor) => _contributors.Add(contributor);

    /// <summary>The hash of the state as it stands.</summary>
    public ulong Compute()
    {
        var rt = _runtime;
        var h = StateHash.Start();
        h.Add(rt.Clock.Frame);
        h.Add(rt.Clock.Time);
        h.Add(rt.Clock.UnscaledTime);
        h.Add(rt.Clock.Scale);
        h.Add(rt.BehaviourCount);
        h.Add(rt.PendingCallCount);
        h.Add(rt.SequenceCount);
        if (rt.GetService<PhysicsWorld>() is { } physics)
        {
            h.Add(physics.StepCount);
            h.Add(physics.BodyCount);
        }

        var roots = rt.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            AddTree(ref h, roots[i]);
        }

        for (var i = 0; i < _contributors.Count; i++)
        {
            _contributors[i].AddTo(ref h);
        }

        return h.Value;
    }

    private static void AddTree(ref StateHash h, SceneObject obj)
    {
        if (obj.IsRemoved)
        {
            return;
        }

        h.Add(obj.Name);
        h.Add(obj.Shown);
        h.Add(obj.Behaviours.Count);
        h.Add(obj.LocalPosition);
        h.Add(obj.LocalRotation);
        h.Add(obj.LocalScale);
        h.Add(obj.ChildCount);
        for (var i = 0; i < obj.ChildCount; i++)
        {
            AddTree(ref h, obj.GetChild(i));
        }
    }
}
