namespace Broadside.Platform.Time;

/// <summary>A handle on one delayed or repeating callback: platform code cancels it through this.</summary>
public readonly struct ScheduledCall
{
    private readonly CallScheduler? _scheduler;
    private readonly long _id;

    internal ScheduledCall(CallScheduler scheduler, long id)
    {
        _scheduler = scheduler;
        _id = id;
    }

    /// <summary>True while the callback is still to run (a repeating one until cancelled).</summary>
    public bool IsPending => _scheduler is not null && _scheduler.IsPending(_id);

    /// <summary>Cancels the callback; nothing happens when it already ran or was cancelled.</summary>
    public void Cancel() => _scheduler?.Cancel(_id);
}
