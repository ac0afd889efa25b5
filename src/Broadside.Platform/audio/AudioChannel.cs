using Broadside.Platform.Runtime;

namespace Broadside.Platform.Audio;

/// <summary>
/// An audio output channel on a scene object. It is on while the behaviour is enabled and its object shown.
/// Switched off it stops everything it plays and drops play requests; switched on again it starts its
/// current looping clip from the beginning. Removal stops it for good.
/// </summary>
public sealed class AudioChannel : Behaviour
{
    private AudioOutput? _output;
    private int _owner;

    /// <summary>A channel of the given kind; <see cref="Clip"/> can be set before it goes live.</summary>
    public AudioChannel(AudioChannelKind kind) => Kind = kind;

    /// <summary>Music (loops one clip) or effects (overlapping one-shots).</summary>
    public AudioChannelKind Kind { get; }

    /// <summary>The looping clip; setting it starts nothing by itself.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>True while the channel is live and switched on (enabled, object shown).</summary>
    public bool IsOn => Created && ActiveAndEnabled;

    /// <summary>True while the looping clip plays (or is held by the global pause).</summary>
    public bool IsPlaying => _output is not null && _output.IsLoopPlaying(_owner);

    /// <summary>Seconds into the looping clip.</summary>
    public float Position => _output is null ? 0f : _output.LoopPosition(_owner);

    /// <summary>Starts <see cref="Clip"/> from its beginning, looping; dropped while the channel is off.</summary>
    public void Play()
    {
        if (!IsOn || _output is null)
        {
            return;
        }

        if (Clip is null)
        {
            _output.StopLoop(_owner);
            return;
        }

        _output.StartLoop(_owner, Clip);
    }

    /// <summary>Music channel: makes <paramref name="clip"/> the looping clip and starts it. Effects channel: one-shot.</summary>
    public void Play(AudioClip clip)
    {
        if (Kind == AudioChannelKind.Effects)
        {
            PlayOneShot(clip);
            return;
        }

        Clip = clip;
        Play();
    }

    /// <summary>Plays <paramref name="clip"/> once without stopping what already plays; dropped while off.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        if (IsOn && _output is not null)
        {
            _output.PlayOnce(_owner, clip);
        }
    }

    /// <summary>Stops the looping clip and this channel's one-shots (the clip stays set).</summary>
    public void Stop()
    {
        if (_output is null)
        {
            return;
        }

        _output.StopLoop(_owner);
        _output.StopOnce(_owner);
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        _output = AudioOutput.For(Runtime);
        _owner = _output.NewOwner();
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        // Coming on (at creation too) starts the looping clip afresh, as a freshly switched-on source would.
        if (Clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled() => Stop();

    /// <inheritdoc />
    protected override void OnRemoved() => Stop();
}
