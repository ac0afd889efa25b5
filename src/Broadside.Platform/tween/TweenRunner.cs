using Broadside.Platform.Log;
using Broadside.Platform.Time;

namespace Broadside.Platform.Tween;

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
        t.InRunner = true;
        _tweens.Add(t);
        return t;
    }

    /// <summary>
    /// Plays <paramref name="tween"/> again from its start, stopped or not, with what it was set up with: an object
    /// that comes back for a new life (a pooled ship) replays its tweens rather than making them anew.
    /// </summary>
    public Tween Replay(Tween tween)
    {
        tween.Rewind();
        if (!tween.InRunner)
        {
            tween.InRunner = true;
            _tweens.Add(tween);
        }

        return tween;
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
            else
            {
                _tweens[i].InRunner = false;
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
