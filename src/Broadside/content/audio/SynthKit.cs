namespace Broadside.Content.Audio;

/// <summary>A tiny deterministic noise source (xorshift), so every build of a clip is identical.</summary>
internal struct SynthNoise
{
    private uint _state;

    public SynthNoise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x / 2147483648f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (Next() + 1f) * 0.5f;
}

/// <summary>A one-pole low-pass filter; its cutoff may change from sample to sample.</summary>
internal struct LowPass
{
    private float _y;
    private float _cutoff;
    private float _a;

    public float Step(float x, float cutoffHz)
    {
        if (cutoffHz != _cutoff)
        {
            _cutoff = cutoffHz;
            _a = 1f - float.Exp(-2f * float.Pi * cutoffHz / SynthKit.Rate);
        }

        _y += _a * (x - _y);
        return _y;
    }
}

/// <summary>A two-pole resonant band-pass (state-variable), for metal, snares and whistles.</summary>
internal struct BandPass
{
    private float _low;
    private float _band;
    private float _centre;
    private float _f;
    private float _q;
    private float _damp;

    public float Step(float x, float centreHz, float q)
    {
        if (centreHz != _centre)
        {
            _centre = centreHz;
            _f = 2f * float.Sin(float.Pi * float.Min(centreHz, SynthKit.Rate / 6f) / SynthKit.Rate);
        }

        if (q != _q)
        {
            _q = q;
            _damp = 1f / float.Max(q, 0.5f);
        }

        var damp = _damp;
        _low += _f * _band;
        var high = x - _low - (damp * _band);
        _band += _f * high;
        return _band;
    }
}

/// <summary>Shared helpers of the clip recipes: buffers, tones, envelopes, level.</summary>
internal static class SynthKit
{
    public const float Rate = Broadside.Platform.Audio.AudioClip.SampleRate;

    public const float TwoPi = float.Pi * 2f;

    private const int SineSize = 4096;

    // One cycle plus a guard entry, so the interpolation never wraps.
    private static readonly float[] SineTable = BuildSine();

    /// <summary>sin(2π·<paramref name="cycles"/>) from a table; several times cheaper than float.Sin, error below 1e-6.</summary>
    public static float Sine(float cycles)
    {
        var x = (cycles - (int)cycles) * SineSize;
        if (x < 0f)
        {
            x += SineSize;
        }

        var i = (int)x;
        var frac = x - i;
        var a = SineTable[i];
        return a + ((SineTable[i + 1] - a) * frac);
    }

    /// <summary>The factor that makes a level fall by e every <paramref name="tau"/> seconds when applied each sample.</summary>
    public static float DecayPerSample(float tau) => float.Exp(-1f / (tau * Rate));

    public static float[] Buffer(float seconds) => new float[(int)float.Ceiling(seconds * Rate)];

    public static int At(float seconds) => (int)float.Round(seconds * Rate);

    private const float SamplePeriod = 1f / Rate;

    public static float Time(int sample) => sample * SamplePeriod;

    /// <summary>Frequency of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * float.Pow(2f, (note - 69f) / 12f);

    /// <summary>Attack, hold, release envelope over a note of <paramref name="length"/> seconds (release comes after it).</summary>
    public static float Ahr(float t, float attack, float length, float release)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < attack)
        {
            return t / attack;
        }

        if (t < length)
        {
            return 1f;
        }

        var r = (t - length) / release;
        return r >= 1f ? 0f : 1f - r;
    }

    /// <summary>A quick attack, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float Percussive(float t, float attack, float tau)
    {
        if (t < 0f)
        {
            return 0f;
        }

        return t < attack ? t / attack : float.Exp(-(t - attack) / tau);
    }

    private static float[] BuildSine()
    {
        var table = new float[SineSize + 2];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = (float)Math.Sin(2.0 * Math.PI * i / SineSize);
        }

        return table;
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            max = float.Max(max, float.Abs(buffer[i]));
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }

        return buffer;
    }

    /// <summary>Short linear fades at both ends so a one-shot starts and stops without a click.</summary>
    public static float[] Fade(float[] buffer, float inSeconds, float outSeconds)
    {
        var fadeIn = Math.Min(buffer.Length, At(inSeconds));
        for (var i = 0; i < fadeIn; i++)
        {
            buffer[i] *= i / (float)fadeIn;
        }

        var fadeOut = Math.Min(buffer.Length, At(outSeconds));
        for (var i = 0; i < fadeOut; i++)
        {
            buffer[buffer.Length - 1 - i] *= i / (float)fadeOut;
        }

        return buffer;
    }

    /// <summary>
    /// A feedback echo that wraps around the buffer's end, used on loops so the tail of the last bar
    /// rings into the first and the seam stays inaudible.
    /// </summary>
    public static void WrappedEcho(float[] buffer, float delaySeconds, float feedback, float mix, int passes)
    {
        var delay = At(delaySeconds);
        var n = buffer.Length;
        var wet = new float[n];
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var src = i - delay;
                if (src < 0)
                {
                    src += n;
                }

                wet[i] = (buffer[src] * mix) + (wet[src] * feedback);
            }
        }

        for (var i = 0; i < n; i++)
        {
            buffer[i] += wet[i];
        }
    }
}
