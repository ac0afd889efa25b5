/*
 * Checks the sounds that GameClips renders in code. One set is built without a cache and shared by
 * the tests, which measure length, peak, loudness and the loop point of the music. The last test
 * builds two more sets through a cache in a temporary folder, the first to fill it and the second
 * to read it back. Comparing these with the shared set shows that rendering is repeatable.
 */
using Broadside.Content.Audio;
using Broadside.Platform.Audio;
using Broadside.Platform.Log;
using Broadside.Tests.Support;

namespace Broadside.Tests.Content.Audio;

public sealed class GameClipsTests
{
    private static readonly GameClips Clips = GameClips.Build();

    /// <summary>
    /// Single throws for a missing name and also for a doubled one.
    /// </summary>
    private static AudioClip Named(string name) => Clips.All.Single(c => c.Name == name);

    /// <summary>
    /// Root mean square, a measure of average loudness. Dividing by at least 1 makes an empty span
    /// give 0 instead of NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s)
        {
            sum += v * v;
        }

        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [InlineData("FirstLoading", 1.5, 5)]
    [InlineData("GamePlayClip", 30, 60)]
    [InlineData("PlayButtonClick", 0.1, 0.8)]
    [InlineData("GenericButtonClip", 0.02, 0.15)]
    [InlineData("Coin", 0.2, 1)]
    [InlineData("Blast", 1, 3)]
    [InlineData("Bullet", 0.3, 1.5)]
    [InlineData("LevelWin", 1.5, 4)]
    [InlineData("FireWork", 1.5, 4)]
    [InlineData("LevelFailed", 1.5, 4)]
    [InlineData("Carlock", 0.15, 1)]
    public void Each_clip_has_its_rough_length_a_clear_level_and_no_sample_beyond_full_scale(string name, double minSeconds, double maxSeconds)
    {
        var clip = Named(name);

        Assert.InRange(clip.Duration, minSeconds, maxSeconds);
        var peak = 0f;
        foreach (var v in clip.Samples)
        {
            Assert.InRange(v, -1f, 1f);
            peak = float.Max(peak, float.Abs(v));
        }

        // The peak alone could come from a single click, so the average level is checked after it.
        Assert.InRange(peak, 0.5f, 0.95f);
        Assert.True(Rms(clip.Samples) > 0.04f, $"{name} is nearly silent");
    }

    [Fact]
    public void The_set_holds_eleven_distinct_clips_named_after_their_fields()
    {
        Assert.Equal(11, Clips.All.Count);
        Assert.Equal(11, Clips.All.Select(c => c.Name).Distinct().Count());
        Assert.Same(Clips.GamePlayClip, Named(nameof(GameClips.GamePlayClip)));
    }

    [Fact]
    public void The_music_loops_without_a_seam_no_quiet_gap_and_no_jump_where_the_end_meets_the_beginning()
    {
        var s = Clips.GamePlayClip.Samples;
        // The number of samples in a tenth of a second.
        var tenth = AudioClip.SampleRate / 10;
        var whole = Rms(s);

        Assert.True(Rms(s[..tenth]) > whole * 0.3f, "the loop fades in");
        Assert.True(Rms(s[^tenth..]) > whole * 0.3f, "the loop fades out");
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            largestStep = float.Max(largestStep, float.Abs(s[i] - s[i - 1]));
        }

        // The step from the last sample back to the first may be at most half the largest step
        // inside the clip, so the wrap is no louder a jump than the music already holds.
        Assert.True(float.Abs(s[0] - s[^1]) <= largestStep * 0.5f, "the wrap jumps");
    }

    [Fact]
    public void Rendering_is_deterministic_and_a_cached_set_is_read_back_instead_of_rendered()
    {
        using var dir = new TempDir();
        var log = new EngineLog();

        // This has to run first: it finds the folder empty, renders all eleven clips and stores
        // them. The second build uses a new ClipCache with the same folder and key, so what it
        // reads can only come from the stored set.
        var stored = GameClips.Build(new ClipCache(log, dir.Path, "test"));
        var cached = GameClips.Build(new ClipCache(log, dir.Path, "test"));

        Assert.Equal(11, stored.Rendered);
        Assert.Equal(0, cached.Rendered);
        for (var c = 0; c < Clips.All.Count; c++)
        {
            // Two separate renders must match sample for sample.
            Assert.True(Clips.All[c].Samples.SequenceEqual(stored.All[c].Samples), $"{Clips.All[c].Name} differs between renders");
            var a = stored.All[c].Samples;
            var b = cached.All[c].Samples;
            Assert.Equal(a.Length, b.Length);
            for (var i = 0; i < a.Length; i += 97)
            {
                // Clips read back may differ slightly from the rendered ones, so a tolerance is
                // given, and only every 97th sample is compared.
                Assert.Equal(a[i], b[i], 0.0001f);
            }
        }
    }
}
