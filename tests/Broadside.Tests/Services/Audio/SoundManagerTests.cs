/*
 * Exercises SoundManager's switches and playback against a silent output whose Record counts what
 * was started, cut or is current. Start supplies the manager and that output; tests then call the
 * manager, step the host where time matters, and compare the counts. Two levels of switch are
 * covered: the master switch, read from stored preferences at the start, and the separate music
 * and effects switches. Preferences must therefore be filled before Start is called.
 */
using Broadside.Platform.Audio;
using Broadside.Platform.Storage;
using Broadside.Services;
using Broadside.Tests.Support;

namespace Broadside.Tests.Services.Audio;

public sealed class SoundManagerTests
{
    /// <summary>
    /// The music clips are long enough to be still under way after the few seconds the tests step,
    /// and the click outlasts a single frame, which the overlap test needs.
    /// </summary>
    private readonly AudioClip _loop = AudioTestKit.Clip("Loop", 10f);
    private readonly AudioClip _other = AudioTestKit.Clip("Other", 10f);
    private readonly AudioClip _click = AudioTestKit.Clip("Click", 0.3f);

    /// <summary>
    /// Boots an empty scene, so the Instance call is what creates the manager. The output is put in
    /// place first, so it is there when the manager comes into being.
    /// </summary>
    private static (SoundManager Manager, AudioOutput Output) Start(TestRuntime t)
    {
        var output = t.SilentOutput();
        t.BootScene("A", _ => { });
        return (SoundManager.Instance(t.Runtime)!, output);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("False", false)]
    [InlineData("false", false)]
    [InlineData("FALSE", false)]
    [InlineData("garbage", true)]
    public void The_master_switch_starts_from_the_stored_text_matched_without_regard_to_case(string? stored, bool expected)
    {
        // A null row leaves the key unset, which must count as on. Text that is neither true nor
        // false also counts as on, but is reported.
        using var t = new TestRuntime();
        if (stored is not null)
        {
            t.Prefs.SetString(SoundManager.SettingsKey, stored);
        }

        var (sound, output) = Start(t);
        sound.PlayBackgroundMusic(_loop);
        sound.PlayEffect(_click);

        Assert.Equal(expected, sound.EnableSounds);
        Assert.Equal(expected ? 1 : 0, output.Record.MusicStarts);
        Assert.Equal(expected ? 1 : 0, output.Record.EffectsStarted);
        // Only the garbage row expects a warning; the other rows expect zero, so a missing key or
        // unusual casing must stay quiet.
        Assert.Equal(stored == "garbage" ? 1 : 0, t.Lines.Lines.Count(l => l.Contains(" WARN SoundManager: 'sounds_settings_key' holds 'garbage'", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_the_master_switch_off_nothing_plays_yet_the_channel_switches_still_take_effect()
    {
        using var t = new TestRuntime();
        var (sound, output) = Start(t);
        sound.PlayBackgroundMusic(_loop);

        sound.Pause();
        sound.PlayEffect(_click);
        // This request is dropped, not queued: after Resume the current music is still the first
        // loop.
        sound.PlayBackgroundMusic(_other);
        sound.MusicEnabled = false;
        // Turning the music switch back on under a closed master switch must not start the loop,
        // which is why MusicStarts stays at 1 below.
        sound.MusicEnabled = true;
        sound.EffectsEnabled = false;

        Assert.False(sound.EnableSounds);
        Assert.Null(output.Record.CurrentMusic);
        Assert.Equal(0, output.Record.EffectsStarted);
        Assert.Equal(1, output.Record.MusicStarts);
        Assert.False(sound.EffectsEnabled);

        // Back on, the channel whose own switch was turned off stays silent.
        sound.Resume();
        sound.PlayEffect(_click);
        Assert.Equal(0, output.Record.EffectsStarted);
        Assert.Same(_loop, output.Record.CurrentMusic);
    }

    [Fact]
    public void Music_switched_off_is_silent_while_effects_play_and_switched_on_restarts_the_loop_from_its_beginning()
    {
        using var t = new TestRuntime();
        var (sound, output) = Start(t);
        sound.PlayBackgroundMusic(_loop);
        // Moves the loop well past its start, so that position 0 after the switch comes back on
        // proves a restart and not a continuation.
        t.Host.StepSeconds(3);

        sound.MusicEnabled = false;
        sound.PlayEffect(_click);
        Assert.Null(output.Record.CurrentMusic);
        Assert.Equal(1, output.Record.EffectsStarted);

        sound.MusicEnabled = true;
        Assert.Same(_loop, output.Record.CurrentMusic);
        Assert.Equal(0f, sound.MusicChannel!.Position);
        // One start from the first request and one from switching the music back on.
        Assert.Equal(2, output.Record.MusicStarts);
    }

    [Fact]
    public void Effects_switched_off_silence_clicks_while_the_music_goes_on_and_can_still_be_changed()
    {
        using var t = new TestRuntime();
        var (sound, output) = Start(t);
        sound.PlayBackgroundMusic(_loop);

        sound.EffectsEnabled = false;
        sound.PlayEffect(_click);
        sound.PlayBackgroundMusic(_other);

        Assert.Equal(0, output.Record.EffectsStarted);
        Assert.Same(_other, output.Record.CurrentMusic);
    }

    [Fact]
    public void Two_quick_effects_overlap_and_neither_cuts_the_other()
    {
        using var t = new TestRuntime();
        var (sound, output) = Start(t);

        sound.PlayEffect(_click);
        // One frame passes between the clicks, so the second starts while the first is still
        // sounding.
        t.Host.Step();
        sound.PlayEffect(_click);

        Assert.Equal(2, output.Record.EffectsStartedOf("Click"));
        Assert.Equal(2, output.PlayingEffects);
        Assert.Equal(0, output.Record.EffectsCut);
    }

    [Fact]
    public void Play_without_a_default_clip_warns_and_leaves_the_current_music_playing()
    {
        using var t = new TestRuntime();
        var (sound, output) = Start(t);
        sound.PlayBackgroundMusic(_loop);
        t.Host.StepSeconds(1);

        sound.Play();

        Assert.Single(t.Lines.Lines, l => l.EndsWith(" WARN Default Audio Clip is required for SoundManager ", StringComparison.Ordinal));
        Assert.Same(_loop, output.Record.CurrentMusic);
        Assert.Equal(1, output.Record.MusicStarts);
        // After one second the position is near 1; a restart by Play would have put it back near
        // 0. The margin of 0.1 allows for frame rounding.
        Assert.True(sound.MusicChannel!.Position > 0.9f);
    }

    [Fact]
    public void Play_with_a_default_clip_makes_it_the_music()
    {
        using var t = new TestRuntime();
        var (sound, output) = Start(t);
        sound.DefaultBGClip = _other;

        sound.Play();

        Assert.Same(_other, output.Record.CurrentMusic);
    }

    [Fact]
    public void An_empty_clip_field_plays_nothing_and_reports_nothing()
    {
        using var t = new TestRuntime();
        var (sound, output) = Start(t);
        // Counted after Start, because creating the manager logs lines of its own.
        var before = t.Lines.Messages.Count;

        sound.PlayEffect(null);
        sound.PlayBackgroundMusic(null);

        Assert.Equal(0, output.Record.EffectsStarted);
        Assert.Equal(0, output.Record.MusicStarts);
        Assert.Equal(before, t.Lines.Messages.Count);
    }

    [Theory]
    [InlineData(false, "False")]
    [InlineData(true, "True")]
    public void PersistSetting_stores_the_master_switch_as_text_on_disk(bool on, string expected)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // Declared after the folder, so it is disposed first and the folder is deleted only once
        // the runtime is done with it.
        using var t = new TestRuntime(path);
        var (sound, _) = Start(t);

        sound.EnableSounds = on;
        // Setting the property alone must not reach the disk. The file may not exist yet, so its
        // existence is tested before a store is opened on it.
        Assert.False(File.Exists(path) && new PreferenceStore(t.Log, path).HasKey(SoundManager.SettingsKey));
        sound.PersistSetting();

        // A fresh store reads the file itself, which proves the value was written and not just
        // held in the running store's memory.
        Assert.Equal(expected, new PreferenceStore(t.Log, path).GetString(SoundManager.SettingsKey));
    }
}
