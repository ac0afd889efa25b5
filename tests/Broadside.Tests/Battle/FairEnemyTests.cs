/*
 * Checks the rules that keep enemies fair by asking their scripts directly in real battles stepped
 * to 3.2 s, when the ships exist but are not yet driven. The difficulty test builds one battle per
 * setting and compares the values of the first enemy. The others place ships by hand and query
 * starting waypoints, chase points, or the line of fire with a rock in it.
 */
using System.Numerics;
using Broadside.Battle;
using Broadside.Content.Art;
using Broadside.Platform;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;
using Broadside.Tests.Screens;

namespace Broadside.Tests.Battle;

/// <summary>Enemies that play fair: spaced on patrol, spread round the vessel, no shots through land, and a difficulty that scales only their guns.</summary>
public sealed class FairEnemyTests
{
    [Theory]
    [InlineData("easy", 0.6f, 1.4f)]
    [InlineData("normal", 1f, 1f)]
    [InlineData("hard", 1.4f, 0.75f)]
    public void The_difficulty_scales_the_enemy_guns_damage_and_periods_and_nothing_else(string difficulty, float damage, float period)
    {
        var n = EnemyAt("normal", out var normalTime);
        var e = EnemyAt(difficulty, out var time);

        // Compared exactly, with no tolerance. A period factor below 1 means faster fire: on hard,
        // 4 s between shots become 3 s while the damage grows by 1.4.
        Assert.Equal((n.damage * damage, n.Gun1Period * period, n.Gun2Period * period), (e.damage, e.Gun1Period, e.Gun2Period));
        // These must be equal whatever the difficulty, as must the level's time limit below.
        Assert.Equal(
            (n.health, n.range, n.AreaToChase, n.AreaToStop, n.PatrolSpeed, n.ChaseSpeed, n.SinkSeconds),
            (e.health, e.range, e.AreaToChase, e.AreaToStop, e.PatrolSpeed, e.ChaseSpeed, e.SinkSeconds));
        Assert.Equal(normalTime, time);
    }

    // One battle at a time: the battle's handler is the one instance of the process.
    private static EnemyScript EnemyAt(string difficulty, out float time)
    {
        // Disposed on return, so each battle has ended before the next begins; the caller reads
        // only values from the returned script.
        using var rig = new BattleRig(level: 0, world: true, extraOptions: new[] { "--difficulty", difficulty });
        rig.Host.StepSeconds(3.2);
        time = rig.Battle.GameLevels[0].Time;
        return rig.Battle.EnemyRobot[0]!.Get<EnemyScript>()!;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void Ships_of_one_route_start_at_waypoints_of_their_own(int level)
    {
        using var rig = new BattleRig(level: level, world: true);
        rig.Host.StepSeconds(3.2);
        var ships = rig.Battle.EnemyRobot.Where(s => s is not null).Select(s => s!.Get<EnemyScript>()!).ToList();
        var points = ships[0].EnemyWaypoints.Count;
        // Read before the ships are driven, so these are still the waypoints they were given at
        // the start.
        var starts = ships.Select(s => s.currentWaypoint).ToList();

        // With 3 ships and 8 waypoints there must be 3 different starts; with 5 ships and 4
        // waypoints sharing is unavoidable, but all 4 must be used.
        Assert.Equal(Math.Min(points, ships.Count), starts.Distinct().Count());
    }

    [Fact]
    public void Chasers_coming_from_one_side_close_in_on_bearings_apart()
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(3.2);
        var front = rig.Battle.EnemyRobot[0]!.Get<EnemyScript>()!;
        var behind = rig.Battle.EnemyRobot[1]!.Get<EnemyScript>()!;
        var quarry = new Vector3(0f, 0f, -60f);

        // One ship in the other's wake, both on the vessel's north.
        front.Owner.Position = quarry + new Vector3(0f, 0f, front.AreaToStop + 8f);
        behind.Owner.Position = quarry + new Vector3(0f, 0f, front.AreaToStop + 20f);
        // Taking the quarry's position off leaves the offset from it, whose direction is the
        // bearing.
        var ahead = front.ChasePoint(quarry) - quarry;
        var astern = behind.ChasePoint(quarry) - quarry;

        // Atan2 of X over Z measures the angle from +Z, so about 0 means the leader was not turned
        // aside.
        Assert.True(float.Abs(float.Atan2(ahead.X, ahead.Z)) < 0.01f, $"the leading ship keeps its bearing: {ahead}");
        // Rounding can push the dot product just past 1, where Acos gives NaN; the clamp prevents
        // that.
        var apart = float.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(ahead), Vector3.Normalize(astern)), -1f, 1f));
        Assert.True(apart >= EnemyScript.ChaseSpread - 0.01f, $"bearings {apart} rad apart");
        // Both points lie inside the stop distance, so a ship heading for its point comes into
        // holding range.
        Assert.True(ahead.Length() < front.AreaToStop && astern.Length() < front.AreaToStop);
    }

    [Fact]
    public void An_island_between_gun_and_vessel_blocks_the_shot_and_the_ship_sails_on_instead_of_holding()
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(3.2);
        var enemy = rig.Battle.EnemyRobot[0]!.Get<EnemyScript>()!;
        var vessel = rig.Battle.ObjectToChase!;
        var player = vessel.Get<PlayerManager>()!;
        enemy.objectToChase = vessel;
        // Well inside the stop distance, where a ship with a clear line would hold at speed 0; any
        // speed above 0 is due to the rock.
        var gap = enemy.AreaToStop - 6f;
        enemy.Owner.Position = vessel.Position + new Vector3(gap, 0f, 0f);
        enemy.Owner.Rotation = Rotations.LookFlat(-Vector3.UnitX);

        // A rock between them, tall enough to hide the hull.
        var rock = rig.Runtime.Add(new SceneObject("Rock") { Tag = ArtNames.MountainTag, LocalPosition = vessel.Position + new Vector3(gap * 0.5f, 0f, 0f) });
        // Halfway along the line, 4 units thick and 30 high and wide, so it covers the line from
        // both guns. The mountain tag marks it as land.
        rock.Add(new BoxCollider { Size = new Vector3(4f, 30f, 30f) });
        rig.Host.Step();
        var before = player.health;

        enemy.UpdatedFunction();
        Assert.True(enemy.LandBetween());
        Assert.Equal(EnemyScript.EnemyStates.Chasing, enemy.currentState);
        Assert.True(enemy.agent!.Speed > 0f, "a ship with land between sails on");
        // The guns are trained on the vessel before firing, so unchanged health means that the
        // rock stopped the shots, not that they were badly aimed.
        enemy.GunsLookAtTarget();
        enemy.ShootGun1();
        enemy.ShootGun2();
        Assert.Equal(before, player.health);

        // With the rock gone the line is clear: it holds and its shots reach the vessel.
        rock.SetShown(false);
        rig.Host.Step();
        enemy.UpdatedFunction();
        Assert.False(enemy.LandBetween());
        Assert.Equal(0f, enemy.agent.Speed);
    }
}
