/*
 * Covers which AudioClipsSource becomes the shared Instance, and how long it lives. The first test
 * places bare clip sets in small scenes to pin the registration rule; the second starts the whole
 * game headless and checks that the set created at startup is complete and survives scene changes.
 */
using Broadside.Content.Audio;
using Broadside.Core;
using Broadside.Platform.Audio;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Services;
using Broadside.Tests.Support;

namespace Broadside.Tests.Services.Audio;

public sealed class AudioClipsSourceTests
{
    [Fact]
    public void The_first_clip_set_registers_a_second_one_beside_it_stays_unregistered_and_kept_and_a_later_one_replaces_a_gone_one()
    {
        using var t = new TestRuntime();
        AudioClipsSource? first = null;
        AudioClipsSource? second = null;
        t.BootScene("A", rt =>
        {
            var a = new SceneObject("ClipsA");
            first = a.Add(new AudioClipsSource());
            rt.Add(a);
            // Added after ClipsA is already in the runtime, so this set finds Instance taken.
            var b = new SceneObject("ClipsB");
            second = b.Add(new AudioClipsSource());
            rt.Add(b);
        });

        Assert.Same(first, AudioClipsSource.Instance);
        Assert.True(second!.Owner.KeptAcrossScenes);
        // The registered set is the one that goes away with its scene, while the unregistered one
        // is kept. This difference drives the second half of the test.
        Assert.False(first!.Owner.KeptAcrossScenes);

        AudioClipsSource? third = null;
        t.Runtime.RegisterScene("B", rt =>
        {
            var c = new SceneObject("ClipsC");
            third = c.Add(new AudioClipsSource());
            rt.Add(c);
        });
        t.Runtime.LoadScene("B");
        // One frame is stepped after requesting the scene, so that the change has happened before
        // Instance is read.
        t.Host.Step();

        // The set of scene A went with its scene; the kept newcomer never registers.
        Assert.Same(third, AudioClipsSource.Instance);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void The_loading_scene_holds_one_clip_set_of_the_eleven_synthesised_clips_for_every_later_scene_and_a_headless_run_plays_silently()
    {
        using var dir = new TempDir();
        var log = new EngineLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var options = GameOptions.Parse(new[] { "--headless", "--data-dir", dir.Path }, out _)!;

        var (runtime, _) = GameApp.Create(options, log, dir.Path, GameContext.DefaultContentDir())!.Value;
        try
        {
            var set = AudioClipsSource.Instance;
            Assert.NotNull(set);
            Assert.True(AudioClipsSource.IsRegisteredIn(runtime));
            // GetFields returns public fields only. Adding or removing a public AudioClip field
            // breaks the count of 11, and renaming one without renaming its clip breaks the name
            // check below.
            var fields = typeof(AudioClipsSource).GetFields().Where(f => f.FieldType == typeof(AudioClip)).ToArray();
            Assert.Equal(11, fields.Length);
            foreach (var f in fields)
            {
                var clip = (AudioClip?)f.GetValue(set);
                Assert.NotNull(clip);
                Assert.Equal(f.Name, clip.Name);
            }

            var output = runtime.RequireService<AudioOutput>();
            Assert.False(output.HasDevice);
            // Running without a device must be a normal headless state, not a failure reported as
            // an audio warning.
            Assert.DoesNotContain(lines.Lines, l => l.Contains(" WARN audio", StringComparison.Ordinal));

            // The set rides on the kept controller: later scenes play from it, and a later visit of
            // "Loading" adds no second copy.
            var sets = new List<AudioClipsSource>();
            foreach (var scene in new[] { "MainMenu", "Loading" })
            {
                runtime.LoadScene(scene);
                runtime.Step(1f / 60f);
                runtime.Step(1f / 60f);
                Assert.Same(set, AudioClipsSource.Instance);
                // The list is not cleared here between the two passes, so the single-item check
                // also relies on FindBehaviours refilling it rather than appending.
                runtime.FindBehaviours(sets);
                Assert.Single(sets);
            }
        }
        finally
        {
            // Runs even when an assertion fails, and before the temporary folder is disposed at
            // the end of the method.
            runtime.Shutdown();
        }
    }
}
