/*
 * Runs a real level-0 battle through BattleRig and checks what becomes of a ship that physics
 * moves. Both tests step 4.2 s first, because the enemy slots are empty until about 3 s and the
 * ships are driven from about 4 s. One pushes a ship with a blast and follows its height for half
 * a minute; the other puts a ship under the world's floor and expects the ordinary death of its
 * side. The "fell through" log line ties them together: the first demands its absence, the second
 * its presence.
 */
using System.Numerics;
using Broadside.Battle;
using Broadside.Platform.Physics;
using Broadside.Platform.Vessel;
using Broadside.Tests.Screens;

namespace Broadside.Tests.Battle;

/// <summary>Ships stay on the sea whatever pushes them; one that leaves the world anyway is lost to its side.</summary>
public sealed class AfloatTests
{
    [Fact]
    public void A_shell_bursting_beside_an_enemy_shoves_it_along_the_sea_and_it_sails_on_afloat_and_alive()
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(4.2);
        var ship = rig.Battle.EnemyRobot[0]!;
        var enemy = ship.Get<EnemyScript>()!;
        var body = ship.Get<PhysicsBody>()!;
        var before = ship.Position;

        // The heaviest load's blast, 4 units to the ship's west: the ship is shoved east.
        var pushed = Shell.Blast(PhysicsWorld.Of(rig.Runtime), before - new Vector3(4f, 0f, 0f), 8f, 7f);
        // A count of one means the blast moved the near ship and reached neither the vessel nor
        // the other enemy.
        Assert.Equal(1, pushed);
        rig.Host.StepSeconds(0.5);
        var shoved = ship.Position;

        var lowest = float.MaxValue;
        // 300 steps of 0.1 s watch the ship for 30 s. Keeping the minimum catches a dip that has
        // recovered by the end.
        for (var i = 0; i < 30 * 10; i++)
        {
            rig.Host.StepSeconds(0.1);
            lowest = float.Min(lowest, ship.Position.Y);
        }

        Assert.True(lowest > -0.5f, $"the ship went down to {lowest}");
        Assert.True(body.IsKinematic && !body.IsReleased, "the blast let go of the ship's body");
        Assert.True(shoved.X - before.X > 0.5f, $"the blast moved the ship from {before} only to {shoved}");
        Assert.True(enemy.EnemyAlive);
        Assert.DoesNotContain(rig.Lines.Messages, m => m.Contains("fell through", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("enemy")]
    [InlineData("vessel")]
    public void A_ship_that_leaves_the_world_all_the_same_is_destroyed_the_usual_way(string which)
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(4.2);
        var vessel = rig.Battle.ObjectToChase!;
        var enemy = rig.Battle.EnemyRobot[0]!;
        var ship = which == "vessel" ? vessel : enemy;

        // Loose on the simulation (as a pushed hull would be) and dropped under the world's floor.
        ship.Get<PhysicsBody>()!.IsKinematic = false;
        // Only Y changes, so the ship stays over the same spot, 10 units under the floor depth.
        ship.Position = ship.Position with { Y = PhysicsWorld.Of(rig.Runtime).FloorDepth - 10f };
        rig.Host.StepFrames(3);

        Assert.Contains(rig.Lines.Messages, m => m.Contains("fell through the world", StringComparison.Ordinal));
        if (which == "vessel")
        {
            Assert.Equal(1, vessel.Get<PlayerManager>()!.Deaths);
            // The failure panel comes about 3 s after the death, so 3.2 s is just past it.
            rig.Host.StepSeconds(3.2);
            Assert.True(rig.Screens.LevelFailedPannel!.Shown);
        }
        else
        {
            var script = enemy.Get<EnemyScript>()!;
            Assert.False(script.EnemyAlive);
            Assert.Equal(1, script.Deaths);
            // The fall counts as one kill for the player, although three frames ran with the ship
            // lost.
            Assert.Equal(1, rig.Battle.countEnemy);
        }
    }
}
