using Broadside.Platform.Runtime;

namespace Broadside.Platform.Hosting;

/// <summary>
/// Drives a runtime with a fixed frame time (1/60 s unless told otherwise) as fast as the machine allows,
/// with no window. Tests, benchmarks and <c>--headless</c> runs use it.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>A host stepping <paramref name="runtime"/> by <paramref name="frameSeconds"/> a frame.</summary>
    public HeadlessHost(GameRuntime runtime, float frameSeconds = 1f / 60f)
    {
        if (!(frameSeconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), "a frame must last longer than 0 s");
        }

        Runtime = runtime;
        FrameSeconds = frameSeconds;
    }

    /// <summary>The runtime driven.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>Unscaled seconds of each frame.</summary>
    public float FrameSeconds { get; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.Step(FrameSeconds);

    /// <summary>Runs that many frames, stopping early if the runtime shuts down.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames && !Runtime.IsShutDown; i++)
        {
            Runtime.Step(FrameSeconds);
        }
    }

    /// <summary>Steps frames until <paramref name="seconds"/> more of unscaled time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling((seconds / FrameSeconds) - 1e-6);
        StepFrames(frames);
    }

    /// <summary>
    /// Runs until something asks to quit (a quit signal too, when the process listens: <see cref="QuitSignals"/>)
    /// or <paramref name="quitAfterSeconds"/> of unscaled time have passed, then shuts the runtime down (running
    /// every quit callback). Returns the frames run. The first frame's start-up time is logged at INFO.
    /// </summary>
    public long Run(double? quitAfterSeconds = null)
    {
        long frames = 0;
        var steps = Runtime.GetService<IFrameTimeSource>();
        while (!Runtime.QuitRequested)
        {
            Runtime.Step(steps?.NextFrameSeconds(FrameSeconds) ?? FrameSeconds);
            if (++frames == 1)
            {
                StartupClock.LogFirstFrame(Runtime.Log, "the headless host");
            }

            if (quitAfterSeconds is { } limit && Runtime.Clock.UnscaledTime >= limit - 1e-9)
            {
                Runtime.RequestQuit();
            }
        }

        Runtime.Shutdown();
        return frames;
    }
}
