namespace Broadside.Platform.Audio;

/// <summary>
/// Where sound goes: a device, or nowhere. Looping streams and one-shot voices belong to owners (one per
/// channel), so a channel can stop only what it started. Every request is noted in <see cref="Record"/>.
/// Main thread only.
/// </summary>
public abstract class AudioBackend : IDisposable
{
    /// <summary>How many copies of one clip can sound at once; a further start takes over the oldest.</summary>
    public const int VoicesPerClip = 4;

    /// <summary>Creates the backend, continuing <paramref name="record"/> when one is given.</summary>
    protected AudioBackend(AudioRecord? record) => Record = record ?? new AudioRecord();

    /// <summary>A short name for logs ("raylib", "silent").</summary>
    public abstract string Name { get; }

    /// <summary>True when sound reaches a device.</summary>
    public abstract bool HasDevice { get; }

    /// <summary>What this backend was asked to play.</summary>
    public AudioRecord Record { get; }

    /// <summary>True while all output is held by the global pause.</summary>
    public bool Paused { get; private set; }

    /// <summary>One-shots sounding now (or held by the pause).</summary>
    public abstract int PlayingEffects { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning as <paramref name="owner"/>'s looping stream, replacing what it looped.</summary>
    public void StartLoop(int owner, AudioClip clip)
    {
        if (clip.FrameCount == 0)
        {
            StopLoop(owner);
            return;
        }

        Record.MusicStarted(owner, clip);
        OnStartLoop(owner, clip);
    }

    /// <summary>Stops <paramref name="owner"/>'s looping stream.</summary>
    public void StopLoop(int owner)
    {
        Record.MusicStopped(owner);
        OnStopLoop(owner);
    }

    /// <summary>True while <paramref name="owner"/>'s loop is meant to sound (held by the pause included).</summary>
    public abstract bool IsLoopPlaying(int owner);

    /// <summary>Seconds into <paramref name="owner"/>'s loop; 0 when none plays.</summary>
    public abstract float LoopPosition(int owner);

    /// <summary>Plays <paramref name="clip"/> once for <paramref name="owner"/> without stopping other sounds.</summary>
    public void PlayOnce(int owner, AudioClip clip)
    {
        if (clip.FrameCount == 0)
        {
            return;
        }

        var cut = false;
        try
        {
            cut = OnPlayOnce(owner, clip);
        }
        finally
        {
            // Noted even when the device fails: the record is of what was asked.
            Record.EffectStarted(clip, cut);
        }
    }

    /// <summary>Stops every one-shot <paramref name="owner"/> started.</summary>
    public abstract void StopOnce(int owner);

    /// <summary>Holds (true) or releases (false) all output; requests made while held start on release.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused)
        {
            return;
        }

        Paused = paused;
        OnPausedChanged(paused);
    }

    /// <summary>The gain of everything, 0 to 1.</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>The gain of the loops (music), 0 to 1.</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>The gain of the one-shots (effects), 0 to 1.</summary>
    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>Sets the three gains (each brought into 0..1); sounding and later sounds follow at once.</summary>
    public void SetVolumes(float master, float music, float effects)
    {
        MasterVolume = Math.Clamp(master, 0f, 1f);
        MusicVolume = Math.Clamp(music, 0f, 1f);
        EffectsVolume = Math.Clamp(effects, 0f, 1f);
        OnVolumesChanged();
    }

    /// <summary>Applies the gains to what sounds; later sounds read them as they start.</summary>
    protected virtual void OnVolumesChanged()
    {
    }

    /// <summary>Advances by one frame of <paramref name="deltaSeconds"/> real seconds (feeds streams).</summary>
    public abstract void Update(float deltaSeconds);

    /// <summary>Releases the device and everything loaded.</summary>
    public virtual void Dispose()
    {
    }

    /// <summary>Starts the loop; the record is already updated.</summary>
    protected abstract void OnStartLoop(int owner, AudioClip clip);

    /// <summary>Stops the loop, if any.</summary>
    protected abstract void OnStopLoop(int owner);

    /// <summary>Starts a one-shot; returns true when it took over a voice that was still sounding.</summary>
    protected abstract bool OnPlayOnce(int owner, AudioClip clip);

    /// <summary>Applies the global pause.</summary>
    protected abstract void OnPausedChanged(bool paused);
}
