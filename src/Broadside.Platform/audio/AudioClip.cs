namespace Broadside.Platform.Audio;

/// <summary>A sound held in memory: mono float samples at <see cref="SampleRate"/>, nominally within [-1, 1].</summary>
public sealed class AudioClip
{
    /// <summary>The one sample rate every clip uses.</summary>
    public const int SampleRate = 44100;

    private readonly float[] _samples;

    /// <summary>Wraps <paramref name="samples"/> (taken over, not copied); NaN and infinities become silence.</summary>
    public AudioClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                samples[i] = 0f;
            }
        }

        Name = name;
        _samples = samples;
    }

    /// <summary>The clip's name, as logs and the playback record show it.</summary>
    public string Name { get; }

    /// <summary>The mono samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Number of samples (one channel).</summary>
    public int FrameCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Duration => _samples.Length / (float)SampleRate;

    /// <summary>The sample array itself, for backends that hand it to native code.</summary>
    internal float[] Buffer => _samples;

    /// <inheritdoc />
    public override string ToString() => Name;
}
