/*
 * Plays real battles through BattleRig and follows enemy ships from spawning through patrol, chase
 * and gunfire to sinking, respawn and the winning kill. Timing matters throughout: ships exist
 * from about 3 s and are driven from about 4 s, so a test that steps 3.2 s gets a ship it can
 * still place by hand, while one that steps 4.2 s gets a battle under way. Tests of decisions call
 * UpdatedFunction directly on a ship set up by OneEnemy and Place, and tests of damage use
 * TakeDamage or a separate gun built by GunAt and pointed by Aim. Delays are checked from both
 * sides, once just before they end and once just after.
 */
using System.Numerics;
using Broadside.Battle;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Tests.Screens;

namespace Broadside.Tests.Battle;

/// <summary>The enemy ships of a real battle: when they come, how they choose to patrol, chase or hold, how they fire and how they die.</summary>
public sealed class EnemyShipTests
{
    [Fact]
    public void Ships_appear_3_s_after_the_start_off_their_spawn_points_and_are_driven_from_4_s()
    {
        using var rig = new BattleRig(level: 3, world: true);
        var battle = rig.Battle;
        var layout = battle.GameLevels[3];
        var started = rig.Runtime.Clock.Time;
        Assert.True(layout.WayPoint!.ShownInHierarchy);
        // Only the layout being played shows its waypoints; those of the other levels and of free
        // mode stay hidden.
        Assert.All(battle.GameLevels.Where(l => l != layout), l => Assert.False(l.WayPoint!.ShownInHierarchy));
        Assert.False(battle.freeMode.WayPoint!.ShownInHierarchy);

        // Steps single frames until any slot fills, so the spawn time is known to within a frame
        // and activeEnemy is checked on every frame before it.
        while (battle.EnemyRobot.All(s => s is null))
        {
            Assert.False(battle.activeEnemy);
            rig.Host.Step();
        }

        Assert.InRange(rig.Runtime.Clock.Time - started, 2.9, 3.02);
        Assert.Equal(layout.EnemyPos.Count, battle.EnemyRobot.Count(s => s is not null));
        for (var i = 0; i < layout.EnemyPos.Count; i++)
        {
            var ship = battle.EnemyRobot[i]!;
            Assert.Equal(EnemyScript.EnemyTag, ship.Tag);
            Assert.True(Vector3.Distance(layout.EnemyPos[i] + GamePlayHandler.SpawnOffset, ship.Position) < 0.05f, $"ship {i} at {ship.Position}");
        }

        // Ships came at about 3 s, so this reaches about 3.9 s, still short of the start of
        // driving; the next 0.15 s passes 4 s.
        rig.Host.StepSeconds(0.9);
        Assert.False(battle.activeEnemy);
        rig.Host.StepSeconds(0.15);
        Assert.True(battle.activeEnemy);
    }

    [Fact]
    public void Distance_decides_the_branch_at_the_exact_limits_and_the_guns_toggle_without_ever_passing_two_sets()
    {
        using var rig = new BattleRig(level: 0, world: true);
        var (enemy, quarry) = OneEnemy(rig);
        var agent = enemy.agent!;

        // Exactly at a limit counts as inside it.
        var branches = new (float Distance, EnemyScript.EnemyStates State, float Speed)[]
        {
            (enemy.AreaToChase + 0.01f, EnemyScript.EnemyStates.Patrolling, enemy.PatrolSpeed),
            (enemy.AreaToChase, EnemyScript.EnemyStates.Chasing, enemy.ChaseSpeed),
            (enemy.AreaToStop + 0.01f, EnemyScript.EnemyStates.Chasing, enemy.ChaseSpeed),
            (enemy.AreaToStop, EnemyScript.EnemyStates.Chasing, 0f),
        };
        foreach (var (distance, state, speed) in branches)
        {
            Place(enemy, quarry, distance);
            // Called by hand without stepping the host, so the ship cannot sail off the distance
            // just set.
            enemy.UpdatedFunction();
            Assert.True(state == enemy.currentState && speed == agent.Speed, $"at {distance}: {enemy.currentState}, speed {agent.Speed}");
        }

        // Far, chase, hold, chase, hold, far, chase, far: (sets of repeating shots, the toggle) after each.
        enemy.StopShooting();
        enemy.shootingchck = false;
        var far = enemy.AreaToChase + 5f;
        var mid = (enemy.AreaToChase + enemy.AreaToStop) / 2f;
        var near = enemy.AreaToStop - 5f;
        // The toggle lets a set be added only when the ship changes band. From false, far sets it
        // true; mid then adds set 1 and clears it; near adds set 2 and sets it. Later mid and near
        // steps flip the toggle but stay at two sets. Far drops the sets only when it finds the
        // toggle false: the sixth step finds it true and keeps both sets, the last finds it false
        // and clears them.
        var road = new (float Distance, int Sets, bool Toggle)[]
        {
            (far, 0, true), (mid, 1, false), (near, 2, true), (mid, 2, false), (near, 2, true), (far, 2, true), (mid, 2, false), (far, 0, true),
        };
        for (var i = 0; i < road.Length; i++)
        {
            Place(enemy, quarry, road[i].Distance);
            enemy.UpdatedFunction();
            Assert.True(road[i].Sets == enemy.ShotSets && road[i].Toggle == enemy.shootingchck, $"step {i}: {enemy.ShotSets} sets, toggle {enemy.shootingchck}");
        }
    }

    [Fact]
    public void A_ship_at_the_last_waypoint_heads_for_the_first()
    {
        using var rig = new BattleRig(level: 0, world: true);
        var (enemy, quarry) = OneEnemy(rig);
        // Three times the chase distance puts the ship in the patrol branch, the one that follows
        // waypoints.
        Place(enemy, quarry, enemy.AreaToChase * 3f);
        var last = enemy.EnemyWaypoints.Count - 1;
        enemy.currentWaypoint = last;
        // Exactly WaypointReached away from the last waypoint, which must already count as having
        // arrived.
        enemy.Owner.Position = enemy.EnemyWaypoints[last].Position + new Vector3(enemy.WaypointReached, 0f, 0f);
        enemy.UpdatedFunction();
        // The index wraps from the last to 0 instead of running off the list, and the agent gets
        // the new destination in the same call.
        Assert.Equal(0, enemy.currentWaypoint);
        Assert.True(Vector3.Distance(enemy.EnemyWaypoints[0].Position, enemy.agent!.Destination) < 0.01f);
    }

    [Fact]
    public void Twenty_shots_sink_a_ship_once_the_eleventh_shows_its_hull_and_the_wreck_leaves_7_s_later()
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(3.2);
        var ship = rig.Battle.EnemyRobot[0]!;
        var enemy = ship.Get<EnemyScript>()!;
        var hull = ship.GetChild(0);
        // Hidden beforehand, so that the hull turning visible can only be the work of a hit.
        hull.SetShown(false);
        var gun = GunAt(rig, ship);

        var healthAfter = new List<float>();
        // Two shots more than are needed to sink the ship show what hits on a wreck do. Shot n is
        // stored at index n - 1, so healthAfter[19] belongs to the twentieth.
        for (var shot = 1; shot <= 22; shot++)
        {
            // Aimed anew for each shot, because a frame runs between shots and the ship may have
            // moved.
            Aim(gun, ship);
            gun.Shoot();
            // Damage lands within Shoot itself, so health can be read before the next frame.
            healthAfter.Add(enemy.health);
            if (shot == 10)
            {
                Assert.False(hull.Shown);
            }

            if (shot == 11)
            {
                Assert.True(hull.Shown);
            }

            rig.Host.Step();
        }

        // The 21st shot still lands on a wreck at exactly 0; the 22nd finds it below 0 and does nothing.
        Assert.Equal(0f, healthAfter[19]);
        Assert.Equal(-10f, healthAfter[20]);
        Assert.Equal(-10f, healthAfter[21]);
        // The extra hit at 0 took health to -10, yet the death and the kill are each counted once.
        Assert.Equal(1, enemy.Deaths);
        Assert.Equal(1, rig.Battle.countEnemy);
        // A live ship's body is kinematic; the wreck's is handed to the simulation.
        Assert.False(ship.Get<PhysicsBody>()!.IsKinematic);

        // The wreck burns: fire, smoke, the broken hull and the aft fire under the hull come out.
        Assert.All(Enumerable.Range(1, 4), i => Assert.True(hull.GetChild(i).Shown, hull.GetChild(i).Name));
        Assert.False(enemy.helthbar!.Owner.Shown);

        // A few frames have already passed since the sinking, so this ends shortly after 6.5 s
        // with the wreck still shown; 0.6 s more takes it past 7 s.
        rig.Host.StepSeconds(6.5);
        Assert.True(ship.Shown);
        rig.Host.StepSeconds(0.6);
        Assert.False(ship.Shown);
        Assert.Equal(SceneObject.Untagged, ship.Tag);
        // In a level the hidden wreck keeps its slot, where free mode would put a fresh ship.
        Assert.Same(ship, rig.Battle.EnemyRobot[0]);
    }

    [Fact]
    public void Free_mode_builds_a_fresh_ship_7_s_after_a_sinking_and_lets_the_old_one_go()
    {
        using var rig = new BattleRig(freeMode: true, world: true);
        rig.Host.StepSeconds(4.2);
        var old = rig.Battle.EnemyRobot[0]!;
        // Far more than any hull here holds, so one call sinks the ship.
        old.Get<EnemyScript>()!.TakeDamage(10_000f);
        Assert.Equal(1, rig.Battle.countEnemy);

        rig.Host.StepSeconds(6.9);
        // At 6.9 s the wreck still owns the slot; 0.2 s later the replacement does.
        Assert.Same(old, rig.Battle.EnemyRobot[0]);
        rig.Host.StepSeconds(0.2);
        var fresh = rig.Battle.EnemyRobot[0]!;
        Assert.NotSame(old, fresh);
        Assert.True(old.IsRemoved);
        Assert.Equal(EnemyScript.EnemyTag, fresh.Tag);
        // The fresh ship is at most a fraction of a second old, so half a unit covers what it may
        // have sailed.
        Assert.True(Vector3.Distance(rig.Battle.freeMode.EnemyPos[0] + GamePlayHandler.SpawnOffset, fresh.Position) < 0.5f);
        // Filling the slot again leaves the kill count as it was.
        Assert.Equal(1, rig.Battle.countEnemy);
    }

    [Fact]
    public void A_free_mode_respawn_revives_a_sunk_ship_as_a_new_one_with_nothing_of_the_wreck_kept()
    {
        using var rig = new BattleRig(freeMode: true, world: true);
        rig.Host.StepSeconds(4.2);
        var wreck = rig.Battle.EnemyRobot[0]!;
        // Taken while the ship is alive, to compare with the material after its revival.
        var liveLook = wreck.GetChild(0).Get<Renderer>()!.SharedMaterial;
        var script = wreck.Get<EnemyScript>()!;
        script.TakeDamage(10_000f);
        // Just past the 7 s respawn delay, so slot 0 has a new ship and the wreck is free for
        // reuse.
        rig.Host.StepSeconds(7.2);
        Assert.NotSame(wreck, rig.Battle.EnemyRobot[0]);

        // The next sinking's slot takes the first wreck's instance back.
        rig.Battle.EnemyRobot[1]!.Get<EnemyScript>()!.TakeDamage(10_000f);
        rig.Host.StepSeconds(7.2);
        var revived = rig.Battle.EnemyRobot[1]!;
        Assert.Same(wreck, revived);
        // Gives the revived ship a second of normal running, so that leftovers of the wreck's
        // state would have time to show.
        rig.Host.StepSeconds(1.0);

        var enemy = revived.Get<EnemyScript>()!;
        var body = revived.Get<PhysicsBody>()!;
        var hull = revived.GetChild(0);
        // The very same script object died before, so every value checked below must have been
        // reset rather than freshly built.
        Assert.Same(script, enemy);
        Assert.True(enemy is { EnemyAlive: true, Deaths: 0, Enabled: true }, $"alive {enemy.EnemyAlive}, deaths {enemy.Deaths}");
        Assert.Equal(enemy.totalhealth, enemy.health);
        Assert.Equal(enemy.totalhealth, enemy.helthbar!.Value);
        Assert.True(enemy.helthbar.Owner.ShownInHierarchy);
        Assert.Equal(EnemyScript.EnemyTag, revived.Tag);
        Assert.Equal("EnemyShip1", revived.Name);
        Assert.True(body is { IsKinematic: true, IsReleased: false });
        Assert.False(revived.Get<Buoyancy>()!.IsSunk);
        Assert.True(enemy.agent is { Enabled: true, Speed: > 0f }, "the revived ship sails");
        Assert.Same(liveLook, hull.Get<Renderer>()!.SharedMaterial);
        // Children 1 to 4 are the fire, smoke, broken hull and aft fire that a sinking shows; the
        // ChildCount test allows a hull with fewer.
        for (var i = 1; i <= 4 && i < hull.ChildCount; i++)
        {
            Assert.False(hull.GetChild(i).Shown, $"wreck effect {hull.GetChild(i).Name} still shown");
        }

        // The ship has been back for about 1.2 s and is under way, hence the wide 10 units.
        Assert.True(Vector3.Distance(rig.Battle.freeMode.EnemyPos[1] + GamePlayHandler.SpawnOffset, revived.Position) < 10f, $"at {revived.Position}");
        // Both sinkings stay counted; the revival does not take the first one back.
        Assert.Equal(2, rig.Battle.countEnemy);

        // And it sinks again like any ship.
        enemy.TakeDamage(10_000f);
        Assert.True(enemy is { EnemyAlive: false, Deaths: 1 });
        Assert.Equal(3, rig.Battle.countEnemy);
    }

    [Fact]
    public void A_level_is_won_by_the_kill_that_reaches_its_target_and_not_by_one_fewer()
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(4.2);
        var ships = rig.Battle.EnemyRobot.Where(s => s is not null).ToList();
        var target = rig.Battle.GameLevels[0].NumberOfEnemy;
        // Level 0 brings exactly as many ships as it asks kills, so the last ship is the deciding
        // one.
        Assert.Equal(target, ships.Count);

        // One short of the target: the battle goes on.
        foreach (var ship in ships.Take(target - 1))
        {
            ship!.Get<EnemyScript>()!.TakeDamage(10_000f);
        }

        // Longer than the 3 s between a winning kill and its panel, so a win started too early
        // would already be visible.
        rig.Host.StepSeconds(3.1);
        Assert.Equal(target - 1, rig.Battle.countEnemy);
        Assert.False(rig.Screens.LevelCompletePannel!.Shown);
        Assert.True(rig.Battle.activeEnemy);
        Assert.Equal(0, rig.Game.Record.LevelCompleted);

        ships[^1]!.Get<EnemyScript>()!.TakeDamage(10_000f);
        // The panel is due 3 s after the last kill: hidden at 2.9 s, shown at 3.1 s.
        rig.Host.StepSeconds(2.9);
        Assert.False(rig.Screens.LevelCompletePannel.Shown);
        rig.Host.StepSeconds(0.2);
        Assert.True(rig.Screens.LevelCompletePannel.Shown);
        Assert.Equal(1, rig.Game.Record.LevelCompleted);
    }

    [Fact]
    public void A_ship_holding_on_the_vessel_fires_gun_1_every_4_s_and_gun_2_every_6_s_on_the_game_clock()
    {
        using var rig = new BattleRig(level: 0, world: true);
        // The ship exists but is not yet driven, so it can be placed before its first decision.
        rig.Host.StepSeconds(3.2);
        var vessel = rig.Battle.ObjectToChase!;
        var player = vessel.Get<PlayerManager>()!;
        var ship = rig.Battle.EnemyRobot[0]!;
        var enemy = ship.Get<EnemyScript>()!;
        // The 6 units sideways add to the distance: with AreaToStop = A it is the root of (A - 1)²
        // + 36, which stays within A once A is at least 18.5.
        ship.Position = vessel.Position + new Vector3(enemy.AreaToStop - 1f, 0f, 6f);

        // Its first driven frame is in the hold band: one set of shots is scheduled there.
        while (enemy.ShotSets == 0)
        {
            rig.Host.Step();
        }

        var start = rig.Runtime.Clock.Time;
        var health = player.health;
        var hits = new List<double>();
        var paused = false;
        // Ends after the shots due at 12 s and before gun 1's next at 16 s.
        while (rig.Runtime.Clock.Time - start < 12.5)
        {
            rig.Host.Step();
            // Takes off one hit's damage per pass, so two guns landing in one frame give two
            // entries, as at 12 s.
            for (; health - player.health >= enemy.damage; health -= enemy.damage)
            {
                // Rounding to a tenth hides the few hundredths by which a shot waits for its
                // frame.
                hits.Add(Math.Round(rig.Runtime.Clock.Time - start, 1));
            }

            // A paused game holds the guns: five seconds at the paused time scale add no shot.
            if (hits.Count == 3 && !paused)
            {
                paused = true;
                rig.Runtime.Clock.Scale = Broadside.Core.GameManager.PausedTimeScale;
                rig.Host.StepSeconds(5);
                Assert.Equal(health, player.health);
                rig.Runtime.Clock.Scale = 1f;
            }
        }

        // Gun 1 at 4, 8 and 12 s, gun 2 at 6 and 12 s.
        Assert.Equal(new[] { 4.0, 6.0, 8.0, 12.0, 12.0 }, hits);
    }

    /// <summary>The first enemy ship, spawned and not yet driven, chasing a plain object instead of the vessel.</summary>
    private static (EnemyScript Enemy, SceneObject Quarry) OneEnemy(BattleRig rig)
    {
        // Between spawning at 3 s and driving from 4 s, so nothing but the test's own calls
        // decides for the ship.
        rig.Host.StepSeconds(3.2);
        var enemy = rig.Battle.EnemyRobot[0]!.Get<EnemyScript>()!;
        var quarry = rig.Runtime.Add(new SceneObject("Quarry"));
        enemy.objectToChase = quarry;
        return (enemy, quarry);
    }

    /// <summary>
    /// Puts the ship at the origin and the quarry on the X axis, so their distance is the given
    /// number without rounding from a subtraction. The tests at the exact limits depend on that.
    /// </summary>
    private static void Place(EnemyScript enemy, SceneObject quarry, float distance)
    {
        enemy.Owner.Position = Vector3.Zero;
        quarry.Position = new Vector3(distance, 0f, 0f);
    }

    /// <summary>
    /// Builds a gun that belongs to no ship. Its barrel is a child of its own, which Aim can move
    /// and turn without touching the gun object.
    /// </summary>
    private static GunShooting GunAt(BattleRig rig, SceneObject target)
    {
        var gun = rig.Runtime.Add(new SceneObject("TestGun"));
        var barrel = gun.AddChild("Barrel");
        return gun.Add(new GunShooting { barrelOut = barrel });
    }

    /// <summary>
    /// Sets the barrel 20 units from the target along -Z, looking at a point 0.4 above its origin.
    /// For a target at (5, 0, 30) the barrel stands at (5, 0.4, 10) and looks along +Z.
    /// </summary>
    private static void Aim(GunShooting gun, SceneObject target)
    {
        var aim = target.Position + new Vector3(0f, 0.4f, 0f);
        gun.barrelOut!.Position = aim + new Vector3(0f, 0f, -20f);
        gun.barrelOut.Rotation = Broadside.Platform.Rotations.Look(aim - gun.barrelOut.Position, Broadside.Platform.Axes.Up);
    }
}
