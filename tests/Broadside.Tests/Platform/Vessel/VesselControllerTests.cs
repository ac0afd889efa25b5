/*
 * Checks by sea trial that better speed and brake values give a higher top speed and a shorter
 * stop. Launch puts a ship on the water and lets it settle, Trial drives it and measures both
 * figures, and the theory compares two trials with each other and with the values computed from
 * HandlingSettings.
 */
using System.Numerics;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;
using Broadside.Platform.Vessel;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Vessel;

public sealed class VesselControllerTests
{
    private static VesselController Launch(TestRuntime t, HandlingSettings handling)
    {
        VesselController? vessel = null;
        t.BootScene("Trial", rt =>
        {
            rt.Add(SeaSurface.Create());
            var ship = rt.Add(new SceneObject("Ship", "Player"));
            vessel = VesselKit.Fit(ship, null, new VesselFitting { Length = 40f, Beam = 7f, Draft = 2f }, handling, muzzle: null);
            vessel.AcceptsPlayerInput = false;
        });

        // Let it settle on the water first.
        t.Host.StepSeconds(3);
        return vessel!;
    }

    public static TheoryData<int, int, int, int> UpgradeSteps => new()
    {
        // base speed and brake values, upgraded values (the first ship's first and second steps)
        { 40, 30, 55, 42 },
        { 40, 30, 70, 55 },
    };

    [Theory]
    [MemberData(nameof(UpgradeSteps))]
    public void An_upgrade_raises_top_speed_and_shortens_the_stop_by_the_record_values(int speed, int brake, int upSpeed, int upBrake)
    {
        var before = Trial(speed, brake);
        var after = Trial(upSpeed, upBrake);

        Assert.Equal(speed * HandlingSettings.MetresPerSecondPerSpeedPoint, before.Top, 0.02f * before.Top);
        Assert.Equal(upSpeed * HandlingSettings.MetresPerSecondPerSpeedPoint, after.Top, 0.02f * after.Top);
        Assert.True(after.Top > before.Top);

        // From the same speed, the better brake stops in the shorter distance, as v²/2a says.
        Assert.Equal(Stop(before.Top, brake), before.StopFromBase, 0.12f * Stop(before.Top, brake));
        // The upgraded ship is also braked from the base speed, so its expected stop uses
        // before.Top, not after.Top. A brake value going from 30 to 42 should cut the distance to
        // 30/42, about 71 percent.
        Assert.Equal(Stop(before.Top, upBrake), after.StopFromBase, 0.12f * Stop(before.Top, upBrake));
        Assert.True(after.StopFromBase < before.StopFromBase * 0.95f);

        static float Stop(float v, int brakeValue) => v * v / (2f * brakeValue * HandlingSettings.DecelerationPerBrakePoint);
    }

    /// <summary>
    /// Runs one ship in a runtime of its own, so nothing carries over between trials, and returns
    /// its top speed and its stopping distance from the base speed.
    /// </summary>
    private static (float Top, float StopFromBase) Trial(int speedValue, int brakeValue)
    {
        using var t = new TestRuntime();
        var vessel = Launch(t, HandlingSettings.FromRecordValues(speedValue, brakeValue, 40f));
        var start = vessel.Owner.Position;

        vessel.Throttle = 1f;
        // Long enough to reach top speed, which is then taken as the average over the next two
        // seconds.
        t.Host.StepSeconds(25);
        var moved = Vector3.Distance(start, vessel.Owner.Position);
        Assert.True(moved > 100f, $"moved only {moved:0.0} m");
        var mark = vessel.Owner.Position;
        t.Host.StepSeconds(2);
        var top = Vector3.Distance(mark, vessel.Owner.Position) / 2f;

        // Down to the first ship's base top speed by coasting, then a full brake; measure until it stops.
        var baseTop = 40 * HandlingSettings.MetresPerSecondPerSpeedPoint;
        vessel.Throttle = 0f;
        while (vessel.DrivenSpeed > baseTop)
        {
            t.Host.Step();
        }

        vessel.Throttle = -1f;
        var from = vessel.Owner.Position;
        var frames = 0;
        // The frame limit ends the loop if the ship does not come to rest.
        while (vessel.DrivenSpeed > 0f && frames++ < 3600)
        {
            t.Host.Step();
        }

        var stop = Vector3.Distance(from, vessel.Owner.Position);
        return (top, stop);
    }
}
