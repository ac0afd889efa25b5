using System.Linq.Expressions;
using System.Reflection;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Time;

/// <summary>
/// Delayed and repeating calls of a behaviour's parameterless method, named by its literal name.
/// Names are resolved once per type and cached as compiled delegates, so firing allocates nothing.
/// </summary>
internal sealed class CallScheduler
{
    private struct PendingCall
    {
        public Behaviour Target;
        public string Name;
        public Action<Behaviour> Method;
        public double Due;
        public double Interval;
        public bool Unscaled;
        public bool Cancelled;
    }

    private static readonly Dictionary<(Type, string), Action<Behaviour>?> s_methods = new();
    private static readonly object s_methodsGate = new();

    private readonly GameRuntime _runtime;
    private PendingCall[] _calls = new PendingCall[64];
    private int _count;

    public CallScheduler(GameRuntime runtime) => _runtime = runtime;

    public int Count => _count;

    /// <summary>Schedules <paramref name="name"/> on <paramref name="target"/>; interval &gt; 0 repeats.</summary>
    public bool Schedule(Behaviour target, string name, double delay, double interval, bool unscaled)
    {
        var method = Resolve(target.GetType(), name);
        if (method is null)
        {
            _runtime.Log.Error($"delayed call: {target.GetType().Name} has no parameterless method named '{name}'");
            return false;
        }

        if (_count == _calls.Length)
        {
            Array.Resize(ref _calls, _calls.Length * 2);
        }

        var now = unscaled ? _runtime.Clock.UnscaledTime : _runtime.Clock.Time;
        _calls[_count++] = new PendingCall
        {
            Target = target,
            Name = name,
            Method = method,
            Due = now + Math.Max(0, delay),
            Interval = interval,
            Unscaled = unscaled,
        };
        return true;
    }

    /// <summary>Cancels every pending call of that name (or of any name when null) on the target.</summary>
    public void Cancel(Behaviour target, string? name)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var c = ref _calls[i];
            if (ReferenceEquals(c.Target, target) && (name is null || string.Equals(c.Name, name, StringComparison.Ordinal)))
            {
                c.Cancelled = true;
            }
        }
    }

    public bool IsPending(Behaviour target, string? name)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var c = ref _calls[i];
            if (!c.Cancelled && ReferenceEquals(c.Target, target) && (name is null || string.Equals(c.Name, name, StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fires every call that fell due. Calls scheduled while firing wait for the next frame.</summary>
    public void Run()
    {
        var clock = _runtime.Clock;
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            ref var c = ref _calls[i];
            if (c.Cancelled)
            {
                continue;
            }

            if (c.Target.IsRemoved)
            {
                c.Cancelled = true;
                continue;
            }

            var now = c.Unscaled ? clock.UnscaledTime : clock.Time;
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

            var target = c.Target;
            var method = c.Method;
            try
            {
                method(target);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"delayed call {target.GetType().Name}.{c.Name} failed: {e.GetType().Name}: {e.Message}");
            }

            // The array may have grown while the call ran; re-take the reference before the next entry.
        }

        Compact();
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
        }

        for (var i = write; i < _count; i++)
        {
            _calls[i] = default;
        }

        _count = write;
    }

    internal static Action<Behaviour>? Resolve(Type type, string name)
    {
        lock (s_methodsGate)
        {
            if (s_methods.TryGetValue((type, name), out var cached))
            {
                return cached;
            }

            Action<Behaviour>? compiled = null;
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
                    var p = Expression.Parameter(typeof(Behaviour), "b");
                    var call = Expression.Call(Expression.Convert(p, type), m);
                    compiled = Expression.Lambda<Action<Behaviour>>(call, p).Compile();
                    break;
                }
            }

            s_methods[(type, name)] = compiled;
            return compiled;
        }
    }
}
