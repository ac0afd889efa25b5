using Broadside.Platform.Audio;
using static Broadside.Content.Audio.SynthKit;

namespace Broadside.Content.Audio;

/// <summary>
/// The battle's feedback clips: a hit on an enemy hull, a miss splashing into the sea, a ship sunk, and the
/// vessel's engine at three throttle bands (loops). Rendered once per process on first use; each is seeded.
/// </summary>
public sealed class FeedbackClips
{
    private static readonly Lazy<FeedbackClips> Lazy = new(static () => new FeedbackClips());

    private FeedbackClips()
    {
        Hit = new AudioClip(nameof(Hit), RenderHit());
        Splash = new AudioClip(nameof(Splash), RenderSplash());
        Kill = new AudioClip(nameof(Kill), RenderKill());
        EngineLow = new AudioClip(nameof(EngineLow), RenderEngine(38f, 0.45f));
        EngineMid = new AudioClip(nameof(EngineMid), RenderEngine(55f, 0.65f));
        EngineHigh = new AudioClip(nameof(EngineHigh), RenderEngine(78f, 0.85f));
    }

    /// <summary>The process-wide set.</summary>
    public static FeedbackClips Shared => Lazy.Value;

    /// <summary>A shot striking an enemy hull: a metallic clang over a short knock.</summary>
    public AudioClip Hit { get; }

    /// <summary>A shot falling into the sea: a soft hiss of spray, no knock.</summary>
    public AudioClip Splash { get; }

    /// <summary>An enemy ship sunk: a deep boom and a falling two-note horn.</summary>
    public AudioClip Kill { get; }

    /// <summary>The engine ticking over (throttle up to a third).</summary>
    public AudioClip EngineLow { get; }

    /// <summary>The engine at half way.</summary>
    public AudioClip EngineMid { get; }

    /// <summary>The engine at full power.</summary>
    public AudioClip EngineHigh { get; }

    /// <summary>The engine loop for a throttle from -1 to 1: its size, not its sign, picks the band.</summary>
    public AudioClip EngineFor(float throttle)
    {
        var t = float.Abs(throttle);
        return t < 0.34f ? EngineLow : t < 0.7f ? EngineMid : EngineHigh;
    }

    private static float[] RenderHit()
    {
        var b = Buffer(0.35f);
        var noise = new SynthNoise(71);
        var knock = default(LowPass);
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            var clang = (float.Sin(TwoPi * 620f * t) + (0.6f * float.Sin(TwoPi * 1470f * t)) + (0.3f * float.Sin(TwoPi * 2210f * t))) * Percussive(t, 0.0005f, 0.07f);
            var thud = knock.Step(noise.Next(), 900f) * Percussive(t, 0.0005f, 0.03f) * 2f;
            b[i] = float.Tanh((clang * 0.6f) + thud);
        }

        return Normalize(Fade(b, 0.0003f, 0.05f), 0.8f);
    }

    private static float[] RenderSplash()
    {
        var b = Buffer(0.6f);
        var noise = new SynthNoise(83);
        var spray = default(LowPass);
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            var cutoff = 2500f * float.Exp(-t / 0.25f) + 300f;
            b[i] = spray.Step(noise.Next(), cutoff) * Percussive(t, 0.02f, 0.18f);
        }

        return Normalize(Fade(b, 0.005f, 0.1f), 0.55f);
    }

    private static float[] RenderKill()
    {
        var b = Buffer(1.4f);
        var noise = new SynthNoise(97);
        var rumble = default(LowPass);
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            var boom = rumble.Step(noise.Next(), 160f) * Percussive(t, 0.002f, 0.45f) * 3f;
            var horn = t < 0.35f ? 0f : float.Sin(TwoPi * (t < 0.8f ? 220f : 165f) * t) * Ahr(t - 0.35f, 0.04f, 0.9f, 0.15f) * 0.45f;
            b[i] = float.Tanh(boom + horn);
        }

        return Normalize(Fade(b, 0.002f, 0.2f), 0.85f);
    }

    private static float[] RenderEngine(float hz, float level)
    {
        // Whole cycles in one second, so the loop joins without a click.
        var b = Buffer(1f);
        var f = float.Round(hz / 4f) * 4f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            var chug = 0.6f + (0.4f * float.Sin(TwoPi * (f / 4f) * t));
            b[i] = ((float.Sin(TwoPi * f * t) * 0.7f) + (float.Sin(TwoPi * f * 2f * t) * 0.3f)) * chug;
        }

        return Normalize(b, level * 0.5f);
    }
}
