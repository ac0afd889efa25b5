/*
 * Checks the music and effects channels against a silent output that records what was started, cut
 * and is still playing, so no sound device is needed. Channels boots a scene holding one channel
 * of each kind on a single object. Tests that look at the record register the silent output before
 * the scene starts, so that the channels find it. They then play clips of known length and step
 * the host, comparing positions and counts with the time that has passed.
 */
using Broadside.Platform.Audio;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Audio;

public sealed class AudioChannelTests
{
    private static (AudioChannel Music, AudioChannel Effects) Channels(TestRuntime t)
    {
        AudioChannel? music = null;
        AudioChannel? effects = null;
        t.BootScene("Audio", rt =>
        {
            var o = new SceneObject("Speaker");
            music = o.Add(new AudioChannel(AudioChannelKind.Music));
            effects = o.Add(new AudioChannel(AudioChannelKind.Effects));
            rt.Add(o);
        });
        // The scene callback fills both variables, so this relies on BootScene having run it
        // before it returns.
        return (music!, effects!);
    }

    [Fact]
    public void A_music_channel_loops_its_clip_and_wraps_at_the_end()
    {
        using var t = new TestRuntime();
        var output = t.SilentOutput();
        var (music, _) = Channels(t);
        var loop = AudioTestKit.Clip("Loop", 2f);

        music.Play(loop);
        t.Host.StepSeconds(2.5);

        Assert.True(music.IsPlaying);
        Assert.Same(loop, output.Record.CurrentMusic);
        // After 2.5 s a 2 s clip has wrapped once and stands near 0.5 s; the range leaves room for
        // frame steps.
        Assert.InRange(music.Position, 0.4f, 0.6f);
    }

    [Fact]
    public void Switching_the_music_channel_off_silences_it_and_drops_requests_and_switching_on_restarts_the_loop_from_the_beginning()
    {
        using var t = new TestRuntime();
        var output = t.SilentOutput();
        var (music, _) = Channels(t);
        var first = AudioTestKit.Clip("First", 10f);
        var second = AudioTestKit.Clip("Second", 10f);
        music.Play(first);
        t.Host.StepSeconds(3);

        music.Enabled = false;
        Assert.False(music.IsPlaying);
        Assert.Null(output.Record.CurrentMusic);
        // A request made while the channel is off is dropped, not refused with an error.
        music.Play();
        Assert.False(music.IsPlaying);

        music.Enabled = true;
        Assert.True(music.IsPlaying);
        Assert.Same(first, output.Record.CurrentMusic);
        // The clip had played for 3 s before the switch, so zero shows a fresh start and not a
        // resume.
        Assert.Equal(0f, music.Position);
        // One start from the first Play and one from switching on again; the Play made while off
        // is not counted.
        Assert.Equal(2, output.Record.MusicStarts);

        // A clip set while off is the one that starts when the channel comes back.
        music.Enabled = false;
        music.Play(second);
        music.Enabled = true;
        Assert.Same(second, output.Record.CurrentMusic);
    }

    [Fact]
    public void Quick_one_shots_overlap_without_cutting_each_other_and_end_after_their_length()
    {
        using var t = new TestRuntime();
        var output = t.SilentOutput();
        var (_, effects) = Channels(t);
        var shot = AudioTestKit.Clip("Shot", 0.5f);

        effects.PlayOneShot(shot);
        t.Host.Step();
        // One frame after the first shot, which still has most of its 0.5 s left, so the two must
        // overlap.
        effects.PlayOneShot(shot);

        Assert.Equal(2, output.Record.EffectsStartedOf("Shot"));
        Assert.Equal(2, output.PlayingEffects);
        Assert.Equal(0, output.Record.EffectsCut);
        // This outlasts both shots, the later one included.
        t.Host.StepSeconds(0.6);
        Assert.Equal(0, output.PlayingEffects);
    }

    [Fact]
    public void One_clip_overlaps_up_to_its_voice_count_then_a_new_start_takes_the_oldest_voice()
    {
        using var t = new TestRuntime();
        var output = t.SilentOutput();
        var (_, effects) = Channels(t);
        var shot = AudioTestKit.Clip("Shot", 1f);

        // The loop runs once more than there are voices. No frame is stepped in between, so no
        // voice frees itself and the extra start has to cut one.
        for (var i = 0; i <= AudioBackend.VoicesPerClip; i++)
        {
            effects.PlayOneShot(shot);
        }

        Assert.Equal(AudioBackend.VoicesPerClip, output.PlayingEffects);
        Assert.Equal(1, output.Record.EffectsCut);
    }

    [Fact]
    public void An_effects_channel_switched_off_stops_its_sounds_and_drops_new_ones_while_the_music_plays_on()
    {
        using var t = new TestRuntime();
        var output = t.SilentOutput();
        var (music, effects) = Channels(t);
        var shot = AudioTestKit.Clip("Shot", 1f);
        music.Play(AudioTestKit.Clip("Loop", 5f));
        effects.PlayOneShot(shot);

        effects.Enabled = false;
        effects.PlayOneShot(shot);

        Assert.Equal(0, output.PlayingEffects);
        // Only the shot from before the switch was started; the one after it never reached the
        // output.
        Assert.Equal(1, output.Record.EffectsStarted);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_global_pause_holds_loops_and_one_shots_until_it_is_released()
    {
        using var t = new TestRuntime();
        var output = t.SilentOutput();
        var (music, effects) = Channels(t);
        music.Play(AudioTestKit.Clip("Loop", 10f));
        t.Host.StepSeconds(1);
        var before = music.Position;

        output.Paused = true;
        effects.PlayOneShot(AudioTestKit.Clip("Shot", 0.5f));
        t.Host.StepSeconds(2);

        // Exact equality is intended: a held loop must not move at all, however many frames pass.
        Assert.Equal(before, music.Position);
        // The shot was asked for during the pause and is only 0.5 s long, yet it is still there
        // after 2 s, so it was accepted and held.
        Assert.Equal(1, output.PlayingEffects);
        output.Paused = false;
        t.Host.StepSeconds(1);
        // About one second should have been added; 0.9 leaves a margin for frame steps.
        Assert.True(music.Position > before + 0.9f);
        Assert.Equal(0, output.PlayingEffects);
    }

    [Fact]
    public void Removing_a_channel_stops_its_music_and_a_channel_given_a_clip_starts_it_when_it_goes_live()
    {
        using var t = new TestRuntime();
        var output = t.SilentOutput();
        var loop = AudioTestKit.Clip("Loop", 5f);
        var o = new SceneObject("Jukebox");
        // The clip is set before the object joins the scene and Play is never called, so going
        // live is what starts the music.
        o.Add(new AudioChannel(AudioChannelKind.Music) { Clip = loop });
        t.BootScene("Audio", rt => rt.Add(o));
        Assert.Same(loop, output.Record.CurrentMusic);

        t.Runtime.RemoveNow(o);

        Assert.Null(output.Record.CurrentMusic);
    }

    [Fact]
    public void A_channel_with_no_output_registered_gets_a_silent_one()
    {
        // No output is registered here on purpose, so the channel has to provide one itself.
        using var t = new TestRuntime();
        var (music, _) = Channels(t);

        music.Play(AudioTestKit.Clip("Loop", 1f));

        var output = t.Runtime.GetService<AudioOutput>();
        Assert.NotNull(output);
        Assert.False(output.HasDevice);
        Assert.True(music.IsPlaying);
    }
}
