using Broadside.Platform.Log;
using Broadside.Platform.Time;
using Broadside.Platform.Tween;

namespace Broadside.Platform.Runtime;

/// <summary>
/// A piece of game logic attached to a scene object. The runtime calls <see cref="OnCreate"/> when the
/// object first becomes live and shown, <see cref="OnStart"/> before its first frame, <see cref="OnFrame"/>
/// every frame while enabled and shown, and <see cref="OnRemoved"/> when it goes.
/// </summary>
public abstract class Behaviour : IRemovable, ISequenceOwner
{
    private bool _enabled = true;

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The runtime of the owner. Valid from creation on.</summary>
    public GameRuntime Runtime => Owner.Runtime ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a live object");

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    // Set by a behaviour whose per-frame hook would do nothing until something of its own changes (an emitter with
    // nothing alive and nothing to emit): the frames pass it by without a call. It clears the mark when it wakes.
    internal bool FrameIdle { get; set; }

    // Among the behaviours the next starts call.
    internal bool StartQueued { get; set; }

    // Where the behaviour stands in the runtime's lists, so a removal compacts them from there on, not from the start.
    internal int LiveIndex { get; set; } = -1;

    internal int FramedIndex { get; set; } = -1;

    internal int FixedIndex { get; set; } = -1;

    /// <summary>True once removed; a removed behaviour is never called again.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>Created, not removed, and its runtime still running.</summary>
    public bool IsAlive => Created && !IsRemoved && Owner.Runtime is { IsShutDown: false };

    /// <summary>Enabled behaviours on shown objects get their per-frame call.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (Created && !IsRemoved && Owner.ShownInHierarchy)
            {
                Owner.Runtime?.NotifyEnabled(this, value);
            }
        }
    }

    bool ISequenceOwner.MayRunSequences => IsAlive && Owner.ShownInHierarchy;

    /// <summary>Enabled and on an object shown in the hierarchy.</summary>
    public bool ActiveAndEnabled => _enabled && !IsRemoved && Owner.ShownInHierarchy;

    /// <summary>The runtime's log.</summary>
    public EngineLog Log => Runtime.Log;

    /// <summary>The runtime's clocks.</summary>
    public GameClock Clock => Runtime.Clock;

    /// <summary>The runtime's tweens.</summary>
    public TweenRunner Tweens => Runtime.Tweens;

    /// <summary>Called once when the object first becomes live and shown, after the scene's fields are filled.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Called once before the behaviour's first frame.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Called every frame while enabled and shown; only types that override it are called.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>Called when the behaviour becomes active: created, enabled and shown.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Called when the behaviour stops being active: disabled, hidden or removed.</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Called once at the end of the frame in which the behaviour or its object was removed.</summary>
    protected virtual void OnRemoved()
    {
    }

    /// <summary>Called once on every live behaviour when the application is about to quit.</summary>
    protected virtual void OnQuitting()
    {
    }

    internal const string FrameHookName = nameof(OnFrame);

    /// <summary>Back to the state of a behaviour not yet created, with the enabled switch it was built with.</summary>
    internal void Revive(bool enabled)
    {
        IsRemoved = false;
        Created = false;
        Started = false;
        StartQueued = false;
        _enabled = enabled;
        Revived();
    }

    /// <summary>
    /// Puts back, on a revived instance of a reusable template, the platform state one life changes that the hooks
    /// do not set up again (a body's motion, a float's sinking); game behaviours set up their life in their hooks.
    /// </summary>
    internal virtual void Revived()
    {
    }

    /// <summary>Notes, on a fresh build of a reusable template, what <see cref="Revived"/> puts back.</summary>
    internal virtual void RecordBuilt()
    {
    }

    /// <summary>
    /// Makes ahead what the behaviour's first life would otherwise allocate (buffers, generators), for an instance
    /// built ahead of its spawns (<see cref="GameRuntime.Prewarm"/>); its hooks still set up each life.
    /// </summary>
    internal virtual void Prepare()
    {
    }

    internal void RunCreate() => OnCreate();

    internal void RunStart() => OnStart();

    internal void RunFrame() => OnFrame();

    internal void RunEnabled() => OnEnabled();

    internal void RunDisabled() => OnDisabled();

    internal void RunRemoved() => OnRemoved();

    internal void RunQuitting() => OnQuitting();

    /// <summary>Calls this behaviour's parameterless method <paramref name="methodName"/> after <paramref name="delaySeconds"/> of scaled time.</summary>
    public bool CallLater(string methodName, float delaySeconds) =>
        Runtime.Calls.Schedule(this, methodName, delaySeconds, 0, unscaled: false);

    /// <summary>Calls the method after <paramref name="delaySeconds"/>, then every <paramref name="intervalSeconds"/>.</summary>
    public bool CallRepeating(string methodName, float delaySeconds, float intervalSeconds)
    {
        if (intervalSeconds <= 0f)
        {
            Log.Error($"repeating call {GetType().Name}.{methodName}: interval must be above 0, got {intervalSeconds}");
            return false;
        }

        return Runtime.Calls.Schedule(this, methodName, delaySeconds, intervalSeconds, unscaled: false);
    }

    /// <summary>
    /// Looks up ahead the parameterless method a later delayed call will name, so the first call of it (a ship's first
    /// shot, in the middle of a battle) finds it ready instead of making it then.
    /// </summary>
    public void PrepareCall(string methodName) => CallScheduler.Resolve(GetType(), methodName);

    /// <summary>Like <see cref="CallLater"/> on unscaled time.</summary>
    public bool CallLaterRealTime(string methodName, float delaySeconds) =>
        Runtime.Calls.Schedule(this, methodName, delaySeconds, 0, unscaled: true);

    /// <summary>Cancels every pending call of that name on this behaviour.</summary>
    public void CancelCalls(string methodName) => Runtime.Calls.Cancel(this, methodName);

    /// <summary>Cancels every pending call on this behaviour.</summary>
    public void CancelAllCalls() => Runtime.Calls.Cancel(this, null);

    /// <summary>True while a call of that name is pending on this behaviour.</summary>
    public bool IsCallPending(string methodName) => Runtime.Calls.IsPending(this, methodName);

    /// <summary>Starts a timed sequence; its steps up to the first wait run at once.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Runtime.Sequences.Start(this, routine);

    /// <summary>Starts a timed sequence from an iterator method's result.</summary>
    public Sequence StartSequence(IEnumerable<Wait> routine) => StartSequence(routine.GetEnumerator());

    /// <summary>Stops every sequence this behaviour started.</summary>
    public void StopAllSequences() => Runtime.Sequences.StopAll(this);

    /// <summary>
    /// The rule of the long-lived objects (<see cref="SingleInstances.Claim"/>): the first instance of this type in the
    /// runtime is kept across scene loads; a later duplicate's whole object is removed and false returned.
    /// </summary>
    protected bool ClaimSingleInstance() => Runtime.Instances.Claim(this);

    /// <summary>The rule of the screens (<see cref="SingleInstances.TakeIfFree"/>): takes this type's slot unless it holds a live behaviour.</summary>
    protected bool TakeSingleInstanceIfFree() => Runtime.Instances.TakeIfFree(this);

    /// <summary>The newest instance of this type takes its slot (<see cref="SingleInstances.Replace"/>).</summary>
    protected void TakeSingleInstance() => Runtime.Instances.Replace(this);

    /// <summary>
    /// What the slot of <typeparamref name="T"/> holds in the runtime running on this thread (<see cref="GameRuntime.Current"/>),
    /// or null: the class-wide <c>instance</c> accessors read through this.
    /// </summary>
    protected static T? SingleInstance<T>()
        where T : Behaviour => GameRuntime.Current?.Instances.Get<T>();

    /// <summary>Marks <see cref="Owner"/> (the whole object) to survive scene loads.</summary>
    public void KeepAcrossScenes() => Runtime.KeepAcrossScenes(Owner);
}
