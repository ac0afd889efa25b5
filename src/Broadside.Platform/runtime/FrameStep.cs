namespace Broadside.Platform.Runtime;

/// <summary>One step of a frame; <see cref="FrameOrder.Steps"/> gives their order.</summary>
public enum FrameStep
{
    /// <summary>The <see cref="FrameStage.Input"/> systems.</summary>
    Input,

    /// <summary>The <see cref="FrameStage.Physics"/> systems, once per frame before the fixed steps.</summary>
    Physics,

    /// <summary>The fixed steps: behaviours' fixed-step hooks, then the fixed-step systems, as often as the clock asks.</summary>
    FixedSteps,

    /// <summary>The <see cref="FrameStage.Contacts"/> systems, which deliver contacts and trigger entries.</summary>
    Contacts,

    /// <summary>The start hook of behaviours that have not had their first frame yet.</summary>
    Starts,

    /// <summary>The per-frame hook of behaviours whose type has one.</summary>
    Frames,

    /// <summary>Delayed and repeating calls that fell due.</summary>
    Calls,

    /// <summary>Timed sequences whose wait is over.</summary>
    Sequences,

    /// <summary>Removals asked for with a delay that fell due.</summary>
    TimedRemovals,

    /// <summary>Tweens.</summary>
    Tweens,

    /// <summary>The <see cref="FrameStage.LateFrame"/> systems (camera follow, audio).</summary>
    LateFrame,

    /// <summary>The <see cref="FrameStage.Render"/> systems.</summary>
    Render,

    /// <summary>The end-of-frame queue: removal callbacks, queued spawns and work, then a requested scene change.</summary>
    EndOfFrameQueue,

    /// <summary>The <see cref="FrameStage.EndOfFrame"/> systems, last of all.</summary>
    EndOfFrame,
}
