namespace Broadside.Platform.Audio;

/// <summary>
/// A backend with no device: it keeps time as a device would (loops wrap, one-shots end after their
/// length, the pause holds both), so play state can be observed without sound. Headless runs and tests use it.
/// </summary>
public sealed class SilentAudioBackend : AudioBackend
{
    private readonly Dictionary<int, Loop> _loops = new();
    // A game's effect clips, with room made at the start: the first shot of each in a battle makes nothing.
    private const int ClipsAhead = 32;
    private readonly Dictionary<AudioClip, Voice[]> _voices = new(ClipsAhead, ReferenceEqualityComparer.Instance);
    private readonly Stack<Voice[]> _spareVoices = new(ClipsAhead);
    private long _starts;

    /// <summary>Creates a silent backend, continuing <paramref name="record"/> when one is given.</summary>
    public SilentAudioBackend(AudioRecord? record = null)
        : base(record)
    {
        for (var i = 0; i < ClipsAhead; i++)
        {
            _spareVoices.Push(new Voice[VoicesPerClip]);
        }
    }

    /// <inheritdoc />
    public override string Name => "silent";

    /// <inheritdoc />
    public override bool HasDevice => false;

    /// <inheritdoc />
    public override int PlayingEffects
    {
        get
        {
            var n = 0;
            foreach (var voices in _voices.Values)
            {
                for (var i = 0; i < voices.Length; i++)
                {
                    if (voices[i].Remaining > 0f)
                    {
                        n++;
                    }
                }
            }

            return n;
        }
    }

    /// <inheritdoc />
    public override bool IsLoopPlaying(int owner) => _loops.TryGetValue(owner, out var l) && l.Playing;

    /// <inheritdoc />
    public override float LoopPosition(int owner) => _loops.TryGetValue(owner, out var l) && l.Playing ? l.Position : 0f;

    /// <inheritdoc />
    public override void StopOnce(int owner)
    {
        foreach (var voices in _voices.Values)
        {
            for (var i = 0; i < voices.Length; i++)
            {
                if (voices[i].Owner == owner)
                {
                    voices[i].Remaining = 0f;
                }
            }
        }
    }

    /// <inheritdoc />
    public override void Update(float deltaSeconds)
    {
        if (Paused || !(deltaSeconds > 0f))
        {
            return;
        }

        foreach (var loop in _loops.Values)
        {
            if (loop.Playing)
            {
                loop.Position = (loop.Position + deltaSeconds) % loop.Clip!.Duration;
            }
        }

        foreach (var voices in _voices.Values)
        {
            for (var i = 0; i < voices.Length; i++)
            {
                if (voices[i].Remaining > 0f)
                {
                    voices[i].Remaining -= deltaSeconds;
                }
            }
        }
    }

    /// <inheritdoc />
    protected override void OnStartLoop(int owner, AudioClip clip)
    {
        if (!_loops.TryGetValue(owner, out var loop))
        {
            loop = new Loop();
            _loops[owner] = loop;
        }

        loop.Clip = clip;
        loop.Position = 0f;
        loop.Playing = true;
    }

    /// <inheritdoc />
    protected override void OnStopLoop(int owner)
    {
        // As on a device, a stopped loop keeps nothing (a removed channel's owner never comes back).
        _loops.Remove(owner);
    }

    /// <inheritdoc />
    protected override bool OnPlayOnce(int owner, AudioClip clip)
    {
        if (!_voices.TryGetValue(clip, out var voices))
        {
            voices = _spareVoices.TryPop(out var spare) ? spare : new Voice[VoicesPerClip];
            _voices[clip] = voices;
        }

        var pick = 0;
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Remaining <= 0f)
            {
                pick = i;
                break;
            }

            if (voices[i].Order < voices[pick].Order)
            {
                pick = i;
            }
        }

        var cut = voices[pick].Remaining > 0f;
        voices[pick] = new Voice { Owner = owner, Remaining = clip.Duration, Order = ++_starts };
        return cut;
    }

    /// <inheritdoc />
    protected override void OnPausedChanged(bool paused)
    {
        // Time simply stops while paused; see Update.
    }

    private sealed class Loop
    {
        public AudioClip? Clip;
        public float Position;
        public bool Playing;
    }

    private struct Voice
    {
        public int Owner;
        public float Remaining;
        public long Order;
    }
}
