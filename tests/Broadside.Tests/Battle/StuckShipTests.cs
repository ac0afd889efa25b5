using System.Numerics;
using Broadside.Battle;
using Broadside.Platform.Input;
using Broadside.Platform.Vessel;
using Broadside.Tests.Screens;

namespace Broadside.Tests.Battle;

/// <summary>
/// Ships held by an island in a real battle: the first level's mountain (20.8 units in radius) between a chaser
/// and the vessel, and the vessel run aground on its shore.
/// </summary>
public sealed class StuckShipTests
{
    private const float MountainRadius = 20.8f;

    [Theory]
    [InlineData(8f)]
    [InlineData(1.5f)]
    public void A_chaser_with_the_island_between_it_and_the_vessel_sails_round_it_into_its_stop_distance(float offShore)
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(4.2);
        var island = Mountain(rig);
        var vessel = rig.Battle.ObjectToChase!;
        vessel.Position = island + new Vector3(0f, 0f, -(MountainRadius + offShore));
        var ship = rig.Battle.EnemyRobot[0]!;
        var enemy = ship.Get<EnemyScript>()!;

        // The vessel in open water or run up on the near shore; the chaser on the far shore, facing the vessel across the island, inside its chase distance; the other ship is sent away.
        ship.Position = island + new Vector3(0f, 0f, MountainRadius + 9f);
        ship.Rotation = Quaternion.CreateFromAxisAngle(Broadside.Platform.Axes.Up, float.Pi);
        rig.Battle.EnemyRobot[1]!.Position = new Vector3(200f, 0f, 200f);
        rig.Battle.stoopshooting = true;
        rig.Host.StepFrames(2);
        Assert.InRange(Vector3.Distance(ship.Position, vessel.Position), enemy.AreaToStop + 1f, enemy.AreaToChase);

        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 60 && closest > enemy.AreaToStop; i++)
        {
            rig.Host.Step();
            closest = float.Min(closest, Vector3.Distance(ship.Position, vessel.Position));
        }

        Assert.True(closest <= enemy.AreaToStop, $"the chaser came no nearer than {closest} ({ship.Position}, vessel at {vessel.Position})");
    }

    [Fact]
    public void The_vessel_aground_on_a_shore_backs_off_under_full_astern()
    {
        using var rig = new BattleRig(level: 0, world: true);
        var island = Mountain(rig);
        var vessel = rig.Battle.ObjectToChase!;
        vessel.Position = island + new Vector3(0f, 0f, -45f);
        vessel.Rotation = Quaternion.Identity;
        rig.Host.StepFrames(2);
        var input = rig.Runtime.GetService<InputState>()!;
        input.InjectKey(Key.W, rig.Runtime.Clock.UnscaledTime + 30d);
        rig.Host.StepSeconds(30);
        var aground = Flat(vessel.Position);
        Assert.True(Vector2.Distance(aground, Flat(island)) < MountainRadius * 1.6f, $"the vessel never reached the shore ({aground})");

        // Astern gathers way slowly (a third of the way ahead's pull), so 6 s back it off a couple of units.
        input.InjectKey(Key.S, rig.Runtime.Clock.UnscaledTime + 6d);
        rig.Host.StepSeconds(6);
        var off = Vector2.Distance(Flat(vessel.Position), aground);
        var speed = vessel.Get<VesselController>()!.Speed;
        Assert.True(off > 1.5f && speed < -0.5f, $"full astern moved the vessel {off} off the shore in 6 s (speed {speed})");
    }

    private static Vector3 Mountain(BattleRig rig) => rig.Runtime.FindPath("Battle/Land")!.GetChild(1).Position with { Y = 0f };

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
