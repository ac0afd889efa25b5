namespace Broadside.Platform.Audio;

/// <summary>
/// What the audio backend was asked to play, kept whether or not a device sounds it, so tests and the
/// development gallery can observe the audio stack without listening.
/// </summary>
public sealed class AudioRecord
{
    // Room for a game's effect clips from the start, so the first shot of each grows nothing.
    private readonly Dictionary<string, int> _effectsByClip = new(32, StringComparer.Ordinal);

    /// <summary>One-shots started in total.</summary>
    public int EffectsStarted { get; private set; }

    /// <summary>One-shots stopped early because every voice of their clip was busy and the oldest was taken.</summary>
    public int EffectsCut { get; private set; }

    /// <summary>The clip of the last one-shot started.</summary>
    public AudioClip? LastEffect { get; private set; }

    /// <summary>Looping clips started (or restarted from the beginning) in total.</summary>
    public int MusicStarts { get; private set; }

    /// <summary>The looping clip started last, while it is still meant to play; null once it is stopped.</summary>
    public AudioClip? CurrentMusic { get; private set; }

    /// <summary>One-shots of the clip named <paramref name="clipName"/> started so far.</summary>
    public int EffectsStartedOf(string clipName) => _effectsByClip.TryGetValue(clipName, out var n) ? n : 0;

    internal void EffectStarted(AudioClip clip, bool cutAnother)
    {
        EffectsStarted++;
        LastEffect = clip;
        if (cutAnother)
        {
            EffectsCut++;
        }

        _effectsByClip[clip.Name] = EffectsStartedOf(clip.Name) + 1;
    }

    private int _currentMusicOwner = -1;

    internal void MusicStarted(int owner, AudioClip clip)
    {
        MusicStarts++;
        CurrentMusic = clip;
        _currentMusicOwner = owner;
    }

    internal void MusicStopped(int owner)
    {
        if (owner == _currentMusicOwner)
        {
            CurrentMusic = null;
            _currentMusicOwner = -1;
        }
    }
}
