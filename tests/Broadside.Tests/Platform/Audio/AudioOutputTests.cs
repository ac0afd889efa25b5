/*
 * Checks that the audio output goes on working without a usable device. Each test builds an output
 * over a missing, throwing or failing backend, and two of them register it with the runtime before
 * booting a scene whose channels play through it. They then compare the backend name, the count of
 * warnings or errors in the captured log, and the record of started effects, which must not depend
 * on sound being heard.
 */
using Broadside.Platform.Audio;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Audio;

public sealed class AudioOutputTests
{
    /// <summary>A device whose every call fails, as a broken driver would.</summary>
    private sealed class BrokenBackend : AudioBackend
    {
        /// <summary>
        /// The clip playback members and Update all throw, while the name, the device flag and
        /// Dispose still work, so the output can identify and release this backend after a failure.
        /// </summary>
        public BrokenBackend()
            : base(null)
        {
        }

        public bool Disposed { get; private set; }

        public override string Name => "broken";

        public override bool HasDevice => true;

        public override int PlayingEffects => throw new InvalidOperationException("driver gone");

        public override bool IsLoopPlaying(int owner) => throw new InvalidOperationException("driver gone");

        public override float LoopPosition(int owner) => throw new InvalidOperationException("driver gone");

        public override void StopOnce(int owner) => throw new InvalidOperationException("driver gone");

        public override void Update(float deltaSeconds) => throw new InvalidOperationException("driver gone");

        public override void Dispose() => Disposed = true;

        protected override void OnStartLoop(int owner, AudioClip clip) => throw new InvalidOperationException("driver gone");

        protected override void OnStopLoop(int owner) => throw new InvalidOperationException("driver gone");

        protected override bool OnPlayOnce(int owner, AudioClip clip) => throw new InvalidOperationException("driver gone");

        protected override void OnPausedChanged(bool paused) => throw new InvalidOperationException("driver gone");
    }

    /// <summary>
    /// The spaces around the word match it as a separate level field, so a message that merely
    /// contains those letters inside a longer word is not counted.
    /// </summary>
    private static int Warnings(MemoryLogSink sink) => sink.Lines.Count(l => l.Contains(" WARN ", StringComparison.Ordinal));

    [Fact]
    public void Without_a_device_the_output_plays_silently_after_exactly_one_warning()
    {
        using var t = new TestRuntime();

        // The opener reports failure by returning null and explains it through the out argument,
        // which must reappear in brackets in the warning checked below.
        var output = AudioOutput.OpenDevice(t.Log, static (out string? problem) =>
        {
            problem = "the playback device did not initialise";
            return null;
        });
        output.Register(t.Runtime);
        var o = new SceneObject("Speaker");
        var music = o.Add(new AudioChannel(AudioChannelKind.Music));
        var effects = o.Add(new AudioChannel(AudioChannelKind.Effects));
        t.BootScene("Audio", rt => rt.Add(o));
        music.Play(AudioTestKit.Clip("Loop", 2f));
        effects.PlayOneShot(AudioTestKit.Clip("Shot", 0.2f));
        // One second outlasts the 0.2 s shot but not the 2 s loop, so the checks below see a
        // finished effect and music still in its first pass.
        t.Host.StepSeconds(1);

        Assert.False(output.HasDevice);
        Assert.Equal("silent", output.BackendName);
        Assert.Equal(1, Warnings(t.Lines));
        Assert.Contains(t.Lines.Messages, m => m.StartsWith("audio: no audio device (the playback device did not initialise)", StringComparison.Ordinal));
        Assert.Equal(1, output.Record.EffectsStarted);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void An_opener_that_throws_counts_as_no_device()
    {
        using var t = new TestRuntime();

        // The lambda may leave the out argument unassigned because it never returns normally, so
        // the output has no reason text from the opener and must cope with the exception alone.
        var output = AudioOutput.OpenDevice(t.Log, static (out string? problem) => throw new DllNotFoundException("libraylib.so"));

        Assert.False(output.HasDevice);
        Assert.Equal(1, Warnings(t.Lines));
    }

    [Fact]
    public void A_failing_device_is_replaced_by_silence_with_one_error_and_the_record_carries_on()
    {
        using var t = new TestRuntime();
        var broken = new BrokenBackend();
        var output = new AudioOutput(t.Log, broken);
        output.Register(t.Runtime);
        var o = new SceneObject("Speaker");
        var music = o.Add(new AudioChannel(AudioChannelKind.Music));
        var effects = o.Add(new AudioChannel(AudioChannelKind.Effects));
        t.BootScene("Audio", rt => rt.Add(o));

        effects.PlayOneShot(AudioTestKit.Clip("Shot", 0.2f));
        music.Play(AudioTestKit.Clip("Loop", 2f));
        t.Host.StepSeconds(0.5);

        Assert.Equal("silent", output.BackendName);
        Assert.True(broken.Disposed);
        // Update throws on every call, so a broken backend kept in use would fail again on later
        // steps; a single error line shows that it was dropped after the first failure.
        Assert.Single(t.Lines.Lines, l => l.Contains(" ERROR audio: the broken backend failed", StringComparison.Ordinal));
        // The one shot played counts once, neither lost nor doubled by the change to silence.
        Assert.Equal(1, output.Record.EffectsStarted);
        Assert.True(music.IsPlaying);
    }
}
