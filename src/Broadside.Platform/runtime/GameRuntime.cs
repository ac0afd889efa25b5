using System.Numerics;
using Broadside.Platform.Log;
using Broadside.Platform.Time;
using Broadside.Platform.Tween;

namespace Broadside.Platform.Runtime;

/// <summary>
/// The scene graph and its frame loop. One frame runs <see cref="FrameOrder.Steps"/>, always in this order:
/// input systems; physics systems; the fixed steps (each: fixed-step hooks of behaviours, then fixed-step
/// systems), as many as the scaled clock asks, at most <see cref="FrameOrder.MaxFixedStepsPerFrame"/>;
/// contact and trigger delivery; starts of new behaviours; per-frame hooks; delayed calls and timed sequences
/// that fell due; removals asked for with a delay that fell due; tweens; late-frame systems (camera follow);
/// render systems; the end-of-frame queue (removal callbacks, queued spawns and work, then a requested scene
/// change); and last the end-of-frame systems.
/// </summary>
public sealed class GameRuntime
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour> _live = new();
    private readonly List<Behaviour> _removedThisFrame = new();
    private readonly List<(SceneObject Obj, double Due)> _timedRemovals = new();
    private readonly Dictionary<string, Action<GameRuntime>> _scenes = new(StringComparer.Ordinal);
    private readonly List<(IFrameSystem System, int Order)>[] _systems;
    private readonly List<(IFixedStepSystem System, int Order)> _fixedSystems = new();
    private readonly List<Behaviour> _framed = new();
    private readonly List<Behaviour> _fixedHandlers = new();
    private readonly List<Deferred> _deferred = new();
    private double _fixedAccumulator;
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<SceneObject> _buildQueue = new();
    private string? _pendingScene;
    private bool _building;

    public GameRuntime(EngineLog? log = null, int seed = 0)
    {
        Log = log ?? new EngineLog();
        Log.UseClock(Clock);
        Random = new Random(seed);
        Seed = seed;
        Calls = new CallScheduler(this);
        Sequences = new SequenceRunner(this);
        Tweens = new TweenRunner(Clock);
        _systems = new List<(IFrameSystem, int)>[Enum.GetValues<FrameStage>().Length];
        for (var i = 0; i < _systems.Length; i++)
        {
            _systems[i] = new List<(IFrameSystem, int)>();
        }
    }

    public GameClock Clock { get; } = new();

    public EngineLog Log { get; }

    /// <summary>The seeded random source of the run.</summary>
    public Random Random { get; }

    public int Seed { get; }

    public TweenRunner Tweens { get; }

    internal CallScheduler Calls { get; }

    internal SequenceRunner Sequences { get; }

    /// <summary>Name of the scene built last.</summary>
    public string? CurrentScene { get; private set; }

    /// <summary>The scene that will be built at the end of this frame, if any.</summary>
    public string? PendingScene => _pendingScene;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public bool QuitRequested { get; private set; }

    public bool IsShutDown { get; private set; }

    /// <summary>Live behaviours, in creation order.</summary>
    public int BehaviourCount => _live.Count;

    public int PendingCallCount => Calls.Count;

    public int SequenceCount => Sequences.Count;

    // ---- services -------------------------------------------------------------------------------

    /// <summary>Registers a platform capability (preferences, audio, ads...) for behaviours to find.</summary>
    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T? GetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>()
        where T : class => GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} registered with the runtime");

    /// <summary>
    /// Adds a frame system to a stage. Within a stage, systems run by ascending <paramref name="order"/>,
    /// then in the order added. Render orders in use: 0 the 3D scene, 100 the UI canvas, 200 advertising
    /// overlays, 300 development overlays.
    /// </summary>
    public void AddSystem(FrameStage stage, IFrameSystem system, int order = 0)
    {
        var list = _systems[(int)stage];
        var at = list.Count;
        while (at > 0 && list[at - 1].Order > order)
        {
            at--;
        }

        list.Insert(at, (system, order));
    }

    public void RemoveSystem(FrameStage stage, IFrameSystem system)
    {
        var list = _systems[(int)stage];
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].System, system))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>The first system of type <typeparamref name="T"/> in any stage.</summary>
    public T? GetSystem<T>()
        where T : class, IFrameSystem
    {
        foreach (var list in _systems)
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

    /// <summary>
    /// Adds a system run at every fixed step, after the behaviours' fixed-step hooks. Systems run by ascending
    /// <paramref name="order"/>, then in the order added.
    /// </summary>
    public void AddFixedStepSystem(IFixedStepSystem system, int order = 0)
    {
        var at = _fixedSystems.Count;
        while (at > 0 && _fixedSystems[at - 1].Order > order)
        {
            at--;
        }

        _fixedSystems.Insert(at, (system, order));
    }

    /// <summary>Takes a fixed-step system out of the fixed steps.</summary>
    public void RemoveFixedStepSystem(IFixedStepSystem system)
    {
        for (var i = 0; i < _fixedSystems.Count; i++)
        {
            if (ReferenceEquals(_fixedSystems[i].System, system))
            {
                _fixedSystems.RemoveAt(i);
                return;
            }
        }
    }

    // ---- scenes ---------------------------------------------------------------------------------

    /// <summary>Registers a scene by name with the builder that creates its objects.</summary>
    public void RegisterScene(string name, Action<GameRuntime> builder) => _scenes[name] = builder;

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    public IEnumerable<string> SceneNames => _scenes.Keys;

    /// <summary>Requests <paramref name="name"/> in place of the current scene at the end of this frame.</summary>
    public bool LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name))
        {
            Log.Error($"scene load: no scene named '{name}'");
            return false;
        }

        _pendingScene = name;
        return true;
    }

    /// <summary>Builds the first scene at once, before any frame runs.</summary>
    public bool Boot(string scene)
    {
        if (!LoadScene(scene))
        {
            return false;
        }

        ApplySceneChange();
        return true;
    }

    // ---- objects --------------------------------------------------------------------------------

    /// <summary>Adds a root object (and its subtree) to the live scene.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Parent is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' has a parent; add its root instead");
        }

        AttachRoot(root);
        return root;
    }

    /// <summary>Instantiates a template at a world position and orientation, optionally under a parent.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var obj = template.Build();
        obj.LocalPosition = position;
        obj.LocalRotation = rotation;
        if (parent is null)
        {
            Add(obj);
        }
        else
        {
            obj.SetParent(parent);
            obj.Position = position;
            obj.Rotation = rotation;
        }

        return obj;
    }

    /// <summary>
    /// Instantiates a template like <see cref="Spawn"/>, but at the end of this frame, after the removals. For callbacks
    /// that run while the frame walks the scene. A spawn under a parent removed by then is dropped with a warning.
    /// </summary>
    public void SpawnAtEndOfFrame(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        _deferred.Add(new Deferred(template, position, rotation, parent, null));

    /// <summary>Runs <paramref name="work"/> at the end of this frame, after the removals and before a scene change.</summary>
    public void AtEndOfFrame(Action<GameRuntime> work) => _deferred.Add(new Deferred(null, default, default, null, work));

    /// <summary>Marks the root of <paramref name="obj"/> to survive scene loads.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.KeptAcrossScenes = true;
    }

    /// <summary>
    /// Removes the object and its subtree: at once it gets no more calls and no lookup finds it;
    /// its removal callbacks run at the end of the frame. With a delay, all of that happens later.
    /// </summary>
    public void Remove(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.IsRemoved)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            _timedRemovals.Add((obj, Clock.Time + delaySeconds));
            return;
        }

        MarkRemoved(obj);
    }

    /// <summary>Removes the object and runs its removal callbacks immediately.</summary>
    public void RemoveNow(SceneObject obj)
    {
        if (!obj.IsRemoved)
        {
            MarkRemoved(obj);
        }

        FlushRemovals();
    }

    /// <summary>Removes one behaviour from its object at the end of the frame.</summary>
    public void Remove(Behaviour behaviour)
    {
        if (behaviour.IsRemoved)
        {
            return;
        }

        MarkBehaviourRemoved(behaviour);
    }

    // ---- lookup ---------------------------------------------------------------------------------

    /// <summary>The first shown object with that tag, or null.</summary>
    public SceneObject? FindByTag(string tag)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FindByTag(_roots[i], tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every shown object that has the tag.</summary>
    public void FindAllByTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            CollectByTag(_roots[i], tag, results);
        }
    }

    /// <summary>The first live behaviour of that type on a shown object, or null.</summary>
    public T? FindBehaviour<T>()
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

    /// <summary>Every live behaviour of that type on shown objects.</summary>
    public void FindBehaviours<T>(List<T> results)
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

    /// <summary>The object at a hierarchy path (names joined by '/', starting with a root's name), shown or not.</summary>
    public SceneObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (root.IsRemoved || !string.Equals(root.Name, rootName, StringComparison.Ordinal))
            {
                continue;
            }

            var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found is not null && !found.IsRemoved)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Visits every live object depth-first.</summary>
    public void Visit(Action<SceneObject> visitor)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            VisitTree(_roots[i], visitor);
        }
    }

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Step(float unscaledDelta)
    {
        if (IsShutDown)
        {
            return;
        }

        Clock.Advance(unscaledDelta);
        var steps = FrameOrder.Steps;
        for (var i = 0; i < steps.Length; i++)
        {
            RunStep(steps[i]);
        }
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit callbacks of every live behaviour, then removes everything.</summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        for (var i = 0; i < _live.Count; i++)
        {
            var b = _live[i];
            if (!b.IsRemoved)
            {
                Guard(b, static x => x.RunQuitting(), "OnQuitting");
            }
        }

        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            MarkRemoved(_roots[i]);
        }

        FlushRemovals();
        IsShutDown = true;
    }

    // ---- internals ------------------------------------------------------------------------------

    internal void AttachRoot(SceneObject root)
    {
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }

        Attach(root);
    }

    internal void DetachRoot(SceneObject root) => _roots.Remove(root);

    /// <summary>Makes a subtree live; creates its behaviours unless a scene is being built.</summary>
    internal void Attach(SceneObject obj)
    {
        SetRuntimeTree(obj);
        if (_building)
        {
            _buildQueue.Add(obj);
        }
        else if (obj.ShownInHierarchy)
        {
            CreateTree(obj);
        }
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        if (!_building && b.Owner.ShownInHierarchy && !b.Owner.IsRemoved)
        {
            Create(b);
        }
    }

    internal void OnShownChanged(SceneObject obj, bool shownNow)
    {
        if (obj.IsRemoved || _building)
        {
            return;
        }

        if (shownNow)
        {
            // Enable what was created before, then create what is new (creation enables by itself).
            EnableTree(obj, true);
            CreateTree(obj);
        }
        else
        {
            EnableTree(obj, false);
        }
    }

    internal void NotifyEnabled(Behaviour b, bool enabled)
    {
        if (enabled)
        {
            Guard(b, static x => x.RunEnabled(), "OnEnabled");
        }
        else
        {
            Guard(b, static x => x.RunDisabled(), "OnDisabled");
        }
    }

    private void SetRuntimeTree(SceneObject obj)
    {
        obj.SetRuntime(this);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            SetRuntimeTree(children[i]);
        }
    }

    private void CreateTree(SceneObject obj)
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

    private void Create(Behaviour b)
    {
        b.Created = true;
        _live.Add(b);
        if (BehaviourHooks.HasFrame(b.GetType()))
        {
            _framed.Add(b);
        }

        if (b is IFixedStepHandler)
        {
            _fixedHandlers.Add(b);
        }

        Guard(b, static x => x.RunCreate(), "OnCreate");
        if (!b.IsRemoved && b.Enabled && b.Owner.ShownInHierarchy)
        {
            Guard(b, static x => x.RunEnabled(), "OnEnabled");
        }
    }

    private void EnableTree(SceneObject obj, bool enable, bool isRoot = true)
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
                Sequences.StopAll(b);
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            EnableTree(children[i], enable, isRoot: false);
        }
    }

    private void RunStep(FrameStep step)
    {
        switch (step)
        {
            case FrameStep.Input:
                RunSystems(FrameStage.Input);
                break;
            case FrameStep.Physics:
                RunSystems(FrameStage.Physics);
                break;
            case FrameStep.FixedSteps:
                RunFixedSteps();
                break;
            case FrameStep.Contacts:
                RunSystems(FrameStage.Contacts);
                break;
            case FrameStep.Starts:
                RunStarts();
                break;
            case FrameStep.Frames:
                RunFrames();
                break;
            case FrameStep.Calls:
                Calls.Run();
                break;
            case FrameStep.Sequences:
                Sequences.Run();
                break;
            case FrameStep.TimedRemovals:
                RunTimedRemovals();
                break;
            case FrameStep.Tweens:
                Tweens.Run(Log);
                break;
            case FrameStep.LateFrame:
                RunSystems(FrameStage.LateFrame);
                break;
            case FrameStep.Render:
                RunSystems(FrameStage.Render);
                break;
            case FrameStep.EndOfFrameQueue:
                DrainEndOfFrameQueue();
                break;
            case FrameStep.EndOfFrame:
                RunSystems(FrameStage.EndOfFrame);
                break;
        }
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Clock.Delta;
        var steps = 0;
        while (_fixedAccumulator >= FrameOrder.FixedStepSeconds)
        {
            if (steps == FrameOrder.MaxFixedStepsPerFrame)
            {
                // Drop what the cap left over, keeping the phase within one step.
                _fixedAccumulator %= FrameOrder.FixedStepSeconds;
                break;
            }

            _fixedAccumulator -= FrameOrder.FixedStepSeconds;
            steps++;
            RunFixedStep(FrameOrder.FixedStepSeconds);
        }
    }

    private void RunFixedStep(float fixedDelta)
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
                    Log.Error($"{b.GetType().Name}.{nameof(IFixedStepHandler.OnFixedStep)} on '{b.Owner.Name}' failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }

        for (var i = 0; i < _fixedSystems.Count; i++)
        {
            var system = _fixedSystems[i].System;
            try
            {
                system.FixedStep(this, fixedDelta);
            }
            catch (Exception e)
            {
                Log.Error($"fixed-step system {system.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void RunSystems(FrameStage stage)
    {
        var list = _systems[(int)stage];
        for (var i = 0; i < list.Count; i++)
        {
            var system = list[i].System;
            try
            {
                system.Step(this);
            }
            catch (Exception e)
            {
                Log.Error($"{stage} system {system.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void RunStarts()
    {
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _live[i];
            if (!b.Started && b.ActiveAndEnabled)
            {
                b.Started = true;
                Guard(b, static x => x.RunStart(), "OnStart");
            }
        }
    }

    private void RunFrames()
    {
        var count = _framed.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _framed[i];
            if (b.Started && b.ActiveAndEnabled)
            {
                try
                {
                    b.RunFrame();
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name}.OnFrame on '{b.Owner.Name}' failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
    }

    private void RunTimedRemovals()
    {
        if (_timedRemovals.Count == 0)
        {
            return;
        }

        for (var i = _timedRemovals.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _timedRemovals[i];
            if (obj.IsRemoved)
            {
                _timedRemovals.RemoveAt(i);
            }
            else if (Clock.Time >= due)
            {
                _timedRemovals.RemoveAt(i);
                MarkRemoved(obj);
            }
        }
    }

    private void DrainEndOfFrameQueue()
    {
        FlushRemovals();
        if (_deferred.Count > 0)
        {
            // Work queued by this work waits for the next frame.
            var count = _deferred.Count;
            for (var i = 0; i < count; i++)
            {
                RunDeferred(_deferred[i]);
            }

            _deferred.RemoveRange(0, count);
            FlushRemovals();
        }

        if (_pendingScene is not null)
        {
            ApplySceneChange();
        }
    }

    private void RunDeferred(in Deferred d)
    {
        if (d.Work is not null)
        {
            try
            {
                d.Work(this);
            }
            catch (Exception e)
            {
                Log.Error($"end-of-frame work failed: {e.GetType().Name}: {e.Message}");
            }

            return;
        }

        if (d.Parent is { IsRemoved: true })
        {
            Log.Warn($"spawn of '{d.Template!.Name}' dropped: its parent '{d.Parent.Name}' was removed");
            return;
        }

        try
        {
            Spawn(d.Template!, d.Position, d.Rotation, d.Parent);
        }
        catch (Exception e)
        {
            Log.Error($"spawn of '{d.Template!.Name}' failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void ApplySceneChange()
    {
        var name = _pendingScene!;
        _pendingScene = null;
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (!_roots[i].KeptAcrossScenes)
            {
                MarkRemoved(_roots[i]);
            }
        }

        FlushRemovals();
        _building = true;
        try
        {
            _scenes[name](this);
        }
        catch (Exception e)
        {
            Log.Error($"building scene '{name}' failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            _building = false;
        }

        CurrentScene = name;
        // Creation runs after the whole scene exists, so each behaviour's fields are filled first.
        for (var i = 0; i < _buildQueue.Count; i++)
        {
            var obj = _buildQueue[i];
            if (obj.ShownInHierarchy && !obj.IsRemoved)
            {
                CreateTree(obj);
            }
        }

        _buildQueue.Clear();
        Log.Info($"scene loaded: {name}");
    }

    private void MarkRemoved(SceneObject obj)
    {
        obj.IsRemoved = true;
        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            MarkBehaviourRemoved(behaviours[i]);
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
            _roots.Remove(obj);
        }
        else
        {
            _pendingDetach.Add(obj);
        }
    }

    private readonly List<SceneObject> _pendingDetach = new();

    private void MarkBehaviourRemoved(Behaviour b)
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

        Sequences.StopAll(b);
    }

    private void FlushRemovals()
    {
        // Removal callbacks may remove more; loop until quiet.
        for (var i = 0; i < _removedThisFrame.Count; i++)
        {
            var b = _removedThisFrame[i];
            Guard(b, static x => x.RunRemoved(), "OnRemoved");
            Calls.Cancel(b, null);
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

        if (DropRemoved(_live))
        {
            DropRemoved(_framed);
            DropRemoved(_fixedHandlers);
        }

        for (var i = 0; i < _live.Count; i++)
        {
            if (_live[i].Owner.IsRemoved)
            {
                // A behaviour added to an object after it was marked: drop it too.
                MarkBehaviourRemoved(_live[i]);
            }
        }
    }

    /// <summary>Drops removed behaviours from the list, keeping the order of the rest; true when it dropped any.</summary>
    private static bool DropRemoved(List<Behaviour> list)
    {
        var write = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].IsRemoved)
            {
                list[write++] = list[i];
            }
        }

        var dropped = list.Count - write;
        list.RemoveRange(write, dropped);
        return dropped > 0;
    }

    private void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{what} on '{b.Owner?.Name}' failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static SceneObject? FindByTag(SceneObject obj, string tag)
    {
        if (obj.IsRemoved || !obj.Shown)
        {
            return null;
        }

        if (string.Equals(obj.Tag, tag, StringComparison.Ordinal))
        {
            return obj;
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByTag(children[i], tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectByTag(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (obj.IsRemoved || !obj.Shown)
        {
            return;
        }

        if (string.Equals(obj.Tag, tag, StringComparison.Ordinal))
        {
            results.Add(obj);
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectByTag(children[i], tag, results);
        }
    }

    private static void VisitTree(SceneObject obj, Action<SceneObject> visitor)
    {
        if (obj.IsRemoved)
        {
            return;
        }

        visitor(obj);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            VisitTree(children[i], visitor);
        }
    }

    private readonly record struct Deferred(Template? Template, Vector3 Position, Quaternion Rotation, SceneObject? Parent, Action<GameRuntime>? Work);
}
