/*
 * Steps iterator-based routines against a game clock. Start runs a routine at once up to its first
 * wait and lists it only if it is still running. Run then resumes the listed sequences whose wait
 * is over. Stopping only clears IsRunning, and the sweep at the end of Run drops the entry.
 */
using Broadside.Platform.Log;

namespace Broadside.Platform.Time;

internal enum WaitKind
{
    Frame,
    Scaled,
    Unscaled,
}

/// <summary>A running timed sequence: an iterator that yields waits. Stops when its owner is removed or hidden.</summary>
public sealed class Sequence
{
    internal Sequence(ISequenceOwner owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal ISequenceOwner Owner { get; }

    internal IEnumerator<Wait> Routine { get; }

    internal WaitKind Kind { get; set; }

    /// <summary>
    /// A point on the scaled or the unscaled clock, depending on Kind; frame waits use ResumeFrame
    /// instead.
    /// </summary>
    internal double ResumeAt { get; set; }

    internal long ResumeFrame { get; set; }

    /// <summary>True until the sequence ends or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the sequence; its remaining steps never run.</summary>
    public void Stop() => IsRunning = false;
}

/// <summary>Runs timed sequences on a clock, once per frame, after the per-frame routines.</summary>
internal sealed class SequenceRunner
{
    private readonly List<Sequence> _running = new();
    private readonly GameClock _clock;
    private readonly EngineLog _log;

    public SequenceRunner(GameClock clock, EngineLog log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _running.Count;

    public Sequence Start(ISequenceOwner owner, IEnumerator<Wait> routine)
    {
        var seq = new Sequence(owner, routine);
        // Like the frame loop elsewhere: the first steps run at once, up to the first wait.
        Advance(seq);
        if (seq.IsRunning)
        {
            _running.Add(seq);
        }

        return seq;
    }

    /// <summary>
    /// Marks entries without removing them, so a step may call this while Run is walking the list
    /// by index.
    /// </summary>
    public void StopAll(ISequenceOwner owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (ReferenceEquals(_running[i].Owner, owner))
            {
                _running[i].IsRunning = false;
            }
        }
    }

    public void Run()
    {
        var clock = _clock;
        // Taken before the loop, so a sequence started by a step is appended but not resumed in
        // this pass; Start has already run its first steps.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var seq = _running[i];
            if (!seq.IsRunning)
            {
                continue;
            }

            // A refusing owner ends the sequence for good rather than pausing it, and this comes
            // before the due test so no further step runs.
            if (!seq.Owner.MayRunSequences)
            {
                seq.IsRunning = false;
                continue;
            }

            var due = seq.Kind switch
            {
                WaitKind.Frame => clock.Frame >= seq.ResumeFrame,
                WaitKind.Scaled => clock.Time >= seq.ResumeAt,
                _ => clock.UnscaledTime >= seq.ResumeAt,
            };
            if (due)
            {
                Advance(seq);
            }
        }

        // Moves the survivors forward in order, then cuts the tail: running, stopped, running
        // leaves write at 2 and removes one entry.
        var write = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].IsRunning)
            {
                _running[write++] = _running[i];
            }
        }

        _running.RemoveRange(write, _running.Count - write);
    }

    private void Advance(Sequence seq)
    {
        bool more;
        try
        {
            more = seq.Routine.MoveNext();
        }
        catch (Exception e)
        {
            // A throwing step ends only its own sequence; Run carries on with the others.
            _log.Error($"sequence of {seq.Owner.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            more = false;
        }

        // A step may stop its own sequence and still yield; that wait is then dropped.
        if (!more || !seq.IsRunning)
        {
            seq.IsRunning = false;
            return;
        }

        var wait = seq.Routine.Current;
        var clock = _clock;
        seq.Kind = wait.Kind;
        switch (wait.Kind)
        {
            case WaitKind.Frame:
                seq.ResumeFrame = clock.Frame + 1;
                break;
            case WaitKind.Scaled:
                // Counts from the clock at this step, not from the previous due time: due at 1.0
                // but stepped at 1.02, a wait of 0.5 ends at 1.52.
                seq.ResumeAt = clock.Time + wait.Amount;
                break;
            default:
                seq.ResumeAt = clock.UnscaledTime + wait.Amount;
                break;
        }
    }
}
