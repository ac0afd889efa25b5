/*
 * Checks delayed calls, timed sequences, tweens and easing curves against the game clock and real
 * time. Boot makes a scene with one Timed behaviour, which logs what fired and at what game time;
 * a test schedules work on it, steps the host by real seconds and reads the log. Time moves only
 * through those steps, in whole frames, so checks are made a little before or after a due time.
 * The clock's scale must be set before stepping, as it decides how much game time a real second
 * brings.
 */
using Broadside.Platform.Runtime;
using Broadside.Platform.Time;
using Broadside.Platform.Tween;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Runtime;

public sealed class TimingTests
{
    private sealed class Timed : Behaviour
    {
        /// <summary>
        /// The time is the scaled game clock, so entries show when something was due in the game,
        /// not how long the host ran.
        /// </summary>
        public readonly List<(string What, double At)> Fired = new();

        /// <summary>
        /// Scheduled by name, and the lookup accepts only methods without parameters.
        /// </summary>
        public void Ping() => Fired.Add((nameof(Ping), Clock.Time));

        public void Pong() => Fired.Add((nameof(Pong), Clock.Time));

        /// <summary>
        /// Waits on the game clock first and on real time second, so one sequence shows both kinds
        /// under the same scale.
        /// </summary>
        public IEnumerator<Wait> Steps()
        {
            Fired.Add(("seq0", Clock.Time));
            yield return Wait.Seconds(2);
            Fired.Add(("seq2", Clock.Time));
            yield return Wait.RealSeconds(1);
            Fired.Add(("seq3", Clock.Time));
        }
    }

    private static Timed Boot(TestRuntime t)
    {
        Timed? timed = null;
        t.BootScene("A", rt => timed = rt.Add(new SceneObject("Timer")).Add(new Timed()));
        return timed!;
    }

    /// <summary>
    /// Two game seconds take 2 / scale real seconds: 2 at scale 1, and 20000 at 0.0001.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.0)]
    [InlineData(0.0001f, 20000.0)]
    public void Delayed_calls_and_sequences_run_on_scaled_time(float scale, double realSecondsForTwoGameSeconds)
    {
        using var t = new TestRuntime();
        var timed = Boot(t);
        t.Runtime.Clock.Scale = scale;
        timed.CallLater(nameof(Timed.Ping), 2f);
        timed.StartSequence(timed.Steps());
        Assert.Equal("seq0", timed.Fired.Single().What); // steps before the first wait run at once

        // Stops at 1.98 game seconds, when only the entry logged at the start may be there. The
        // next step goes on to 2.02, just past the due time.
        t.Host.StepSeconds(realSecondsForTwoGameSeconds * 0.99);
        Assert.Single(timed.Fired);

        t.Host.StepSeconds(realSecondsForTwoGameSeconds * 0.02);
        Assert.Contains(timed.Fired, f => f.What == "Ping");
        Assert.Contains(timed.Fired, f => f.What == "seq2");
        // Skips "seq0", logged at time zero. At the small scale the real-time second may also have
        // passed by now, but it adds only 0.0001 game seconds, so its entry stays in range.
        Assert.All(timed.Fired.Skip(1), f => Assert.InRange(f.At, 2.0, 2.1));

        t.Host.StepSeconds(1.02); // the real-time wait does not care about the scale
        Assert.Contains(timed.Fired, f => f.What == "seq3");
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_never_end_but_real_time_ones_do()
    {
        using var t = new TestRuntime();
        var timed = Boot(t);
        t.Runtime.Clock.Scale = 0f;
        timed.CallLater(nameof(Timed.Ping), 0.1f);
        timed.CallLaterRealTime(nameof(Timed.Pong), 0.1f);
        // A whole minute of real time adds nothing to a clock at scale zero, so even a wait of 0.1
        // s stays pending.
        t.Host.StepSeconds(60);
        Assert.Equal(new[] { "Pong" }, timed.Fired.Select(f => f.What));
    }

    [Fact]
    public void Repeating_calls_keep_their_cadence_and_cancelling_by_name_removes_every_pending_one()
    {
        using var t = new TestRuntime();
        var timed = Boot(t);
        timed.CallRepeating(nameof(Timed.Ping), 1f, 0.5f);
        // A single call under the same name as the repeating one, so that the cancellation has two
        // different entries to clear.
        timed.CallLater(nameof(Timed.Ping), 10f);
        timed.CallLater(nameof(Timed.Pong), 3f);
        t.Host.StepSeconds(2.01);
        Assert.Equal(3, timed.Fired.Count(f => f.What == "Ping")); // 1.0, 1.5, 2.0

        timed.CancelCalls(nameof(Timed.Ping));
        Assert.False(timed.IsCallPending(nameof(Timed.Ping)));
        // Runs to about 22 s, past the cancelled call due at 10 s and past Pong at 3 s, which the
        // cancellation must leave alone.
        t.Host.StepSeconds(20);
        Assert.Equal(3, timed.Fired.Count(f => f.What == "Ping"));
        Assert.Equal(1, timed.Fired.Count(f => f.What == "Pong"));
    }

    [Fact]
    public void An_unknown_method_name_is_logged_and_nothing_is_scheduled()
    {
        using var t = new TestRuntime();
        var timed = Boot(t);
        Assert.False(timed.CallLater("NoSuchMethod", 1f));
        Assert.True(t.Logged("no parameterless method named 'NoSuchMethod'"));
        // The failed call must leave no entry behind, besides returning false.
        Assert.Equal(0, t.Runtime.PendingCallCount);
    }

    [Fact]
    public void Calls_and_sequences_of_a_removed_behaviour_never_fire()
    {
        using var t = new TestRuntime();
        var timed = Boot(t);
        timed.CallLater(nameof(Timed.Ping), 1f);
        timed.StartSequence(timed.Steps());
        t.Runtime.Remove(timed.Owner);
        t.Host.StepSeconds(5);
        // "seq0" was logged inside StartSequence, before the removal; everything that had to wait
        // is dropped.
        Assert.Equal(new[] { "seq0" }, timed.Fired.Select(f => f.What));
    }

    [Theory]
    [InlineData(LoopMode.Yoyo, 1.0f, 1.7f)]    // after one round: at the target
    [InlineData(LoopMode.Yoyo, 2.0f, 1.0f)]    // after two: back at the start
    [InlineData(LoopMode.Restart, 1.5f, 1.35f)] // halfway through the second round (linear)
    public void Looping_tweens_play_for_ever_in_yoyo_or_restart_mode(LoopMode mode, float seconds, float expected)
    {
        using var t = new TestRuntime();
        var timed = Boot(t);
        var logo = timed.Owner;
        // A count of -1 loops without end, so the tween still plays after its rounds. The scale
        // goes from 1 to 1.7, so half of a round is 1 + 0.5 * 0.7 = 1.35.
        var tween = t.Runtime.Tweens.Scale(logo, 1.7f, 1f).Eased(Ease.Linear).Looping(-1, mode);
        t.Host.StepSeconds(seconds);
        Assert.Equal(expected, logo.LocalScale.X, 2);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void A_tween_waits_out_its_delay_starts_from_the_current_value_and_runs_completion_steps_once()
    {
        using var t = new TestRuntime();
        var timed = Boot(t);
        var value = 0.25f;
        var done = 0;
        var tween = t.Runtime.Tweens.Value<float>(timed.Owner, () => value, v => value = v, 1f, 2f)
            .After(1f).OnDone(() => done++);
        value = 0.5f; // read when the tween begins, not when it is made
        t.Host.StepSeconds(0.9);
        Assert.Equal(0.5f, value);
        // At 2.1 s the tween is 1.1 s into its two, after a delay of one. It ends at 3 s, before
        // the check at 3.1 s.
        t.Host.StepSeconds(1.2);
        Assert.InRange(value, 0.5f, 1f);
        t.Host.StepSeconds(1);
        Assert.Equal(1f, value);
        Assert.Equal(1, done);
        Assert.False(tween.IsPlaying);

        var stopped = t.Runtime.Tweens.Value<float>(timed.Owner, () => value, v => value = v, 0f, 1f).OnDone(() => done++);
        // Stopped before its first step, so it neither moves the value nor runs its completion
        // step, and the count stays at 1.
        stopped.Stop();
        t.Host.StepSeconds(2);
        Assert.Equal(1f, value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_replayed_tween_plays_again_from_the_value_it_finds_as_a_new_one_would_stepped_once_a_frame()
    {
        using var t = new TestRuntime();
        var timed = Boot(t);
        var value = 0f;
        var bob = t.Runtime.Tweens.Value<float>(timed.Owner, () => value, v => value = v, -5f, 1.5f).Eased(Ease.Linear).Looping(-1, LoopMode.Restart);
        t.Host.StepSeconds(1);

        // Stopped (a ship retired to its pool) and replayed in the same frame, then replayed while it plays.
        foreach (var stopFirst in new[] { true, false })
        {
            if (stopFirst)
            {
                bob.Stop();
            }

            // From 10 to -5 in 1.5 s, half the time gives 2.5. A replay that kept its old start of
            // 0 would give -2.5.
            value = 10f;
            Assert.Same(bob, t.Runtime.Tweens.Replay(bob));
            t.Host.StepSeconds(0.75);
            Assert.Equal(2.5f, value, 1);
            Assert.True(bob.IsPlaying);
        }

        bob.Stop();
        t.Host.StepSeconds(1);
        t.Runtime.Tweens.Replay(bob);
        // Set after the replay call and still taken as the start, so the value is read when the
        // tween next runs, not inside Replay.
        value = 4f;
        t.Host.StepSeconds(0.75);
        Assert.Equal(-0.5f, value, 1); // gone from the runner, taken up again: halfway from 4 to -5
    }

    /// <summary>
    /// InBack dips below zero before it rises, so a result outside 0 to 1 is right. OutQuad at one
    /// half is 1 - 0.5 * 0.5 = 0.75, and the bounce curves must meet their end points exactly.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InBack, 0.5f, -0.0877f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.InBounce, 0f, 0f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.7656f)]
    public void Easings_map_progress_as_their_curves_say(Ease ease, float progress, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, progress), 3);
}
