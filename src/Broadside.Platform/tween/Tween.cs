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

    /// <summary>True while the runner holds the tween (from its start until the step after it stops).</summary>
    internal bool InRunner { get; set; }

    /// <summary>Back to the start, playing: the next step reads the start value again, as a new tween would.</summary>
    internal void Rewind()
    {
        _elapsed = 0f;
        _begun = false;
        _round = 0;
        IsPlaying = true;
    }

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
