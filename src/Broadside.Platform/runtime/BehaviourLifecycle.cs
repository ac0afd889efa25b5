using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Broadside.Platform.Runtime;

/// <summary>
/// The live behaviours and their hooks: creation, enabling, starts, per-frame and fixed-step calls, removal and
/// the removal callbacks. Behaviours are kept in creation order; the per-frame and fixed-step lists hold only the
/// behaviours whose type has that hook, and a list of those not started yet spares the starts a walk over all of
/// them every frame. Each behaviour knows its place in the lists, so a removal compacts them only from the first
/// place that changed (effects come and go at the end of the lists; the fleet stays put at the front).
/// </summary>
internal sealed class BehaviourLifecycle
{
    private readonly GameRuntime _runtime;
    private readonly List<Behaviour> _live = new();
    private readonly List<Behaviour> _framed = new();
    private readonly List<Behaviour> _fixedHandlers = new();
    private readonly List<Behaviour> _unstarted = new();
    private bool _unstartedOutOfOrder;
    private readonly List<Behaviour> _removedThisFrame = new();
    // Room for a frame's removals from the start (a salvo's effects going together), so the first grows no list.
    private readonly List<SceneObject> _pendingDetach = new(64);
    private readonly List<SceneObject> _pendingReuse = new(64);

    public BehaviourLifecycle(GameRuntime runtime) => _runtime = runtime;

    public int LiveCount => _live.Count;

    /// <summary>Makes room for that many more live behaviours (and of them with per-frame and fixed-step hooks), all starting at once.</summary>
    public void Reserve(int live, int framed, int fixedStep)
    {
        _live.EnsureCapacity(_live.Count + live);
        _framed.EnsureCapacity(_framed.Count + framed);
        _fixedHandlers.EnsureCapacity(_fixedHandlers.Count + fixedStep);
        _unstarted.EnsureCapacity(_unstarted.Count + live);
        _removedThisFrame.EnsureCapacity(live);
    }

    /// <summary>Live behaviours whose type has a per-frame hook.</summary>
    public int FramedCount => _framed.Count;

    public void Create(Behaviour b)
    {
        b.Created = true;
        b.LiveIndex = _live.Count;
        _live.Add(b);
        b.FramedIndex = -1;
        if (BehaviourHooks.HasFrame(b.GetType()))
        {
            b.FramedIndex = _framed.Count;
            _framed.Add(b);
        }

        b.FixedIndex = -1;
        if (b is IFixedStepHandler)
        {
            b.FixedIndex = _fixedHandlers.Count;
            _fixedHandlers.Add(b);
        }

        Guard(b, static x => x.RunCreate(), "OnCreate");
        if (!b.IsRemoved && b.Enabled && b.Owner.ShownInHierarchy)
        {
            QueueStart(b);
            Guard(b, static x => x.RunEnabled(), "OnEnabled");
        }
    }

    /// <summary>Puts a created behaviour that became active and has not started yet among those the next starts call.</summary>
    private void QueueStart(Behaviour b)
    {
        if (b.Started || b.StartQueued)
        {
            return;
        }

        b.StartQueued = true;
        if (_unstarted.Count > 0 && _unstarted[^1].LiveIndex > b.LiveIndex)
        {
            // Made active after a younger one: the starts still run in creation order.
            _unstartedOutOfOrder = true;
        }

        _unstarted.Add(b);
    }

    /// <summary>
    /// Queues the starts of a subtree that became shown without a show of its own (moved under a shown parent): its
    /// created, enabled behaviours not started yet.
    /// </summary>
    public void QueueStartsOf(SceneObject obj)
    {
        if (!obj.Shown)
        {
            return;
        }

        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.Created && !b.IsRemoved && b.Enabled)
            {
                QueueStart(b);
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            QueueStartsOf(children[i]);
        }
    }

    /// <summary>Creates the behaviours of a shown subtree that are not created yet, parents first.</summary>
    public void CreateTree(SceneObject obj)
    {
        if (obj.IsRemoved || !obj.Shown)
        {
            return;
        }

        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Created && !b.IsRemoved)
            {
                Create(b);
            }

            if (obj.IsRemoved)
            {
                return;
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CreateTree(children[i]);
        }
    }

    public void NotifyEnabled(Behaviour b, bool enabled)
    {
        if (enabled)
        {
            QueueStart(b);
            Guard(b, static x => x.RunEnabled(), "OnEnabled");
        }
        else
        {
            Guard(b, static x => x.RunDisabled(), "OnDisabled");
        }
    }

    /// <summary>Tells the created, enabled behaviours of a subtree that it was shown or hidden.</summary>
    public void EnableTree(SceneObject obj, bool enable, bool isRoot = true)
    {
        // Below the object that changed, a child hidden on its own was already disabled.
        if (!isRoot && !obj.Shown)
        {
            return;
        }

        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.Created && !b.IsRemoved && b.Enabled)
            {
                NotifyEnabled(b, enable);
            }

            if (!enable && b.Created)
            {
                // Hidden objects stop their sequences, like a scene object switched off would.
                _runtime.Sequences.StopAll(b);
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            EnableTree(children[i], enable, isRoot: false);
        }
    }

    /// <summary>Starts, in creation order, the behaviours due a start that are still active; those made due meanwhile wait a frame.</summary>
    public void RunStarts()
    {
        if (_unstarted.Count == 0)
        {
            return;
        }

        if (_unstartedOutOfOrder)
        {
            _unstarted.Sort(s_byCreation);
            _unstartedOutOfOrder = false;
        }

        var count = _unstarted.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _unstarted[i];
            b.StartQueued = false;
            if (b.IsRemoved || b.Started || !b.ActiveAndEnabled)
            {
                // Hidden or switched off again: it is queued anew once active.
                continue;
            }

            b.Started = true;
            Guard(b, static x => x.RunStart(), "OnStart");
        }

        _unstarted.RemoveRange(0, count);
    }

    private static readonly Comparison<Behaviour> s_byCreation = static (a, b) => a.LiveIndex.CompareTo(b.LiveIndex);

    /// <summary>When set, the ticks the per-frame hooks ran are added up in it by behaviour type (a bench's breakdown); null times nothing.</summary>
    public Dictionary<object, long>? Ticks { get; set; }

    public void RunFrames()
    {
        var ticks = Ticks;
        var count = _framed.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _framed[i];
            if (!b.FrameIdle && b.Started && b.ActiveAndEnabled)
            {
                var from = ticks is null ? 0L : Stopwatch.GetTimestamp();
                try
                {
                    b.RunFrame();
                }
                catch (Exception e)
                {
                    _runtime.Log.Error($"{b.GetType().Name}.OnFrame on '{b.Owner.Name}' failed: {e.GetType().Name}: {e.Message}");
                }

                if (ticks is not null)
                {
                    CollectionsMarshal.GetValueRefOrAddDefault(ticks, b.GetType(), out _) += Stopwatch.GetTimestamp() - from;
                }
            }
        }
    }

    public void RunFixedHooks(float fixedDelta)
    {
        var count = _fixedHandlers.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _fixedHandlers[i];
            if (b.Started && b.ActiveAndEnabled)
            {
                try
                {
                    ((IFixedStepHandler)b).OnFixedStep(fixedDelta);
                }
                catch (Exception e)
                {
                    _runtime.Log.Error($"{b.GetType().Name}.{nameof(IFixedStepHandler.OnFixedStep)} on '{b.Owner.Name}' failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
    }

    public void RunQuitting()
    {
        for (var i = 0; i < _live.Count; i++)
        {
            var b = _live[i];
            if (!b.IsRemoved)
            {
                Guard(b, static x => x.RunQuitting(), "OnQuitting");
            }
        }
    }

    /// <summary>The first live behaviour of that type on a shown object, or null.</summary>
    public T? Find<T>()
        where T : class
    {
        for (var i = 0; i < _live.Count; i++)
        {
            var b = _live[i];
            if (b is T t && !b.IsRemoved && b.Owner.ShownInHierarchy)
            {
                return t;
            }
        }

        return null;
    }

    public void FindAll<T>(List<T> results)
        where T : class
    {
        results.Clear();
        for (var i = 0; i < _live.Count; i++)
        {
            var b = _live[i];
            if (b is T t && !b.IsRemoved && b.Owner.ShownInHierarchy)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Marks an object and its subtree removed: no more calls; callbacks wait for <see cref="FlushRemovals"/>.</summary>
    public void MarkRemoved(SceneObject obj)
    {
        obj.IsRemoved = true;
        if (obj.Spawned is not null)
        {
            _pendingReuse.Add(obj);
        }

        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            MarkRemoved(behaviours[i]);
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].IsRemoved)
            {
                MarkRemoved(children[i]);
            }
        }

        if (obj.Parent is null)
        {
            _runtime.Graph.DetachRoot(obj);
        }
        else
        {
            _pendingDetach.Add(obj);
        }
    }

    public void MarkRemoved(Behaviour b)
    {
        if (b.IsRemoved)
        {
            return;
        }

        var wasActive = b.Created && b.ActiveAndEnabled;
        b.IsRemoved = true;
        if (b.Created)
        {
            _removedThisFrame.Add(b);
            if (wasActive)
            {
                Guard(b, static x => x.RunDisabled(), "OnDisabled");
            }
        }

        _runtime.Sequences.StopAll(b);
    }

    /// <summary>Runs the removal callbacks of everything marked, detaches removed objects and drops them from the lists.</summary>
    public void FlushRemovals()
    {
        // Removal callbacks may remove more; loop until quiet.
        var fromLive = int.MaxValue;
        var fromFramed = int.MaxValue;
        var fromFixed = int.MaxValue;
        for (var i = 0; i < _removedThisFrame.Count; i++)
        {
            var b = _removedThisFrame[i];
            Guard(b, static x => x.RunRemoved(), "OnRemoved");
            _runtime.Calls.Cancel(b, null);
            fromLive = Math.Min(fromLive, Place(b.LiveIndex));
            fromFramed = Math.Min(fromFramed, Place(b.FramedIndex));
            fromFixed = Math.Min(fromFixed, Place(b.FixedIndex));
        }

        _removedThisFrame.Clear();
        for (var i = 0; i < _pendingDetach.Count; i++)
        {
            var obj = _pendingDetach[i];
            if (obj.Parent is { IsRemoved: false })
            {
                obj.DetachFromParent();
            }
        }

        _pendingDetach.Clear();
        // Instances of reusable templates go back to their pool once detached and quiet.
        for (var i = 0; i < _pendingReuse.Count; i++)
        {
            _runtime.Pool.Return(_pendingReuse[i]);
        }

        _pendingReuse.Clear();
        if (fromLive == int.MaxValue)
        {
            return;
        }

        DropRemoved(_live, fromLive, static (b, i) => b.LiveIndex = i);
        DropRemoved(_framed, fromFramed, static (b, i) => b.FramedIndex = i);
        DropRemoved(_fixedHandlers, fromFixed, static (b, i) => b.FixedIndex = i);
        DropRemoved(_unstarted, 0, null, static b => b.StartQueued = false);
        for (var i = fromLive; i < _live.Count; i++)
        {
            if (_live[i].Owner.IsRemoved)
            {
                // A behaviour added to an object after it was marked: drop it too.
                MarkRemoved(_live[i]);
            }
        }
    }

    // A place in a list, or past every list when the behaviour is in none.
    private static int Place(int index) => index < 0 ? int.MaxValue : index;

    /// <summary>Drops removed behaviours from <paramref name="from"/> on, keeping the order of the rest and telling each its new place.</summary>
    private static void DropRemoved(List<Behaviour> list, int from, Action<Behaviour, int>? moved, Action<Behaviour>? dropped = null)
    {
        if (from >= list.Count)
        {
            return;
        }

        var write = from;
        for (var i = from; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsRemoved)
            {
                moved?.Invoke(b, write);
                list[write++] = b;
            }
            else
            {
                dropped?.Invoke(b);
            }
        }

        list.RemoveRange(write, list.Count - write);
    }

    private void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"{b.GetType().Name}.{what} on '{b.Owner?.Name}' failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
