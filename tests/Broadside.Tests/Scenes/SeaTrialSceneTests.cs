/*
 * Sails the sea trial scene in a game rig, stepping simulated seconds and reading positions and
 * speeds back from the runtime. Input comes from a script file or from a key injected into the
 * input state, and the ship's handling from a record put in the preference store. The tests cover
 * straight driving, handling taken from the record, the patrolling agents and running aground.
 * Each test builds its own rig on its own temporary directory, so no state passes between them.
 */
using System.Numerics;
using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;
using Broadside.Platform.Storage;
using Broadside.Platform.Vessel;
using Broadside.Scenes.SeaTrial;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

public sealed class SeaTrialSceneTests
{
    [Fact]
    public void A_script_holding_W_for_8_seconds_drives_the_vessel_ahead_headless()
    {
        using var dir = new TempDir();
        File.WriteAllLines(dir.File("drive.txt"), new[] { "wait 1", "key W 8" });
        using var rig = new GameRig(dir, "--scene", "SeaTrial", "--script", dir.File("drive.txt"));
        // The script holds W from about 1 s to 9 s, so the start is read while the vessel still
        // waits, and the 8.7 s that follow span the whole hold.
        rig.Seconds(0.5);
        var vessel = rig.Runtime.FindByTag("Player")!.Get<VesselController>()!;
        var start = vessel.Owner.Position;

        rig.Seconds(8.7);
        var top = vessel.Handling.TopSpeed;
        Assert.True(vessel.DrivenSpeed > top * 0.95f, $"driven at {vessel.DrivenSpeed:0.0} m/s of {top:0.0}");

        // Six seconds up to top speed, two more at it; north up the buoyed channel.
        var run = vessel.Owner.Position - start;
        // An even rise over 6 s covers 3 times the top speed in metres and 2 s at full speed adds
        // 2 more, so about 5 times is expected, with half a second's run of slack either way.
        Assert.InRange(run.Z, top * 4.5f, top * 5.5f);
        Assert.InRange(float.Abs(run.X), 0f, 2f);

        // Let go, it coasts: slower, still under way.
        rig.Seconds(3);
        Assert.InRange(vessel.DrivenSpeed, top * 0.5f, top * 0.95f);
    }

    [Theory]
    [InlineData(0, 40, 30)]
    [InlineData(0, 70, 55)]
    [InlineData(3, 90, 80)]
    public void The_driven_ship_takes_top_speed_and_braking_from_the_saved_record(int ship, int speedValue, int brakeValue)
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", "SeaTrial", "--ship", ship.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // What the garage saved (an upgrade bought): the store reads it when the trial starts.
        var saved = rig.Game.InitialRecord.Clone();
        saved.ShipUgradeSystem![ship].shipSpeed = speedValue;
        saved.ShipUgradeSystem[ship].shipBreak = brakeValue;
        // This must come before the first step, because the trial takes its handling from the
        // store as it starts. For the row 0, 70, 55 the expected top speed is 70 times the metres
        // per second of one speed point.
        rig.Runtime.RequireService<PreferenceStore>().SetString(PersistentDataManager.Key, GameDataJson.Serialize(saved));
        rig.Seconds(0.1);

        var handling = rig.Runtime.FindByTag("Player")!.Get<VesselController>()!.Handling;
        Assert.Equal(speedValue * HandlingSettings.MetresPerSecondPerSpeedPoint, handling.TopSpeed, 0.001f);
        Assert.Equal(brakeValue * HandlingSettings.DecelerationPerBrakePoint, handling.BrakeDeceleration, 0.001f);
    }

    [Fact]
    public void Agents_patrol_round_the_islands_and_close_on_the_vessel_without_touching_land_or_sticking()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", "SeaTrial");
        rig.Seconds(0.5);
        var player = rig.Runtime.FindByTag("Player")!;
        var navigation = NavigationWorld.For(rig.Runtime);
        var grid = navigation.Grid!;
        var physics = PhysicsWorld.Of(rig.Runtime);
        // Proves that a ray straight down does meet an island's mesh, here about 10 m from the
        // mountain's centre. Without it, the land checks in the loop could pass merely because
        // rays find nothing.
        Assert.True(physics.RayCast(new Vector3(-222f, 200f, 366f), -Axes.Up, out var peak, 300f) && peak.Collider is MeshCollider, $"the ray down finds {(peak.Collider is null ? "nothing" : peak.Collider.GetType().Name + " on " + peak.Object.Path + " at " + peak.Point)}");
        var agents = new List<SeaTrialPatrol>();
        rig.Runtime.FindBehaviours(agents);
        Assert.Equal(SeaTrialScene.Patrols.Length, agents.Count);

        var closest = float.MaxValue;
        // Counts agent-seconds of chasing: two agents chasing through the same second add 2.
        var chased = 0;
        for (var second = 0; second < 150; second++)
        {
            rig.Seconds(1);
            foreach (var agent in agents)
            {
                var at = agent.Owner.Position;
                Assert.True(grid.ClearanceAt(at) > 0f, $"{agent.Owner.Name} off the open water at ({at.X:0}, {at.Z:0}) after {second} s");

                // Straight down either beam, clear of its own hull: no island above the keel.
                var abeam = Vector3.Normalize(Vector3.Cross(Axes.Up, agent.Owner.Forward)) * 6f;
                foreach (var side in new[] { abeam, -abeam })
                {
                    var over = at + side + new Vector3(0f, 200f, 0f);
                    // Only a mesh hit higher than 1 m below the waterline counts as land. A hit on
                    // another kind of collider, or on a deeper mesh, passes.
                    var land = physics.RayCast(over, -Axes.Up, out var hit, 300f) && hit.Collider is MeshCollider && hit.Point.Y > -1f;
                    Assert.False(land, $"{agent.Owner.Name} has land under its beam at ({hit.Point.X:0}, {hit.Point.Y:0.0}, {hit.Point.Z:0}) after {second} s");
                }
                // Measured on X and Z alone, so a difference in height does not add to the
                // distance.
                closest = float.Min(closest, Vector2.Distance(new(at.X, at.Z), new(player.Position.X, player.Position.Z)));
                chased += agent.Chasing ? 1 : 0;
            }
        }

        Assert.True(chased > 0, "no agent gave chase");
        Assert.True(closest < 80f, $"the nearest an agent came was {closest:0} m");
        Assert.DoesNotContain(rig.Lines.Messages, m => m.Contains("stuck", StringComparison.Ordinal) || m.Contains("fell through", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Lines.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_vessel_driven_at_the_mountain_runs_aground_at_its_shore_instead_of_climbing_it()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", "SeaTrial");
        rig.Seconds(0.5);
        var vessel = rig.Runtime.FindByTag("Player")!;

        // The mountain (80 m across its foot) 40 m beyond the bow; full ahead for 40 s.
        var mountain = new Vector3(-230f, 0f, 360f);
        // Starts 120 m from the mountain's centre on its -Z side, with the bow towards it. Since
        // the nearest approach must end between 70 and 100 m, the vessel has to cover at least 20
        // m and still stop at the shore.
        vessel.Position = mountain + new Vector3(0f, 0f, -120f);
        vessel.Rotation = Quaternion.Identity;
        rig.Seconds(0.1);
        // The key is held until an absolute time on the unscaled clock, 40 s ahead, which matches
        // the 400 steps of 0.1 s below.
        rig.Runtime.RequireService<InputState>().InjectKey(Key.W, rig.Runtime.Clock.UnscaledTime + 40d);
        var highest = 0f;
        var nearest = float.MaxValue;
        for (var i = 0; i < 400; i++)
        {
            rig.Seconds(0.1);
            highest = float.Max(highest, vessel.Position.Y);
            // Height is dropped from the vessel's position, as the mountain's point lies at 0, so
            // a rising hull cannot change the distance.
            nearest = float.Min(nearest, Vector3.Distance(vessel.Position with { Y = 0f }, mountain));
        }

        Assert.True(highest < 0.8f, $"the hull rose to {highest:0.0} m");
        Assert.InRange(nearest, 70f, 100f);
    }
}
