using System.Numerics;
using Broadside.Platform.Log;
using Broadside.Platform.Time;
using Broadside.Platform.Tween;

namespace Broadside.Platform.Runtime;

/// <summary>
/// The scene graph and its frame loop, the one entry point for hosts, scene builders and behaviours. Behind it: the
/// scene graph (<see cref="SceneGraph"/>), the behaviours' lifecycle (<see cref="BehaviourLifecycle"/>), the
/// registries of systems and services, the end-of-frame queue and the loop (<see cref="FrameLoop"/>).
/// <para>
/// One frame runs <see cref="FrameOrder.Steps"/>, always in this order: input systems; physics systems; the fixed
/// steps (each: fixed-step hooks of behaviours, then fixed-step systems), as many as the scaled clock asks, at most
/// <see cref="FrameOrder.MaxFixedStepsPerFrame"/>; contact and trigger delivery; starts of new behaviours; per-frame
/// hooks; delayed calls and timed sequences that fell due; removals asked for with a delay that fell due (marked
/// removed there, their callbacks at the end of the frame); tweens; late-frame systems (camera follow); render
/// systems; the end-of-frame queue (removal callbacks, after which removed instances of reusable templates wait for
/// their next spawn; queued spawns and work; then a requested scene change); and last the end-of-frame systems.
/// Then the frame's log lines are flushed (<see cref="EngineLog.Flush"/>).
/// </para>
/// </summary>
public sealed class GameRuntime
{
    [ThreadStatic]
    private static GameRuntime? t_current;

    [ThreadStatic]
    private static int t_depth;

    private volatile bool _quitRequested;
    private readonly Dictionary<Type, object> _services = new();
    private readonly FrameLoop _loop;

    /// <summary>A runtime writing to <paramref name="log"/> (a fresh one when null) with a random source seeded by <paramref name="seed"/>.</summary>
    public GameRuntime(EngineLog? log = null, int seed = 0)
    {
        Log = log ?? new EngineLog();
        Log.UseClock(Clock);
        Random = new Random(seed);
        Seed = seed;
        Calls = new CallScheduler(Clock, Log);
        Sequences = new SequenceRunner(Clock, Log);
        Tweens = new TweenRunner(Clock, Log);
        Systems = new SystemRegistry(this);
        Graph = new SceneGraph(this);
        Lifecycle = new BehaviourLifecycle(this);
        EndOfFrame = new EndOfFrameQueue(this);
        Pool = new SpawnPool(this);
        _loop = new FrameLoop(this);
        Instances = new SingleInstances(this);
        if (t_depth == 0)
        {
            MakeCurrent();
        }
    }

    /// <summary>
    /// The runtime that ran last on this thread: made, booted, stepped, handed objects or shut down last. Class-wide
    /// single instances (<c>GameManager.instance</c>) are read from its <see cref="Instances"/>, so code of one runtime
    /// sees only its own while several run side by side, each on its thread or taking turns on one. A runtime made or
    /// run from inside another's work (a throwaway world warming up the physics) hands the thread back when done.
    /// </summary>
    public static GameRuntime? Current => t_current;

    /// <summary>The class-wide single instances of this run.</summary>
    public SingleInstances Instances { get; }

    /// <summary>Makes this runtime <see cref="Current"/> on the calling thread; a caller taking turns between runtimes calls it before each turn.</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>Makes this runtime current for the work of one entry point; see <see cref="Entry"/>.</summary>
    private Entry Enter()
    {
        var entry = new Entry(t_current, t_depth > 0);
        t_current = this;
        t_depth++;
        return entry;
    }

    /// <summary>
    /// One entry point's turn on the thread. At the outermost level the runtime stays current afterwards (the caller
    /// reads what it left); nested inside another runtime's work, the outer runtime is current again.
    /// </summary>
    private readonly struct Entry : IDisposable
    {
        private readonly GameRuntime? _outer;
        private readonly bool _nested;

        public Entry(GameRuntime? outer, bool nested)
        {
            _outer = outer;
            _nested = nested;
        }

        public void Dispose()
        {
            t_depth--;
            if (_nested)
            {
                t_current = _outer;
            }
        }
    }

    /// <summary>The scaled and unscaled clocks of the run.</summary>
    public GameClock Clock { get; } = new();

    /// <summary>What the last frames cost, step by step (for the debug overlay and the benchmarks).</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>The engine log.</summary>
    public EngineLog Log { get; }

    /// <summary>The seeded random source of the run.</summary>
    public Random Random { get; }

    /// <summary>The seed of <see cref="Random"/>.</summary>
    public int Seed { get; }

    /// <summary>The running tweens.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>Name of the scene built last.</summary>
    public string? CurrentScene => Graph.CurrentScene;

    /// <summary>Scenes built so far: what a room kept for the current scene compares to know the scene changed.</summary>
    public int SceneLoads => Graph.SceneLoads;

    /// <summary>The scene that will be built at the end of this frame, if any.</summary>
    public string? PendingScene => Graph.PendingScene;

    /// <summary>The live root objects.</summary>
    public IReadOnlyList<SceneObject> Roots => Graph.Roots;

    /// <summary>Set once something asked the host to stop.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Set once <see cref="Shutdown"/> ran; frames no longer run.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>Live behaviours, in creation order.</summary>
    public int BehaviourCount => Lifecycle.LiveCount;

    /// <summary>Delayed and repeating calls still pending.</summary>
    public int PendingCallCount => Calls.Count;

    /// <summary>Timed sequences still running.</summary>
    public int SequenceCount => Sequences.Count;

    /// <summary>The names of the registered scenes.</summary>
    public IEnumerable<string> SceneNames => Graph.SceneNames;

    internal CallScheduler Calls { get; }

    internal SequenceRunner Sequences { get; }

    internal SystemRegistry Systems { get; }

    internal SceneGraph Graph { get; }

    internal BehaviourLifecycle Lifecycle { get; }

    internal EndOfFrameQueue EndOfFrame { get; }

    internal SpawnPool Pool { get; }

    // ---- services and systems -------------------------------------------------------------------

    /// <summary>Registers a platform capability (preferences, audio, ads...) for behaviours to find.</summary>
    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    /// <summary>The capability registered as <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The capability registered as <typeparamref name="T"/>; throws when there is none.</summary>
    public T RequireService<T>()
        where T : class => GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} registered with the runtime");

    /// <summary>
    /// Adds a frame system to a stage. Within a stage, systems run by ascending <paramref name="order"/>,
    /// then in the order added. Render orders in use: 0 the 3D scene, 100 the UI canvas, 200 advertising
    /// overlays, 300 development overlays.
    /// </summary>
    public void AddSystem(FrameStage stage, IFrameSystem system, int order = 0) => Systems.Add(stage, system, order);

    /// <summary>Takes a frame system out of its stage.</summary>
    public void RemoveSystem(FrameStage stage, IFrameSystem system) => Systems.Remove(stage, system);

    /// <summary>The first system of type <typeparamref name="T"/> in any stage.</summary>
    public T? GetSystem<T>()
        where T : class, IFrameSystem => Systems.Get<T>();

    /// <summary>
    /// Adds a system run at every fixed step, after the behaviours' fixed-step hooks. Systems run by ascending
    /// <paramref name="order"/>, then in the order added.
    /// </summary>
    public void AddFixedStepSystem(IFixedStepSystem system, int order = 0) => Systems.AddFixed(system, order);

    /// <summary>Takes a fixed-step system out of the fixed steps.</summary>
    public void RemoveFixedStepSystem(IFixedStepSystem system) => Systems.RemoveFixed(system);

    // ---- scenes ---------------------------------------------------------------------------------

    /// <summary>Registers a scene by name with the builder that creates its objects.</summary>
    public void RegisterScene(string name, Action<GameRuntime> builder) => Graph.RegisterScene(name, builder);

    /// <summary>True when a scene of that name is registered.</summary>
    public bool HasScene(string name) => Graph.HasScene(name);

    /// <summary>Requests <paramref name="name"/> in place of the current scene at the end of this frame.</summary>
    public bool LoadScene(string name) => Graph.RequestScene(name);

    /// <summary>Builds the first scene at once, before any frame runs.</summary>
    public bool Boot(string scene)
    {
        using var entry = Enter();
        if (!LoadScene(scene))
        {
            return false;
        }

        Graph.ApplySceneChange();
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

        using var entry = Enter();
        Graph.AttachRoot(root);
        return root;
    }

    /// <summary>
    /// Instantiates a template at a world position and orientation, optionally under a parent. A reusable
    /// template's removed instance is revived when one waits (see <see cref="Template.Reusable"/>).
    /// </summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        using var entry = Enter();
        return Graph.Spawn(template, position, rotation, parent);
    }

    /// <summary>
    /// Builds instances of a reusable template ahead, until <paramref name="count"/> wait for spawns, so that many of
    /// them alive at once later cost no building in the frame that needs them (a battle's impact effects, made when
    /// its fleet appears). Nothing for a template that is not reusable. Scene changes drop them like any waiting.
    /// </summary>
    public void Prewarm(Template template, int count)
    {
        if (template.Reusable && count > 0)
        {
            Pool.Fill(template, count);

            // Room for that many alive at once (as roots, their behaviours), and going with a delay as short-lived
            // instances mostly do: the battle's busiest moment then grows no list.
            var waiting = Pool.Waiting(template);
            var (all, framed, fixedStep) = Pool.BehaviourCountsOf(template);
            Graph.ReserveRoots(waiting);
            Lifecycle.Reserve(all * waiting, framed * waiting, fixedStep * waiting);
            EndOfFrame.ReserveTimedRemovals(waiting);
            if (Pool.AnyWaiting(template) is { } one)
            {
                ReserveRoom(one, waiting);
            }
        }
    }

    // The lists the behaviours of a prewarmed instance join when switched on (the drawn emitters) get room too.
    private void ReserveRoom(SceneObject obj, int instances)
    {
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is IReservesRoom room)
            {
                room.ReserveRoom(this, instances);
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            ReserveRoom(obj.GetChild(i), instances);
        }
    }

    /// <summary>
    /// Makes room ahead for <paramref name="pending"/> delayed and repeating calls at once (a fleet's decision and gun
    /// timers, made when it appears), so they grow nothing in the frames of the battle.
    /// </summary>
    public void ReserveCalls(int pending) => Calls.Reserve(pending);

    /// <summary>
    /// Instantiates a template like <see cref="Spawn"/>, but at the end of this frame, after the removals. For callbacks
    /// that run while the frame walks the scene. A spawn under a parent removed by then is dropped with a warning.
    /// </summary>
    public void SpawnAtEndOfFrame(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        EndOfFrame.Spawn(template, position, rotation, parent);

    /// <summary>Runs <paramref name="work"/> at the end of this frame, after the removals and before a scene change.</summary>
    public void AtEndOfFrame(Action<GameRuntime> work) => EndOfFrame.Run(work);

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
            EndOfFrame.RemoveAfter(obj, Clock.Time + delaySeconds);
            return;
        }

        Lifecycle.MarkRemoved(obj);
    }

    /// <summary>Removes the object and runs its removal callbacks immediately.</summary>
    public void RemoveNow(SceneObject obj)
    {
        using var entry = Enter();
        if (!obj.IsRemoved)
        {
            Lifecycle.MarkRemoved(obj);
        }

        Lifecycle.FlushRemovals();
    }

    /// <summary>Removes one behaviour from its object at the end of the frame.</summary>
    public void Remove(Behaviour behaviour) => Lifecycle.MarkRemoved(behaviour);

    // ---- lookup ---------------------------------------------------------------------------------

    /// <summary>The first shown object with that tag, or null.</summary>
    public SceneObject? FindByTag(string tag) => Graph.FindByTag(tag);

    /// <summary>Fills <paramref name="results"/> with every shown object that has the tag.</summary>
    public void FindAllByTag(string tag, List<SceneObject> results) => Graph.FindAllByTag(tag, results);

    /// <summary>The first live behaviour of that type on a shown object, or null.</summary>
    public T? FindBehaviour<T>()
        where T : class => Lifecycle.Find<T>();

    /// <summary>Every live behaviour of that type on shown objects.</summary>
    public void FindBehaviours<T>(List<T> results)
        where T : class => Lifecycle.FindAll(results);

    /// <summary>The object at a hierarchy path (names joined by '/', starting with a root's name), shown or not.</summary>
    public SceneObject? FindPath(string path) => Graph.FindPath(path);

    /// <summary>Visits every live object depth-first.</summary>
    public void Visit(Action<SceneObject> visitor) => Graph.Visit(visitor);

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>
    /// True while nothing is to be drawn (a minimised window): frames run every stage but the render stage.
    /// </summary>
    public bool SkipsRender { get; set; }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Step(float unscaledDelta)
    {
        if (!IsShutDown)
        {
            using var entry = Enter();
            _loop.Step(unscaledDelta);
        }
    }

    /// <summary>Asks the host to stop after this frame. Safe from any thread (a quit signal arrives on its own).</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>
    /// Runs the quit callbacks of every live behaviour, removes everything, then runs the end-of-frame systems a
    /// last time, so what they write out at a frame's end (the preference store) is also written at quit, and
    /// flushes the log.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        using var entry = Enter();
        Lifecycle.RunQuitting();
        Graph.RemoveAll();
        Lifecycle.FlushRemovals();
        Pool.Clear();
        Systems.Run(FrameStage.EndOfFrame);
        IsShutDown = true;
        Log.Flush();
    }

    // ---- for scene objects and behaviours -------------------------------------------------------

    internal void AttachRoot(SceneObject root) => Graph.AttachRoot(root);

    /// <summary>Goes up whenever an object of this runtime changes parent, so caches of who sits under whom know to look again.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void NoteHierarchyChange() => HierarchyVersion++;

    internal void DetachRoot(SceneObject root) => Graph.DetachRoot(root);

    internal void Attach(SceneObject obj) => Graph.Attach(obj);

    internal void OnBehaviourAdded(Behaviour b) => Graph.OnBehaviourAdded(b);

    internal void OnShownChanged(SceneObject obj, bool shownNow) => Graph.OnShownChanged(obj, shownNow);

    internal void NotifyEnabled(Behaviour b, bool enabled) => Lifecycle.NotifyEnabled(b, enabled);
}
