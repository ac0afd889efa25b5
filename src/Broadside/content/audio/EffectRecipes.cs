using static Broadside.Content.Audio.SynthKit;

namespace Broadside.Content.Audio;

/// <summary>The recipes of the short clips. Each one is seeded, so it renders identically every time.</summary>
internal static class EffectRecipes
{
    /// <summary>Two strikes of a ship's bell over a soft sea wash: the loading screen's welcome.</summary>
    public static float[] FirstLoading()
    {
        var b = Buffer(3.2f);
        var noise = new SynthNoise(11);
        var wash = default(LowPass);
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            // The wash swells and ebbs once, like one wave on the hull.
            var swell = 0.5f - (0.5f * float.Cos(TwoPi * t / 3.2f));
            b[i] = wash.Step(noise.Next(), 700f) * 0.55f * swell;
        }

        Bell(b, 0.05f, 1.0f);
        Bell(b, 0.55f, 0.85f);
        return Normalize(Fade(b, 0.005f, 0.25f), 0.85f);
    }

    /// <summary>A click and a rising two-note chime: the big "play" button.</summary>
    public static float[] PlayButtonClick()
    {
        var b = Buffer(0.42f);
        AddClick(b, 0f, 0.9f, 21);
        AddChime(b, 0.015f, Midi(76), 0.11f, 0.55f);
        AddChime(b, 0.1f, Midi(83), 0.26f, 0.6f);
        return Normalize(Fade(b, 0.001f, 0.03f), 0.85f);
    }

    /// <summary>A crisp, short button click.</summary>
    public static float[] GenericButtonClip()
    {
        var b = Buffer(0.07f);
        AddClick(b, 0f, 1f, 31);
        return Normalize(Fade(b, 0.0005f, 0.01f), 0.8f);
    }

    /// <summary>The bright two-note ring of a coin.</summary>
    public static float[] Coin()
    {
        var b = Buffer(0.55f);
        AddChime(b, 0f, Midi(83), 0.075f, 0.7f);
        AddChime(b, 0.075f, Midi(88), 0.45f, 0.8f);
        return Normalize(Fade(b, 0.001f, 0.05f), 0.8f);
    }

    /// <summary>An explosion: a sharp crack, a roaring body of noise closing down, and a low rumble.</summary>
    public static float[] Blast()
    {
        var b = Buffer(2.0f);
        var noise = new SynthNoise(41);
        var roar = default(LowPass);
        var roar2 = default(LowPass);
        var crack = default(BandPass);
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            var n = noise.Next();
            var cutoff = 150f + (3800f * float.Exp(-t / 0.18f));
            var body = roar2.Step(roar.Step(n, cutoff), cutoff) * Percussive(t, 0.004f, 0.45f) * 2.2f;
            var snap = crack.Step(n, 2400f, 1.2f) * Percussive(t, 0.0005f, 0.03f) * 0.9f;
            var f = 38f + (55f * float.Exp(-t / 0.25f));
            phase += TwoPi * f / Rate;
            var rumble = float.Sin(phase) * Percussive(t, 0.01f, 0.6f) * 0.6f;
            // Debris: sparse crackles in the tail.
            var debris = t > 0.15f && noise.Next01() > 0.9992f ? noise.Next() * 0.5f * float.Exp(-t / 0.7f) : 0f;
            b[i] = float.Tanh((body + snap + rumble + debris) * 1.4f);
        }

        return Normalize(Fade(b, 0.0005f, 0.2f), 0.9f);
    }

    /// <summary>A cannon shot: a hard thump with a falling pitch, a burst of smoke noise and a short boom.</summary>
    public static float[] Bullet()
    {
        var b = Buffer(0.8f);
        var noise = new SynthNoise(53);
        var smoke = default(LowPass);
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            var f = 42f + (130f * float.Exp(-t / 0.035f));
            phase += TwoPi * f / Rate;
            var thump = float.Sin(phase) * Percussive(t, 0.001f, 0.16f);
            var cutoff = 400f + (6000f * float.Exp(-t / 0.04f));
            var burst = smoke.Step(noise.Next(), cutoff) * Percussive(t, 0.0005f, 0.12f) * 1.6f;
            b[i] = float.Tanh((thump + burst) * 1.8f);
        }

        return Normalize(Fade(b, 0.0003f, 0.1f), 0.9f);
    }

    /// <summary>A brass fanfare: a rising triplet call, then a held major chord.</summary>
    public static float[] LevelWin()
    {
        var b = Buffer(2.6f);
        const float step = 0.13f;
        Brass(b, 0f, Midi(67), step * 0.9f, 0.7f);
        Brass(b, step, Midi(67), step * 0.9f, 0.7f);
        Brass(b, step * 2, Midi(67), step * 0.9f, 0.7f);
        Brass(b, step * 3, Midi(72), step * 2.5f, 0.8f);
        Brass(b, step * 6, Midi(67), step * 0.9f, 0.7f);
        Brass(b, step * 7, Midi(72), step * 0.9f, 0.75f);
        // The held chord C-E-G-C.
        var hold = step * 8;
        Brass(b, hold, Midi(72), 1.25f, 0.6f);
        Brass(b, hold, Midi(76), 1.25f, 0.5f);
        Brass(b, hold, Midi(79), 1.25f, 0.5f);
        Brass(b, hold, Midi(60), 1.25f, 0.5f);
        AddCymbal(b, hold, 0.35f, 61);
        return Normalize(Fade(b, 0.002f, 0.15f), 0.85f);
    }

    /// <summary>A firework: a rising whistle, a bang and the crackle of falling sparks.</summary>
    public static float[] FireWork()
    {
        var b = Buffer(2.6f);
        var noise = new SynthNoise(71);
        var phase = 0f;
        var air = default(BandPass);
        var bang = default(LowPass);
        const float rise = 0.9f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            var v = 0f;
            if (t < rise)
            {
                var f = 700f + (1500f * (t / rise)) + (25f * float.Sin(TwoPi * 9f * t));
                phase += TwoPi * f / Rate;
                var env = Ahr(t, 0.08f, rise - 0.05f, 0.05f);
                v += ((float.Sin(phase) * 0.35f) + (air.Step(noise.Next(), f, 8f) * 0.5f)) * env;
            }
            else
            {
                var u = t - rise;
                v += bang.Step(noise.Next(), 300f + (4000f * float.Exp(-u / 0.05f))) * Percussive(u, 0.002f, 0.22f) * 2.5f;
                // Sparks: random sharp ticks thinning out.
                if (noise.Next01() > 0.9975f - (0.002f * float.Exp(-u / 0.5f)))
                {
                    v += noise.Next() * 0.9f * float.Exp(-u / 0.8f);
                }
            }

            b[i] = float.Tanh(v);
        }

        return Normalize(Fade(b, 0.005f, 0.2f), 0.85f);
    }

    /// <summary>A failure sting: four falling notes, the last one long and wavering.</summary>
    public static float[] LevelFailed()
    {
        var b = Buffer(2.6f);
        Brass(b, 0f, Midi(67), 0.34f, 0.7f, vibrato: 0f, dark: true);
        Brass(b, 0.38f, Midi(66), 0.34f, 0.7f, vibrato: 0f, dark: true);
        Brass(b, 0.76f, Midi(65), 0.34f, 0.7f, vibrato: 0f, dark: true);
        Brass(b, 1.14f, Midi(64), 1.1f, 0.75f, vibrato: 0.012f, dark: true);
        // Sustained sawtooth is dense; a lower peak keeps it as loud as the other stings.
        return Normalize(Fade(b, 0.003f, 0.2f), 0.6f);
    }

    /// <summary>A lock: a metallic latch click, the bolt's clunk and a second click as it seats.</summary>
    public static float[] Carlock()
    {
        var b = Buffer(0.45f);
        var noise = new SynthNoise(83);
        var ring = default(BandPass);
        var ring2 = default(BandPass);
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            var n = noise.Next();
            var click1 = ring.Step(n, 3200f, 14f) * Percussive(t, 0.0003f, 0.012f) * 2.5f;
            var u = t - 0.11f;
            var click2 = u > 0f ? ring2.Step(n, 2100f, 10f) * Percussive(u, 0.0003f, 0.02f) * 2.5f : 0f;
            phase += TwoPi * (90f + (60f * float.Exp(-float.Max(u, 0f) / 0.02f))) / Rate;
            var thud = u > 0f ? float.Sin(phase) * Percussive(u, 0.001f, 0.06f) : 0f;
            b[i] = click1 + click2 + thud;
        }

        return Normalize(Fade(b, 0.0003f, 0.05f), 0.85f);
    }

    private static void AddClick(float[] b, float at, float amp, uint seed)
    {
        var noise = new SynthNoise(seed);
        var tick = default(BandPass);
        var start = At(at);
        var phase = 0f;
        for (var i = start; i < b.Length; i++)
        {
            var t = Time(i - start);
            if (t > 0.06f)
            {
                break;
            }

            phase += TwoPi * 2600f / Rate;
            var body = tick.Step(noise.Next(), 4500f, 3f) * Percussive(t, 0.0002f, 0.004f) * 1.4f;
            var tone = float.Sin(phase) * Percussive(t, 0.0003f, 0.008f) * 0.6f;
            b[i] += (body + tone) * amp;
        }
    }

    private static void AddChime(float[] b, float at, float freq, float length, float amp)
    {
        var start = At(at);
        var end = Math.Min(b.Length, start + At(length + 0.25f));
        for (var i = start; i < end; i++)
        {
            var t = Time(i - start);
            var env = Percussive(t, 0.002f, 0.09f) * Ahr(t, 0.0001f, length, 0.05f);
            var p = TwoPi * freq * t;
            // A square-ish tone, bright like a coin, from its first odd harmonics.
            b[i] += (float.Sin(p) + (float.Sin(3 * p) * 0.3f) + (float.Sin(5 * p) * 0.12f)) * env * amp;
        }
    }

    private static void Bell(float[] b, float at, float amp)
    {
        // A bell's partials are not harmonic; these ratios give the familiar struck-bronze colour.
        ReadOnlySpan<float> ratios = [0.5f, 1f, 1.2f, 1.5f, 2f, 2.5f, 2.67f, 3f, 4.1f];
        ReadOnlySpan<float> gains = [0.5f, 1f, 0.6f, 0.35f, 0.5f, 0.2f, 0.25f, 0.15f, 0.1f];
        ReadOnlySpan<float> decay = [1.6f, 1.2f, 0.9f, 0.7f, 0.6f, 0.4f, 0.35f, 0.3f, 0.2f];
        const float fundamental = 880f;
        Span<float> phase = stackalloc float[ratios.Length];
        Span<float> level = stackalloc float[ratios.Length];
        Span<float> fall = stackalloc float[ratios.Length];
        for (var k = 0; k < ratios.Length; k++)
        {
            level[k] = gains[k];
            fall[k] = float.Exp(-1f / (decay[k] * Rate));
        }

        var start = At(at);
        for (var i = start; i < b.Length; i++)
        {
            var t = Time(i - start);
            var v = 0f;
            for (var k = 0; k < ratios.Length; k++)
            {
                phase[k] += TwoPi * fundamental * ratios[k] / Rate;
                if (phase[k] > TwoPi)
                {
                    phase[k] -= TwoPi;
                }

                v += float.Sin(phase[k]) * level[k];
                level[k] *= fall[k];
            }

            b[i] += v * amp * 0.35f * float.Min(1f, t / 0.001f);
        }
    }

    private static void Brass(float[] b, float at, float freq, float length, float amp, float vibrato = 0.006f, bool dark = false)
    {
        var start = At(at);
        var end = Math.Min(b.Length, start + At(length + 0.12f));
        var phase = 0f;
        var tone = default(LowPass);
        var tone2 = default(LowPass);
        for (var i = start; i < end; i++)
        {
            var t = Time(i - start);
            var vib = 1f + (vibrato * float.Sin(TwoPi * 5.5f * t) * float.Min(1f, t / 0.2f));
            phase += TwoPi * freq * vib / Rate;
            if (phase > TwoPi)
            {
                phase -= TwoPi;
            }

            // A sawtooth, opened up by the envelope: brass gets brighter as it is blown harder.
            var saw = (phase / float.Pi) - 1f;
            var env = Ahr(t, 0.03f, length, 0.1f);
            var bright = (dark ? 900f : 1800f) + ((dark ? 1200f : 3500f) * env * float.Exp(-t / 0.4f));
            b[i] += tone2.Step(tone.Step(saw, bright), bright * 1.5f) * env * amp;
        }
    }

    private static void AddCymbal(float[] b, float at, float amp, uint seed)
    {
        var noise = new SynthNoise(seed);
        var shimmer = default(BandPass);
        var start = At(at);
        for (var i = start; i < b.Length; i++)
        {
            var t = Time(i - start);
            b[i] += shimmer.Step(noise.Next(), 7000f, 0.8f) * Percussive(t, 0.002f, 0.5f) * amp;
        }
    }
}
