/*
 * Drives a CallScheduler by hand on a bare GameClock, with no runtime round it. Five callbacks are
 * scheduled, and the local Advance moves the clock in steps of 0.1 s and calls Run after each,
 * since callbacks fire only from Run. The counters then show what fired as time is scaled, the
 * owner is removed and handles are cancelled.
 */
using Broadside.Platform.Log;
using Broadside.Platform.Time;

namespace Broadside.Tests.Platform.Time;

public sealed class CallSchedulerTests
{
    private sealed class Owner : IRemovable
    {
        public bool IsRemoved { get; set; }
    }

    [Fact]
    public void Callbacks_on_a_bare_clock_fire_when_due_repeat_until_cancelled_and_end_with_their_owner()
    {
        var clock = new GameClock();
        var log = new EngineLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var calls = new CallScheduler(clock, log);
        var once = 0;
        var repeated = 0;
        var owned = 0;
        var real = 0;
        var owner = new Owner();
        var onceHandle = calls.Schedule(() => once++, 1.0, 0, unscaled: false);
        var repeating = calls.Schedule(() => repeated++, 0.5, 0.5, unscaled: false);
        calls.Schedule(() => owned++, 0.5, 0.5, unscaled: false, owner);
        calls.Schedule(() => real++, 0.5, 0, unscaled: true);
        // Falls due before the others, so their counts also show that a throwing callback does not
        // stop the scheduler.
        calls.Schedule(() => throw new InvalidOperationException("retry fault"), 0.1, 0, unscaled: false);

        void Advance(double seconds)
        {
            for (var i = 0; i < Math.Round(seconds * 10); i++)
            {
                clock.Advance(0.1f);
                calls.Run();
            }
        }

        // At 0.9 the repeating calls have fired once, at 0.5, and are next due at 1.0, as is the
        // single one.
        Advance(0.9);
        Assert.Equal((0, 1, 1), (once, repeated, owned));
        Assert.True(onceHandle.IsPending);
        Assert.Contains(lines.Messages, m => m.Contains("failed: InvalidOperationException: retry fault", StringComparison.Ordinal));

        owner.IsRemoved = true;
        clock.Scale = 0.5f; // scaled waits take twice as long; the real-time one does not care
        // Half speed turns 0.1 s into 0.05, so the clock stands at 0.95 and reaches 1.0 only with
        // the next step.
        Advance(0.1);
        Assert.Equal((0, 1), (once, repeated));
        Advance(0.1);
        Assert.Equal((1, 2, 1), (once, repeated, owned));
        Assert.False(onceHandle.IsPending);

        repeating.Cancel();
        onceHandle.Cancel(); // already ran: nothing happens
        Advance(5);
        Assert.Equal((1, 2, 1, 1), (once, repeated, owned, real));
        Assert.False(repeating.IsPending);
        // The call of the removed owner must have left the list too, though nobody cancelled it.
        Assert.Equal(0, calls.Count);
    }
}
