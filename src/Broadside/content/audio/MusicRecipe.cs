/*
 * Synthesises the looping battle track sample by sample into one float buffer. GamePlay walks the
 * bar tables, turns notes into frequencies and start times in seconds, and hands them to the
 * instrument methods, which add their voices to the shared buffer through Mix. One noise generator
 * travels by ref through the fife, snare and ticks, so the order of calls decides which random
 * values each stroke or note gets. The echo comes after the last note and the level scaling after
 * that, because both work on the finished sum.
 */
using static Broadside.Content.Audio.SynthKit;

namespace Broadside.Content.Audio;

/// <summary>
/// The battle music: a fife-and-drum march over an oom-pah bass and squeeze-box chords, D minor,
/// 120 beats a minute, sixteen bars (32 s). Every note is written around the end of the buffer, so the
/// tails of the last bar ring into the first and the loop has no seam.
/// </summary>
internal static class MusicRecipe
{
    public const float Bpm = 120f;
    /// <summary>
    /// Chords and Tune are indexed by bar and hold sixteen entries each, so a larger value runs
    /// past them and throws, while a smaller one drops the closing bars.
    /// </summary>
    public const int Bars = 16;
    public const float Beat = 60f / Bpm;
    public const float Bar = Beat * 4;
    public const float Eighth = Beat / 2;
    /// <summary>
    /// At 120 beats a minute a beat is 0.5 s, an eighth 0.25 s and a bar 2 s, hence 32 s. Envelope
    /// times and note gaps below are fixed seconds and do not follow the tempo.
    /// </summary>
    public const float Length = Bar * Bars;

    // One chord per bar (root as a MIDI note, minor or major).
    private static readonly (int Root, bool Minor)[] Chords =
    {
        (50, true), (48, false), (50, true), (45, false), (50, true), (48, false), (45, false), (50, true),
        (53, false), (48, false), (50, true), (45, false), (46, false), (48, false), (50, true), (45, false),
    };

    // The fife's tune: (MIDI note, length in eighths) per bar, 8 eighths a bar; 0 is a rest.
    private static readonly (int Note, int Eighths)[][] Tune =
    {
        new[] { (69, 2), (74, 2), (74, 1), (76, 1), (77, 2) },
        new[] { (76, 2), (72, 2), (72, 1), (74, 1), (76, 2) },
        new[] { (77, 2), (76, 1), (74, 1), (69, 2), (65, 2) },
        new[] { (64, 2), (69, 2), (73, 4) },
        new[] { (69, 2), (74, 2), (74, 1), (76, 1), (77, 2) },
        new[] { (79, 2), (76, 2), (72, 2), (76, 2) },
        new[] { (74, 2), (73, 2), (69, 2), (73, 2) },
        new[] { (74, 6), (0, 2) },
        new[] { (77, 2), (77, 1), (76, 1), (77, 2), (81, 2) },
        new[] { (79, 2), (76, 2), (72, 2), (67, 2) },
        new[] { (69, 2), (74, 2), (77, 2), (74, 2) },
        new[] { (76, 4), (73, 2), (69, 2) },
        new[] { (74, 2), (77, 2), (82, 2), (77, 2) },
        new[] { (76, 2), (79, 2), (76, 2), (72, 2) },
        new[] { (74, 2), (77, 2), (69, 2), (74, 2) },
        new[] { (73, 2), (76, 2), (69, 4) },
    };

    public static float[] GamePlay()
    {
        var b = Buffer(Length);
        var noise = new SynthNoise(101);
        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * Bar;
            var (root, minor) = Chords[bar];
            // Three semitones above the root for minor, four for major: (50, true) gives 50, 53,
            // 57 and (45, false) gives 45, 49, 52.
            var third = root + (minor ? 3 : 4);
            var fifth = root + 7;

            // Oom: bass on beats 1 and 3 (root, then fifth); pah: chords on beats 2 and 4.
            Bass(b, t0, Midi(root - 12), Beat * 0.9f, 0.5f);
            // Two octaves down puts the fifth below the root: for root 50 the bass plays 38, then
            // 33.
            Bass(b, t0 + (Beat * 2), Midi(fifth - 24), Beat * 0.9f, 0.42f);
            for (var beat = 1; beat < 4; beat += 2)
            {
                var at = t0 + (beat * Beat);
                Reed(b, at, Midi(root + 12), Eighth * 0.8f, 0.075f);
                Reed(b, at, Midi(third + 12), Eighth * 0.8f, 0.07f);
                // Not raised an octave like the other two voices, so the fifth sits at the bottom:
                // 57 under 62 and 65 for root 50.
                Reed(b, at, Midi(fifth), Eighth * 0.8f, 0.07f);
            }

            // March drums: bass drum on 1 and 3, snare on 2 and 4, quiet ticks on the off-beats, and a
            // roll into every fourth bar.
            Kick(b, t0, 0.9f);
            Kick(b, t0 + (Beat * 2), 0.75f);
            Snare(b, t0 + Beat, 0.45f, ref noise);
            Snare(b, t0 + (Beat * 3), 0.45f, ref noise);
            for (var e = 1; e < 8; e += 2)
            {
                Tick(b, t0 + (e * Eighth), 0.09f, ref noise);
            }

            if (bar % 4 == 3)
            {
                for (var s = 0; s < 4; s++)
                {
                    // Four strokes 0.125 s apart grow from 0.18 to 0.36, the first landing on top
                    // of the beat-four snare.
                    Snare(b, t0 + (Beat * 3) + (s * Beat / 4), 0.18f + (s * 0.06f), ref noise);
                }
            }
            else
            {
                Snare(b, t0 + (Beat * 3.5f), 0.2f, ref noise);
            }

            var at8 = 0;
            foreach (var (note, eighths) in Tune[bar])
            {
                if (note > 0)
                {
                    // Ending the hold 0.03 s early keeps repeated notes apart: a two-eighth note
                    // holds to 0.47 s and its release ends at 0.53 s, just under the next attack.
                    Fife(b, t0 + (at8 * Eighth), Midi(note), (eighths * Eighth) - 0.03f, 0.3f, ref noise);
                }

                // Rests advance the position too, so a bar's lengths must total 8; a larger sum
                // would run the tune into the next bar.
                at8 += eighths;
            }
        }

        // The second pass finds the first one's echoes at the buffer's end and feeds them into its
        // start, which a single pass would leave out.
        WrappedEcho(b, Beat * 0.75f, 0.3f, 0.18f, passes: 2);
        return Normalize(b, 0.8f);
    }

    private static void Fife(float[] b, float at, float freq, float length, float amp, ref SynthNoise noise)
    {
        var start = At(at);
        var count = At(length + 0.08f);
        var phase = 0f;
        var chiff = 1f;
        var chiffFall = DecayPerSample(0.05f);
        var breath = default(BandPass);
        for (var i = 0; i < count; i++)
        {
            var t = Time(i);
            // Vibrato of 0.4 % at 5.5 Hz stays off for 0.1 s and reaches full depth at 0.25 s, so
            // short notes stay nearly straight.
            var vib = 1f + (0.004f * Sine(5.5f * t) * float.Min(1f, float.Max(0f, t - 0.1f) / 0.15f));
            // Phase is summed in cycles because the pitch moves; computing it as frequency times t
            // would make the vibrato swing wider as the note goes on.
            phase += freq * vib / Rate;
            if (phase > 1f)
            {
                phase -= 1f;
            }

            var tone = Sine(phase) + (0.28f * Sine(2f * phase)) + (0.1f * Sine(3f * phase));
            // The level starts 15 % above its sustained 0.85 and the excess dies away with a 0.05
            // s time constant, giving each note a tongued start.
            var env = Ahr(t, 0.015f, length, 0.06f) * (0.85f + (0.15f * chiff));
            chiff *= chiffFall;
            var air = breath.Step(noise.Next(), freq * 2f, 4f) * 0.1f;
            Mix(b, start + i, (tone + air) * env * amp);
        }
    }

    private static void Bass(float[] b, float at, float freq, float length, float amp)
    {
        var start = At(at);
        var count = At(length + 0.05f);
        var phase = 0f;
        var pluck = 1f;
        var pluckFall = DecayPerSample(0.35f);
        for (var i = 0; i < count; i++)
        {
            var t = Time(i);
            phase += freq / Rate;
            if (phase > 1f)
            {
                phase -= 1f;
            }

            // A plucked, rounded sawtooth from its first harmonics, fading as a plucked string does.
            var v = Sine(phase) + (Sine(2f * phase) * 0.5f) + (Sine(3f * phase) * 0.25f) + (Sine(4f * phase) * 0.12f);
            var attack = float.Min(1f, t / 0.005f);
            Mix(b, start + i, v * attack * pluck * Ahr(t, 0.001f, length, 0.05f) * amp);
            pluck *= pluckFall;
        }
    }

    private static void Reed(float[] b, float at, float freq, float length, float amp)
    {
        var start = At(at);
        var count = At(length + 0.04f);
        var p1 = 0f;
        var p2 = 0f;
        var tone = default(LowPass);
        for (var i = 0; i < count; i++)
        {
            var t = Time(i);
            // Two slightly detuned reeds beating against each other, as in a squeeze-box.
            p1 += freq / Rate;
            p2 += freq * 1.004f / Rate;
            p1 -= float.Floor(p1);
            p2 -= float.Floor(p2);
            // A pulse high for 30 % of its cycle averages 0.3 - 0.7 × 0.43, about zero, so the
            // chords add almost no constant offset to the mix.
            var v = (p1 < 0.3f ? 1f : -0.43f) + (p2 < 0.3f ? 1f : -0.43f);
            Mix(b, start + i, tone.Step(v, 2200f) * Ahr(t, 0.01f, length, 0.04f) * amp);
        }
    }

    private static void Kick(float[] b, float at, float amp)
    {
        var start = At(at);
        var count = At(0.35f);
        var phase = 0f;
        var drop = 1f;
        var dropFall = DecayPerSample(0.03f);
        var level = 1f;
        var levelFall = DecayPerSample(0.11f);
        for (var i = 0; i < count; i++)
        {
            // Pitch falls from 118 Hz towards 48 Hz with a 0.03 s time constant. The phase is left
            // unwrapped, since it stays below 20 cycles and Sine uses its fraction.
            phase += (48f + (70f * drop)) / Rate;
            drop *= dropFall;
            Mix(b, start + i, Sine(phase) * float.Min(1f, i / 44.1f) * level * amp);
            level *= levelFall;
        }
    }

    private static void Snare(float[] b, float at, float amp, ref SynthNoise noise)
    {
        var start = At(at);
        var count = At(0.22f);
        var rattle = default(BandPass);
        var skinLevel = 0.6f;
        var skinFall = DecayPerSample(0.035f);
        var wireLevel = 1.3f;
        // The wires fade more slowly than the skin (0.035 s), so a stroke begins with a knock and
        // ends in rattle.
        var wireFall = DecayPerSample(0.06f);
        for (var i = 0; i < count; i++)
        {
            var attack = float.Min(1f, i / 22f);
            var skin = Sine(190f * Time(i)) * skinLevel;
            var wires = rattle.Step(noise.Next(), 3500f, 0.9f) * wireLevel;
            skinLevel *= skinFall;
            wireLevel *= wireFall;
            Mix(b, start + i, (skin + wires) * attack * amp);
        }
    }

    private static void Tick(float[] b, float at, float amp, ref SynthNoise noise)
    {
        var start = At(at);
        var count = At(0.05f);
        var hp = default(BandPass);
        var level = amp;
        var fall = DecayPerSample(0.012f);
        for (var i = 0; i < count; i++)
        {
            // The band-pass keeps the noise near 7000 Hz, or a sixth of the sample rate if that is
            // lower, and the 13-sample ramp softens the onset.
            Mix(b, start + i, hp.Step(noise.Next(), 7000f, 1.5f) * float.Min(1f, i / 13f) * level);
            level *= fall;
        }
    }

    /// <summary>Adds into the buffer, wrapping past the end to the beginning.</summary>
    private static void Mix(float[] b, int index, float v) => b[index < b.Length ? index : index - b.Length] += v;
}
