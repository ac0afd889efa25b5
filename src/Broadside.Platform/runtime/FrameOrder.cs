namespace Broadside.Platform.Runtime;

/// <summary>
/// The order of one frame and the timing of its fixed steps, in one place: the frame loop runs
/// <see cref="Steps"/> from first to last.
/// </summary>
public static class FrameOrder
{
    /// <summary>Scaled seconds of one fixed step.</summary>
    public const float FixedStepSeconds = 1f / 60f;

    /// <summary>
    /// The most fixed steps one frame runs. Scaled time beyond them is dropped, so a slow frame never makes the
    /// next one slower still.
    /// </summary>
    public const int MaxFixedStepsPerFrame = 8;

    private static readonly FrameStep[] s_steps =
    [
        FrameStep.Input,
        FrameStep.Physics,
        FrameStep.FixedSteps,
        FrameStep.Contacts,
        FrameStep.Starts,
        FrameStep.Frames,
        FrameStep.Calls,
        FrameStep.Sequences,
        FrameStep.TimedRemovals,
        FrameStep.Tweens,
        FrameStep.LateFrame,
        FrameStep.Render,
        FrameStep.EndOfFrameQueue,
        FrameStep.EndOfFrame,
    ];

    /// <summary>The steps of a frame, first to last.</summary>
    public static ReadOnlySpan<FrameStep> Steps => s_steps;
}
