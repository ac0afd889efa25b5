using System.Numerics;
using System.Runtime.CompilerServices;
using Broadside.Platform.Log;
using Broadside.Platform.Time;

namespace Broadside.Platform.Tween;

/// <summary>
/// One running animation of a value from where it stands (read when the tween starts, after its delay)
/// to a target. Configured fluently right after creation; runs on the scaled clock unless told otherwise.
/// </summary>
public abstract class Tween
{
    private Action? _onDone;
    private float _elapsed;
    private bool _begun;
    private int _round;

    internal Tween(IRemovable? owner, float duration)
    {
        Owner = owner;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The object (normally a scene object) whose removal ends the tween, when there is one.</summary>
    public IRemovable? Owner { get; }

    /// <summary>Seconds of one round.</summary>
    public float Duration { get; }

    /// <summary>Seconds before the tween begins.</summary>
    public float Delay { get; private set; }

    /// <summary>The easing curve.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Rounds to play; -1 plays for ever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How rounds after the first play.</summary>
    public LoopMode LoopMode { get; private set; }

    /// <summary>True when it runs on unscaled time.</summary>
    public bool Unscaled { get; private set; }

    /// <summary>True until it completes or is stopped.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>Sets the easing curve.</summary>
    public Tween Eased(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits that many seconds before beginning.</summary>
    public Tween After(float delaySeconds)
    {
        Delay = Math.Max(0f, delaySeconds);
        return this;
    }

    /// <summary>Plays <paramref name="rounds"/> rounds (-1: for ever) in the given mode.</summary>
    public Tween Looping(int rounds = -1, LoopMode mode = LoopMode.Restart)
    {
        Loops = rounds == 0 ? 1 : rounds;
        LoopMode = mode;
        return this;
    }

    /// <summary>Runs on unscaled time, so it plays while the game is paused.</summary>
    public Tween RealTime()
    {
        Unscaled = true;
        return this;
    }

    /// <summary>Adds a completion step, run once after the final value has been applied.</summary>
    public Tween OnDone(Action step)
    {
        _onDone += step;
        return this;
    }

    /// <summary>Stops the tween where it stands; with <paramref name="complete"/> it jumps to the end and runs its completion steps.</summary>
    public void Stop(bool complete = false)
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        if (complete)
        {
            if (!_begun)
            {
                Begin();
            }

            Apply(Evaluate(1f, forward: Loops < 0 || LoopMode == LoopMode.Restart || (Loops % 2) == 1));
            _onDone?.Invoke();
        }
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; returns false when finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsPlaying)
        {
            return false;
        }

        if (Owner is not null && Owner.IsRemoved)
        {
            IsPlaying = false;
            return false;
        }

        _elapsed += dt;
        if (_elapsed < Delay)
        {
            return true;
        }

        if (!_begun)
        {
            Begin();
        }

        var local = _elapsed - Delay;
        if (Duration <= 0f)
        {
            Apply(Evaluate(1f, forward: true));
            return Finish();
        }

        while (local >= Duration)
        {
            var forward = LoopMode == LoopMode.Restart || (_round % 2) == 0;
            _round++;
            if (Loops >= 0 && _round >= Loops)
            {
                Apply(Evaluate(1f, forward));
                return Finish();
            }

            local -= Duration;
            _elapsed -= Duration;
        }

        var fwd = LoopMode == LoopMode.Restart || (_round % 2) == 0;
        Apply(Evaluate(local / Duration, fwd));
        return true;
    }

    private bool Finish()
    {
        IsPlaying = false;
        _onDone?.Invoke();
        return false;
    }

    private float Evaluate(float progress, bool forward) =>
        forward ? Easing.Evaluate(Ease, progress) : Easing.Evaluate(Ease, 1f - progress);

    private void Begin()
    {
        _begun = true;
        Capture();
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Capture();

    /// <summary>Sets the value at eased progress <paramref name="t"/> (0 = start, 1 = target).</summary>
    protected abstract void Apply(float t);
}

/// <summary>A tween of any interpolable value through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _to;
    private T _from;

    internal ValueTween(IRemovable? owner, Func<T> get, Action<T> set, T to, float duration)
        : base(owner, duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    /// <inheritdoc/>
    protected override void Capture() => _from = _get();

    /// <inheritdoc/>
    protected override void Apply(float t) => _set(Lerp(_from, _to, t));

    private static T Lerp(T a, T b, float t)
    {
        if (typeof(T) == typeof(float))
        {
            var r = Unsafe.As<T, float>(ref a) + ((Unsafe.As<T, float>(ref b) - Unsafe.As<T, float>(ref a)) * t);
            return Unsafe.As<float, T>(ref r);
        }

        if (typeof(T) == typeof(Vector2))
        {
            var r = Vector2.Lerp(Unsafe.As<T, Vector2>(ref a), Unsafe.As<T, Vector2>(ref b), t);
            return Unsafe.As<Vector2, T>(ref r);
        }

        if (typeof(T) == typeof(Vector3))
        {
            var r = Vector3.Lerp(Unsafe.As<T, Vector3>(ref a), Unsafe.As<T, Vector3>(ref b), t);
            return Unsafe.As<Vector3, T>(ref r);
        }

        if (typeof(T) == typeof(ColorF))
        {
            var r = ColorF.Lerp(Unsafe.As<T, ColorF>(ref a), Unsafe.As<T, ColorF>(ref b), t);
            return Unsafe.As<ColorF, T>(ref r);
        }

        if (typeof(T) == typeof(Quaternion))
        {
            var r = Quaternion.Slerp(Unsafe.As<T, Quaternion>(ref a), Unsafe.As<T, Quaternion>(ref b), t);
            return Unsafe.As<Quaternion, T>(ref r);
        }

        throw new NotSupportedException($"no interpolation for {typeof(T).Name}");
    }
}

/// <summary>Runs tweens on a clock once per frame, after delayed calls and sequences.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly GameClock _clock;
    private readonly EngineLog _log;

    internal TweenRunner(GameClock clock, EngineLog log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>Tweens still playing.</summary>
    public int Count => _tweens.Count;

    /// <summary>Tweens any value; <paramref name="owner"/>'s removal ends it.</summary>
    public Tween Value<T>(IRemovable? owner, Func<T> get, Action<T> set, T to, float seconds)
        where T : struct
    {
        var t = new ValueTween<T>(owner, get, set, to, seconds);
        _tweens.Add(t);
        return t;
    }

    /// <summary>Stops every tween owned by <paramref name="owner"/>.</summary>
    public void StopAll(IRemovable owner, bool complete = false)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (ReferenceEquals(_tweens[i].Owner, owner))
            {
                _tweens[i].Stop(complete);
            }
        }
    }

    internal void Run()
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            try
            {
                t.Advance(t.Unscaled ? _clock.UnscaledDelta : _clock.Delta);
            }
            catch (Exception e)
            {
                t.Stop();
                _log.Error($"tween step failed: {e.GetType().Name}: {e.Message}");
            }
        }

        var write = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (_tweens[i].IsPlaying)
            {
                _tweens[write++] = _tweens[i];
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
