using Broadside.Battle;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Tests.Screens;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Runtime;

public sealed class FrameTimingsTests
{
    /// <summary>Costs its frame a given number of ticks of the stepped counter.</summary>
    private sealed class Work(Func<long> cost, Action<long> spend) : IFrameSystem
    {
        public void Step(GameRuntime runtime) => spend(cost());
    }

    [Fact]
    public void Each_step_and_the_frame_s_work_are_timed_and_the_p99_looks_back_over_the_last_frames_only()
    {
        using var t = new TestRuntime();
        long ticks = 0;
        t.Runtime.Timings.UseTickSource(() => ticks, 1_000_000);
        var frame = 0;
        t.Runtime.AddSystem(FrameStage.LateFrame, new Work(() => frame * 1000L, x => ticks += x));
        t.Runtime.AddSystem(FrameStage.Render, new Work(() => 250, x => ticks += x));
        t.BootScene("Empty", _ => { });

        // Frame k costs k ms of late work and a quarter of a millisecond of drawing.
        for (frame = 1; frame <= FrameTimings.HistoryFrames + 100; frame++)
        {
            t.Host.Step();
        }

        var timings = t.Runtime.Timings;
        var last = FrameTimings.HistoryFrames + 100;
        Assert.Equal(last / 1000d, timings.StepSeconds(FrameStep.LateFrame), 9);
        Assert.Equal(0.00025, timings.StepSeconds(FrameStep.Render), 9);
        Assert.Equal(0d, timings.StepSeconds(FrameStep.Physics));
        Assert.Equal((last / 1000d) + 0.00025, timings.WorkSeconds, 9);

        // The window holds frames 101 to 700: its 99th percentile is the sixth-slowest of them, its median the middle.
        Assert.Equal(0.694 + 0.00025, timings.WorkPercentile(0.99), 9);
        Assert.Equal(0.400 + 0.00025, timings.WorkPercentile(0.5), 9);
    }

    [Fact]
    public void The_battle_overlay_shows_the_work_of_a_frame_its_p99_the_draw_calls_and_each_part_not_the_frame_interval()
    {
        using var rig = new BattleRig(level: 0, world: true, extraOptions: ["--debug-overlay"]);
        // Every reading of the counter is a tenth of a millisecond later: each of the 14 steps costs 0.1 ms.
        long ticks = 0;
        rig.Runtime.Timings.UseTickSource(() => ticks += 100, 1_000_000);
        rig.Runtime.Timings.DrawCalls = 42;
        rig.Host.StepSeconds(4.5);

        var text = rig.Runtime.FindBehaviour<BattleDebugOverlay>()!.CostText!.Text;
        var agents = Broadside.Platform.Navigation.NavigationWorld.For(rig.Runtime).Agents.Count;
        Assert.Equal(
            $"work 1.40 ms, p99 1.40 ms, 42 draw calls, {agents} agents\n"
            + "input 0.10  physics 0.30  logic 0.60  late 0.10  draw 0.10  end 0.20 ms",
            text);
    }
}
