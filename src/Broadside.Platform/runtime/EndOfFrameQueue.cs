using System.Numerics;

namespace Broadside.Platform.Runtime;

/// <summary>
/// What waits for the end of the frame, asked for from callbacks while the frame walks the scene: removals (their
/// callbacks), removals with a delay, spawns, other work, and a scene change. Drained in that order.
/// </summary>
internal sealed class EndOfFrameQueue
{
    private readonly GameRuntime _runtime;
    private readonly List<(SceneObject Obj, int Life, double Due)> _timedRemovals = new();
    private readonly List<Deferred> _deferred = new();

    public EndOfFrameQueue(GameRuntime runtime) => _runtime = runtime;

    public void RemoveAfter(SceneObject obj, double due) => _timedRemovals.Add((obj, obj.Life, due));

    /// <summary>Makes room for <paramref name="more"/> removals with a delay beyond those waiting now.</summary>
    public void ReserveTimedRemovals(int more) => _timedRemovals.EnsureCapacity(_timedRemovals.Count + more);

    public void Spawn(Template template, Vector3 position, Quaternion rotation, SceneObject? parent) =>
        _deferred.Add(new Deferred(template, position, rotation, parent, parent?.Life ?? 0, null));

    public void Run(Action<GameRuntime> work) => _deferred.Add(new Deferred(null, default, default, null, 0, work));

    /// <summary>Marks removed the objects whose delay ran out; their callbacks follow at the end of the frame.</summary>
    public void RunTimedRemovals()
    {
        if (_timedRemovals.Count == 0)
        {
            return;
        }

        var now = _runtime.Clock.Time;
        var dropped = false;
        for (var i = _timedRemovals.Count - 1; i >= 0; i--)
        {
            var (obj, life, due) = _timedRemovals[i];
            // An object removed since, or revived as another spawn of its template, is no longer the one meant.
            if (obj.IsRemoved || obj.Life != life)
            {
                _timedRemovals[i] = default;
                dropped = true;
            }
            else if (now >= due)
            {
                _timedRemovals[i] = default;
                dropped = true;
                _runtime.Lifecycle.MarkRemoved(obj);
            }
        }

        if (dropped)
        {
            // One pass over what is left, in its order: removing each in place shifted the rest once per removal,
            // and a fleet's impact effects end by the hundred.
            var write = 0;
            for (var i = 0; i < _timedRemovals.Count; i++)
            {
                if (_timedRemovals[i].Obj is not null)
                {
                    _timedRemovals[write++] = _timedRemovals[i];
                }
            }

            _timedRemovals.RemoveRange(write, _timedRemovals.Count - write);
        }
    }

    public void Drain()
    {
        var lifecycle = _runtime.Lifecycle;
        lifecycle.FlushRemovals();
        if (_deferred.Count > 0)
        {
            // Work queued by this work waits for the next frame.
            var count = _deferred.Count;
            for (var i = 0; i < count; i++)
            {
                Apply(_deferred[i]);
            }

            _deferred.RemoveRange(0, count);
            lifecycle.FlushRemovals();
        }

        if (_runtime.Graph.PendingScene is not null)
        {
            _runtime.Graph.ApplySceneChange();
        }
    }

    private void Apply(in Deferred d)
    {
        var log = _runtime.Log;
        if (d.Work is not null)
        {
            try
            {
                d.Work(_runtime);
            }
            catch (Exception e)
            {
                log.Error($"end-of-frame work failed: {e.GetType().Name}: {e.Message}");
            }

            return;
        }

        if (d.Parent is not null && (d.Parent.IsRemoved || d.Parent.Life != d.ParentLife))
        {
            log.Warn($"spawn of '{d.Template!.Name}' dropped: its parent '{d.Parent.Name}' was removed");
            return;
        }

        try
        {
            _runtime.Graph.Spawn(d.Template!, d.Position, d.Rotation, d.Parent);
        }
        catch (Exception e)
        {
            log.Error($"spawn of '{d.Template!.Name}' failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private readonly record struct Deferred(Template? Template, Vector3 Position, Quaternion Rotation, SceneObject? Parent, int ParentLife, Action<GameRuntime>? Work);
}
