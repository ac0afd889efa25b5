using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.InteropServices;
using Broadside.Platform.Log;

namespace Broadside.Platform.Time;

/// <summary>
/// Delayed and repeating calls on a clock. Behaviours schedule a parameterless method by its literal name (resolved
/// once per type and cached as a compiled delegate, so firing allocates nothing); platform code schedules a callback
/// and keeps a <see cref="ScheduledCall"/> to cancel it. A call whose owner is removed never fires.
/// </summary>
internal sealed class CallScheduler
{
    private struct PendingCall
    {
        public long Id;
        public IRemovable? Owner;
        public string? Name;
        public Action<object>? Method;
        public Action? Callback;
        public double Due;
        public double Interval;
        public bool Unscaled;
        public bool Cancelled;
    }

    private static readonly Dictionary<(Type, string), Action<object>?> s_methods = new();
    private static readonly object s_methodsGate = new();

    private readonly GameClock _clock;
    private readonly EngineLog _log;
    private PendingCall[] _calls = new PendingCall[64];
    // How many entries of the array belong to each owner (named calls of a target, callbacks of an owner), so
    // cancelling on an owner that has none (most removed behaviours, the objects of a ship taken back for reuse)
    // costs a look-up instead of a walk over every pending call.
    private readonly Dictionary<IRemovable, int> _ownedCalls = new(ReferenceEqualityComparer.Instance);
    private int _count;
    private long _nextId;

    public CallScheduler(GameClock clock, EngineLog log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _count;

    /// <summary>Makes room for <paramref name="pending"/> calls at once, so a fleet that starts its timers grows nothing in the battle.</summary>
    public void Reserve(int pending)
    {
        if (pending > _calls.Length)
        {
            Array.Resize(ref _calls, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)pending));
        }

        _ownedCalls.EnsureCapacity(pending);
    }

    /// <summary>Schedules the method <paramref name="name"/> of <paramref name="target"/>; interval &gt; 0 repeats.</summary>
    public bool Schedule(IRemovable target, string name, double delay, double interval, bool unscaled)
    {
        var method = Resolve(target.GetType(), name);
        if (method is null)
        {
            _log.Error($"delayed call: {target.GetType().Name} has no parameterless method named '{name}'");
            return false;
        }

        Add(new PendingCall { Owner = target, Name = name, Method = method }, delay, interval, unscaled);
        return true;
    }

    /// <summary>Schedules <paramref name="callback"/>; interval &gt; 0 repeats. An <paramref name="owner"/>'s removal cancels it.</summary>
    public ScheduledCall Schedule(Action callback, double delay, double interval, bool unscaled, IRemovable? owner = null)
    {
        var id = Add(new PendingCall { Owner = owner, Callback = callback }, delay, interval, unscaled);
        return new ScheduledCall(this, id);
    }

    /// <summary>Cancels every pending call of that name (or of any name when null) on the target.</summary>
    public void Cancel(IRemovable target, string? name)
    {
        if (!_ownedCalls.ContainsKey(target))
        {
            return;
        }

        for (var i = 0; i < _count; i++)
        {
            ref var c = ref _calls[i];
            if (Matches(in c, target, name))
            {
                c.Cancelled = true;
            }
        }
    }

    /// <summary>Cancels every pending call owned by <paramref name="owner"/>, by name or callback.</summary>
    public void CancelOwned(IRemovable owner)
    {
        if (!_ownedCalls.ContainsKey(owner))
        {
            return;
        }

        for (var i = 0; i < _count; i++)
        {
            ref var c = ref _calls[i];
            if (ReferenceEquals(c.Owner, owner))
            {
                c.Cancelled = true;
            }
        }
    }

    public bool IsPending(IRemovable target, string? name)
    {
        for (var i = 0; i < _count; i++)
        {
            if (!_calls[i].Cancelled && Matches(in _calls[i], target, name))
            {
                return true;
            }
        }

        return false;
    }

    internal void Cancel(long id)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_calls[i].Id == id)
            {
                _calls[i].Cancelled = true;
            }
        }
    }

    internal bool IsPending(long id)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_calls[i].Id == id)
            {
                return !_calls[i].Cancelled;
            }
        }

        return false;
    }

    /// <summary>Fires every call that fell due. Calls scheduled while firing wait for the next frame.</summary>
    public void Run()
    {
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            ref var c = ref _calls[i];
            if (c.Cancelled)
            {
                continue;
            }

            if (c.Owner is { IsRemoved: true })
            {
                c.Cancelled = true;
                continue;
            }

            var now = c.Unscaled ? _clock.UnscaledTime : _clock.Time;
            if (now < c.Due)
            {
                continue;
            }

            if (c.Interval > 0)
            {
                // Repeat from the planned time, not the late one, so the cadence does not drift.
                c.Due += c.Interval;
                if (c.Due <= now)
                {
                    c.Due = now + c.Interval;
                }
            }
            else
            {
                c.Cancelled = true;
            }

            // Copy out before the call: the array may grow while it runs.
            var owner = c.Owner;
            var method = c.Method;
            var callback = c.Callback;
            var name = c.Name;
            try
            {
                if (method is not null)
                {
                    method(owner!);
                }
                else
                {
                    callback!();
                }
            }
            catch (Exception e)
            {
                var what = method is not null ? $"{owner!.GetType().Name}.{name}" : callback!.Method.Name;
                _log.Error($"delayed call {what} failed: {e.GetType().Name}: {e.Message}");
            }
        }

        Compact();
    }

    private static bool Matches(in PendingCall c, IRemovable target, string? name) =>
        c.Name is not null && ReferenceEquals(c.Owner, target) && (name is null || string.Equals(c.Name, name, StringComparison.Ordinal));

    private long Add(PendingCall call, double delay, double interval, bool unscaled)
    {
        if (_count == _calls.Length)
        {
            Array.Resize(ref _calls, _calls.Length * 2);
        }

        if (call.Owner is not null)
        {
            CollectionsMarshal.GetValueRefOrAddDefault(_ownedCalls, call.Owner, out _)++;
        }

        call.Id = ++_nextId;
        call.Due = (unscaled ? _clock.UnscaledTime : _clock.Time) + Math.Max(0, delay);
        call.Interval = interval;
        call.Unscaled = unscaled;
        _calls[_count++] = call;
        return call.Id;
    }

    private void Compact()
    {
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            if (!_calls[i].Cancelled)
            {
                _calls[write++] = _calls[i];
            }
            else if (_calls[i].Owner is { } owner)
            {
                if (--CollectionsMarshal.GetValueRefOrNullRef(_ownedCalls, owner) == 0)
                {
                    _ownedCalls.Remove(owner);
                }
            }
        }

        for (var i = write; i < _count; i++)
        {
            _calls[i] = default;
        }

        _count = write;
    }

    internal static Action<object>? Resolve(Type type, string name)
    {
        lock (s_methodsGate)
        {
            if (s_methods.TryGetValue((type, name), out var cached))
            {
                return cached;
            }

            Action<object>? compiled = null;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(
                    name,
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    binder: null,
                    types: Type.EmptyTypes,
                    modifiers: null);
                if (m is not null && !m.IsGenericMethodDefinition)
                {
                    var p = Expression.Parameter(typeof(object), "target");
                    var call = Expression.Call(Expression.Convert(p, type), m);
                    compiled = Expression.Lambda<Action<object>>(call, p).Compile();
                    break;
                }
            }

            s_methods[(type, name)] = compiled;
            return compiled;
        }
    }
}
