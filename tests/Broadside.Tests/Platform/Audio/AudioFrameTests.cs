/*
 * Holds a scene with looping music and a repeated one-shot effect to zero allocation per frame. A
 * warm-up makes the same calls first, so one-time growth falls outside the measured steps.
 */
using Broadside.Platform.Audio;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Audio;

public sealed class AudioFrameTests
{
    [Fact]
    public void Steady_frames_with_music_and_repeated_effects_allocate_nothing()
    {
        using var t = new TestRuntime();
        t.SilentOutput();
        var o = new SceneObject("Speaker");
        var music = o.Add(new AudioChannel(AudioChannelKind.Music));
        var effects = o.Add(new AudioChannel(AudioChannelKind.Effects));
        t.BootScene("Audio", rt => rt.Add(o));
        var shot = AudioTestKit.Clip("Shot", 0.2f);
        music.Play(AudioTestKit.Clip("Loop", 3f));
        // A shot on every warm-up step is denser than the one in five measured below.
        for (var i = 0; i < 120; i++)
        {
            effects.PlayOneShot(shot);
            t.Host.Step();
        }

        var frame = 0;
        Allocations.AssertSteadyFramesAllocateNothing(
            () =>
            {
                // Frames 0, 5, 10 and so on start a shot; the rest only step.
                if (frame++ % 5 == 0)
                {
                    effects.PlayOneShot(shot);
                }

                t.Host.Step();
            },
            600);
    }
}
