using Broadside.Platform.Audio;

namespace Broadside.Tests.Support;

/// <summary>Clips and outputs for audio tests; no test opens the audio device.</summary>
public static class AudioTestKit
{
    /// <summary>A clip of <paramref name="seconds"/> of a quiet tone.</summary>
    public static AudioClip Clip(string name, float seconds)
    {
        var samples = new float[(int)(seconds * AudioClip.SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.25f * float.Sin(2f * float.Pi * 440f * i / AudioClip.SampleRate);
        }

        return new AudioClip(name, samples);
    }

    /// <summary>Registers a silent output with the test runtime and returns it.</summary>
    public static AudioOutput SilentOutput(this TestRuntime t)
    {
        var output = AudioOutput.Silent(t.Log);
        output.Register(t.Runtime);
        return output;
    }
}
