/*
 * Builds only the gallery's sound section in a bare test runtime with a silent output, and reads
 * from the output's record what was started, how often and whether anything was cut short. The
 * shared clip set supplies both the expected names and the one clip that serves as music.
 */
using Broadside.Content.Audio;
using Broadside.Core;
using Broadside.Platform.Audio;
using Broadside.Scenes.Gallery;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes.Gallery;

public sealed class GallerySoundsTests
{
    [Fact]
    public void The_sound_section_loops_the_music_and_plays_every_other_clip_in_turn_naming_each_in_the_log()
    {
        using var dir = new TempDir();
        using var t = new TestRuntime();
        var output = t.SilentOutput();
        // The context gets a clone as its working record, so changes to it leave the initial
        // record as loaded.
        var initial = InitialRecord.Load(Path.Combine(GameContext.DefaultContentDir(), InitialRecord.FileName), t.Log);
        var game = new GameContext(initial.Clone(), initial, GameContext.DefaultContentDir(), dir.Path, new GameOptions());
        var clips = GameClips.Shared(t.Log, dir.Path);

        t.BootScene("Gallery", rt => GallerySounds.Build(rt, game));
        // Long enough for all ten effects one after another (about 17 s with the gaps), and a few more.
        t.Host.StepSeconds(25);

        Assert.Same(clips.GamePlayClip, output.Record.CurrentMusic);
        // A single start over 25 s shows that the music runs on while the effects play, without
        // being started again.
        Assert.Equal(1, output.Record.MusicStarts);
        foreach (var clip in clips.All)
        {
            if (!ReferenceEquals(clip, clips.GamePlayClip))
            {
                Assert.True(output.Record.EffectsStartedOf(clip.Name) >= 1, $"{clip.Name} never played");
                Assert.Contains("gallery sounds: playing " + clip.Name, t.Lines.Messages);
            }
        }

        // The music clip must not turn up among the effects, and no effect may be cut off by the
        // next one.
        Assert.Equal(0, output.Record.EffectsStartedOf(clips.GamePlayClip.Name));
        Assert.Equal(0, output.Record.EffectsCut);
        var player = t.Runtime.FindBehaviour<GallerySoundsPlayer>()!;
        Assert.StartsWith("sound ", player.Status, StringComparison.Ordinal);
    }
}
