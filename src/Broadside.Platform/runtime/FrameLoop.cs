namespace Broadside.Platform.Runtime;

/// <summary>
/// Runs one frame: advances the clock, then every step of <see cref="FrameOrder.Steps"/> in order. The fixed steps
/// run on the scaled clock through an accumulator, at most <see cref="FrameOrder.MaxFixedStepsPerFrame"/> a frame.
/// </summary>
internal sealed class FrameLoop
{
    private readonly GameRuntime _runtime;
    private double _fixedAccumulator;

    public FrameLoop(GameRuntime runtime) => _runtime = runtime;

    public void Step(float unscaledDelta)
    {
        var timings = _runtime.Timings;
        var start = timings.Now();
        _runtime.Clock.Advance(unscaledDelta);
        var steps = FrameOrder.Steps;
        var from = start;
        for (var i = 0; i < steps.Length; i++)
        {
            Run(steps[i]);
            var to = timings.Now();
            timings.RecordStep(steps[i], from, to);
            from = to;
        }

        timings.RecordFrame(start, from);

        // The frame's lines reach the log's file and the console now: one write for the frame, not one per line.
        _runtime.Log.Flush();
    }

    private void Run(FrameStep step)
    {
        var rt = _runtime;
        switch (step)
        {
            case FrameStep.Input:
                rt.Systems.Run(FrameStage.Input);
                break;
            case FrameStep.Physics:
                rt.Systems.Run(FrameStage.Physics);
                break;
            case FrameStep.FixedSteps:
                RunFixedSteps();
                break;
            case FrameStep.Contacts:
                rt.Systems.Run(FrameStage.Contacts);
                break;
            case FrameStep.Starts:
                rt.Lifecycle.RunStarts();
                break;
            case FrameStep.Frames:
                rt.Lifecycle.RunFrames();
                break;
            case FrameStep.Calls:
                rt.Calls.Run();
                break;
            case FrameStep.Sequences:
                rt.Sequences.Run();
                break;
            case FrameStep.TimedRemovals:
                rt.EndOfFrame.RunTimedRemovals();
                break;
            case FrameStep.Tweens:
                rt.Tweens.Run();
                break;
            case FrameStep.LateFrame:
                rt.Systems.Run(FrameStage.LateFrame);
                break;
            case FrameStep.Render when !rt.SkipsRender:
                rt.Systems.Run(FrameStage.Render);
                break;
            case FrameStep.EndOfFrameQueue:
                rt.EndOfFrame.Drain();
                break;
            case FrameStep.EndOfFrame:
                rt.Systems.Run(FrameStage.EndOfFrame);
                break;
        }
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += _runtime.Clock.Delta;
        var steps = 0;
        while (_fixedAccumulator >= FrameOrder.FixedStepSeconds)
        {
            if (steps == FrameOrder.MaxFixedStepsPerFrame)
            {
                // Drop what the cap left over, keeping the phase within one step.
                _fixedAccumulator %= FrameOrder.FixedStepSeconds;
                break;
            }

            _fixedAccumulator -= FrameOrder.FixedStepSeconds;
            steps++;
            _runtime.Lifecycle.RunFixedHooks(FrameOrder.FixedStepSeconds);
            _runtime.Systems.RunFixed(FrameOrder.FixedStepSeconds);
        }
    }
}
