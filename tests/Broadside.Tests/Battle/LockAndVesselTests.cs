/*
 * Follows the player's side of real battles: locking targets by mouse, firing, running aground,
 * sinking, the finish gate, the scrolling sea and the layouts' water. TwoShipsAhead brings two
 * enemies into view, and Click turns a ship's position into a window point that ClickAt presses
 * and releases over two frames. Most checks then read AutoAim, PlayerManager or the screens.
 * Effects due at once are checked before any further step, and delayed ones just before and just
 * after their time.
 */
using System.Numerics;
using Broadside.Battle;
using Broadside.Platform.Input;
using Broadside.Platform.Navigation;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Tests.Screens;

namespace Broadside.Tests.Battle;

/// <summary>The player's side of a real battle: the click lock, the vessel's destruction, the finish gate and the scenery.</summary>
public sealed class LockAndVesselTests
{
    [Fact]
    public void A_click_locks_an_enemy_a_second_moves_the_lock_and_a_click_on_the_sea_clears_only_the_aim_flag()
    {
        using var rig = new BattleRig(level: 0, world: true);
        var (vessel, aim, a, b) = TwoShipsAhead(rig);
        var highlightA = a.GetChild(0).Get<ColorTween>()!;
        var highlightB = b.GetChild(0).Get<ColorTween>()!;
        // Kept from before the lock, to prove that the end of the highlight gives back this same
        // material object.
        var hullMaterial = a.GetChild(0).Get<MeshRenderer>()!.SharedMaterial;

        Click(rig, a);
        Assert.Same(a, aim.CurrentTarget);
        Assert.True(highlightA.IsPulsing);
        Assert.Equal(1, rig.Count("Target found"));

        Click(rig, b);
        Assert.Same(b, aim.CurrentTarget);
        Assert.False(highlightA.IsPulsing);
        Assert.Same(hullMaterial, a.GetChild(0).Get<MeshRenderer>()!.SharedMaterial);
        Assert.True(highlightB.IsPulsing);
        // Still 1, because the message is logged only when aiming starts, and moving the lock does
        // not end it.
        Assert.Equal(1, rig.Count("Target found"));

        // A window point with sea and no ship under it.
        ClickAt(rig, new Vector2(640f, 700f));
        Assert.False(aim.isAiming);
        Assert.Same(b, aim.CurrentTarget);
        Assert.True(highlightB.IsPulsing);

        Click(rig, a);
        // The sea click had cleared isAiming, so this lock starts the aiming anew and logs a
        // second time.
        Assert.Equal(2, rig.Count("Target found"));

        // The turret follows the lock.
        rig.Host.Step();
        var turret = aim.CurrentGun!;
        var toTarget = Vector3.Normalize(a.Position - turret.Position);
        // A dot product above 0.999 means less than about 2.6 degrees off the target.
        Assert.True(Vector3.Dot(turret.Forward, toTarget) > 0.999f);

        // The vessel's own gun, whose muzzle sits inside its hull's box, hits the locked ship and not itself.
        var enemy = a.Get<EnemyScript>()!;
        var before = enemy.health;
        vessel.Get<GunShooting>()!.Shoot();
        Assert.Equal(before - 10f, enemy.health);
        Assert.DoesNotContain(rig.Lines.Messages, m => m == vessel.Name);
    }

    [Fact]
    public void A_lock_on_a_ship_that_sinks_releases_and_its_wreck_cannot_be_locked()
    {
        using var rig = new BattleRig(level: 1, world: true);
        var (_, aim, a, b) = TwoShipsAhead(rig);
        Click(rig, a);
        Assert.Same(a, aim.CurrentTarget);

        var enemy = a.Get<EnemyScript>()!;
        // Exactly the remaining health, so the ship sinks at 0 without going below it.
        enemy.TakeDamage(enemy.health);
        rig.Host.StepFrames(2);
        Assert.Null(aim.CurrentTarget);
        Assert.False(rig.Runtime.FindPath(Broadside.Scenes.InLevelScreens.ControlsPath + "/BattleHud/LockMarker")!.Shown);
        // The wreck still carries the enemy tag, so the refused click below cannot be explained by
        // a lost tag.
        Assert.Equal(EnemyScript.EnemyTag, a.Tag);

        Click(rig, a);
        Assert.Null(aim.CurrentTarget);
        // The refusal concerns the wreck alone: a live ship can be locked right afterwards.
        Click(rig, b);
        Assert.Same(b, aim.CurrentTarget);
    }

    [Fact]
    public void A_gun_whose_muzzle_lies_inside_its_own_hull_fires_out_of_it()
    {
        using var rig = new BattleRig(level: 0, world: true);
        var shooter = rig.Runtime.Add(new SceneObject("Shooter") { Position = new Vector3(150f, 0f, 150f) });
        shooter.Add(new Broadside.Platform.Physics.BoxCollider { Size = new Vector3(3f, 2f, 8f) });
        var barrel = shooter.AddChild("Barrel");
        barrel.LocalPosition = new Vector3(0f, 0.5f, 1f);
        // The muzzle is at Z = 151 and the target's near face at 168.5, so the gap is 17.5: within
        // the reach of 100 and beyond that of 15.
        var target = rig.Runtime.Add(new SceneObject("Target") { Position = new Vector3(150f, 0.5f, 170f) });
        target.Add(new Broadside.Platform.Physics.BoxCollider { Size = new Vector3(3f, 3f, 3f) });
        rig.Host.StepFrames(2);

        // The shooter is passed along so that its own box, which encloses the muzzle, does not
        // count as the hit.
        Assert.True(Gunfire.Cast(rig.Runtime, barrel, 100f, out var hit, shooter));
        Assert.Same(target, hit.Object);
        Assert.False(Gunfire.Cast(rig.Runtime, barrel, 15f, out _, shooter), "the target lies beyond a 15-unit reach");
    }

    [Fact]
    public void A_vessel_driven_at_an_island_runs_aground_at_its_shore_instead_of_climbing_it()
    {
        using var rig = new BattleRig(level: 0, world: true);
        var vessel = rig.Battle.ObjectToChase!;

        // The first level's mountain (its second island, 20.8 units in radius), 45 units ahead of the bow.
        var island = rig.Runtime.FindPath("Battle/Land")!.GetChild(1).Position with { Y = 0f };
        vessel.Position = island + new Vector3(0f, 0f, -45f);
        // Without rotation the bow points along +Z, straight at the island.
        vessel.Rotation = Quaternion.Identity;
        rig.Host.StepFrames(2);
        var input = rig.Runtime.GetService<InputState>()!;
        // The second argument is the time of release, so W stays down for 40 s, as long as the
        // loop runs at 60 frames a second.
        input.InjectKey(Key.W, rig.Runtime.Clock.UnscaledTime + 40d);
        var highest = 0f;
        var nearest = float.MaxValue;
        for (var i = 0; i < 40 * 60; i++)
        {
            rig.Host.Step();
            highest = float.Max(highest, vessel.Position.Y);
            // Height is left out, so a hull lifted by the shore does not seem farther away.
            nearest = float.Min(nearest, Vector3.Distance(new Vector3(vessel.Position.X, 0f, vessel.Position.Z), island));
        }

        Assert.True(highest < 0.8f, $"the hull rose to {highest}");
        // The limits are about 18.7 and 33.3 units from the centre. The vessel starts at 45, so
        // the upper one proves that it really sailed in.
        Assert.True(nearest > 20.8f * 0.9f, $"the hull came within {nearest} of the island's centre");
        Assert.True(nearest < 20.8f * 1.6f, $"the hull never reached the island ({nearest})");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(5, 2)]
    public void An_enemy_holding_at_its_stop_distance_hits_the_vessel(int level, int slot)
    {
        // Level 5 brings the heavier design as every third ship (slot 2): its muzzles stand higher.
        using var rig = new BattleRig(level: level, world: true);
        rig.Host.StepSeconds(3.2);
        var vessel = rig.Battle.ObjectToChase!;
        var ship = rig.Battle.EnemyRobot[slot]!;
        var enemy = ship.Get<EnemyScript>()!;
        // Placed before the ship is driven, a little to one side, so the guns have to turn to find
        // the vessel.
        ship.Position = vessel.Position + new Vector3(enemy.AreaToStop - 1f, 0f, 6f);
        rig.Host.StepFrames(2);
        enemy.GunsLookAtTarget();
        var player = vessel.Get<PlayerManager>()!;
        enemy.ShootGun1();
        enemy.ShootGun2();
        // Each gun is fired once, so the loss is exactly two hits; a single miss would fail the
        // test.
        Assert.Equal(player.totalhealth - (2f * enemy.damage), player.health);
    }

    [Fact]
    public void A_sunk_vessel_hides_its_controls_at_once_fails_the_level_3_s_later_and_draws_no_more_fire()
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(4.2);
        var vessel = rig.Battle.ObjectToChase!;
        var player = vessel.Get<PlayerManager>()!;
        Assert.True(rig.Screens.PlayerControlPanel!.Shown);

        player.TakeDamage(player.health);
        // Checked without a step in between: the controls go within the call that sinks the
        // vessel.
        Assert.False(rig.Screens.PlayerControlPanel.Shown);
        Assert.Equal(SceneObject.Untagged, vessel.Tag);
        Assert.True(rig.Battle.stoopshooting);

        // An enemy gun trained on the wreck does nothing now.
        var enemy = rig.Battle.EnemyRobot[0]!.Get<EnemyScript>()!;
        var barrel = enemy.Gun1barrelOut!;
        // Set 15 units away and aimed straight at the wreck, so a shot that still counted would
        // take health below 0.
        barrel.Position = vessel.Position + new Vector3(0f, 0.5f, -15f);
        barrel.Rotation = Broadside.Platform.Rotations.Look(vessel.Position - barrel.Position, Broadside.Platform.Axes.Up);
        enemy.ShootGun1();
        Assert.Equal(0f, player.health);

        // The panel is due 3 s after the sinking: hidden at 2.9 s, shown at 3.1 s.
        rig.Host.StepSeconds(2.9);
        Assert.False(rig.Screens.LevelFailedPannel!.Shown);
        rig.Host.StepSeconds(0.2);
        Assert.True(rig.Screens.LevelFailedPannel.Shown);
        Assert.Equal(1, player.Deaths);
    }

    [Fact]
    public void The_finish_gate_celebrates_the_vessel_and_nothing_else()
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(0.5);
        var gate = rig.Runtime.FindBehaviour<LevelComplete>()!;
        var (first, second) = (gate.Particals[0], gate.Particals[1]);

        // The trigger is called by hand with an object that is not the vessel. The half second
        // after it is longer than the second effect's delay, so a late start would show too.
        gate.OnTriggerEnter(new SceneObject("Drifter"));
        rig.Host.StepSeconds(0.5);
        Assert.False(first.Shown || second.Shown);

        var vessel = rig.Battle.ObjectToChase!;
        // Moved onto the gate so that the real trigger fires, not a direct call.
        vessel.Position = gate.Owner.Position;
        rig.Host.StepFrames(3);
        Assert.True(first.Shown);
        // The two effects are staggered: the second is still hidden after three frames and appears
        // within the next 0.45 s.
        Assert.False(second.Shown);
        rig.Host.StepSeconds(0.45);
        Assert.True(second.Shown);
        // Reaching the gate does not win the level.
        Assert.False(rig.Screens.LevelCompletePannel!.Shown);
    }

    [Fact]
    public void The_sea_scrolls_with_game_time()
    {
        using var rig = new BattleRig(level: 0, world: true);
        var sea = rig.Runtime.FindBehaviour<TextureMove>()!;
        var renderer = sea.rend[0];
        var start = rig.Runtime.Clock.Time;
        rig.Host.StepSeconds(10);
        // The offset follows from the clock's total time, not from the time since the test began,
        // so it has no drift to build up.
        var expected = -(float)(rig.Runtime.Clock.Time * sea.scrollSpeed);
        Assert.Equal(expected, renderer.Material.GetTextureOffset(Material.MainTextureProperty).X, 4);
        // Makes sure that the clock really advanced; on a stopped clock the offset check alone
        // would prove little.
        Assert.True(rig.Runtime.Clock.Time - start >= 9.99);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    [InlineData(false, 4)]
    [InlineData(false, 5)]
    [InlineData(false, 6)]
    [InlineData(false, 7)]
    [InlineData(false, 8)]
    [InlineData(false, 9)]
    [InlineData(true, 0)]
    public void Every_layout_starts_its_ships_and_routes_on_open_water_that_joins_up(bool freeMode, int level)
    {
        using var rig = new BattleRig(freeMode: freeMode, level: level, world: true);
        var grid = NavigationWorld.For(rig.Runtime).Grid!;
        var layout = freeMode ? rig.Battle.freeMode : rig.Battle.GameLevels[level];
        var start = rig.Battle.ObjectToChase!.Position;
        // Cells joined by water share a region number, and a negative number means no water.
        var sea = grid.RegionOf(grid.CellOf(start).X, grid.CellOf(start).Z);
        Assert.True(sea >= 0, "the vessel starts on land");
        // Spawn points are tested with SpawnOffset added, since that is where the ships appear;
        // waypoints are taken as they stand.
        var points = layout.EnemyPos.Select(p => ("spawn", p + GamePlayHandler.SpawnOffset))
            .Concat(Enumerable.Range(0, layout.WayPoint!.ChildCount).Select(i => ("waypoint", layout.WayPoint.GetChild(i).Position)));
        foreach (var (kind, p) in points)
        {
            var (x, z) = grid.CellOf(p);
            // The same region as the vessel's means that a ship can sail from there to the vessel
            // without crossing land.
            Assert.True(grid.RegionOf(x, z) == sea, $"{kind} {p} is not on the vessel's open water");
        }

        // The kills asked for never exceed the spawn points.
        Assert.True(layout.NumberOfEnemy <= layout.EnemyPos.Count);
    }

    // The first two ships once they have come, brought into plain view ahead of the vessel.
    private static (SceneObject Vessel, AutoAim Aim, SceneObject A, SceneObject B) TwoShipsAhead(BattleRig rig)
    {
        // Spawned but not yet driven, so the ships are still where they are put when the first
        // click comes.
        rig.Host.StepSeconds(3.2);
        var vessel = rig.Battle.ObjectToChase!;
        var a = rig.Battle.EnemyRobot[0]!;
        var b = rig.Battle.EnemyRobot[1]!;
        // Ten units to either side of the bow line keeps the two apart on screen, so a click on
        // one cannot pick the other.
        a.Position = vessel.Position + (vessel.Forward * 40f) + (vessel.Right * -10f);
        b.Position = vessel.Position + (vessel.Forward * 40f) + (vessel.Right * 10f);
        rig.Host.StepFrames(2);
        return (vessel, vessel.Get<AutoAim>()!, a, b);
    }

    private static void Click(BattleRig rig, SceneObject ship)
    {
        var camera = Camera.Main(rig.Runtime)!;
        // Aims 0.6 above the ship's origin, at the hull and not the waterline. The assertion names
        // a ship that is off screen instead of letting a stray click confuse the test.
        Assert.True(camera.TryWorldToWindow(ship.Position + new Vector3(0f, 0.6f, 0f), out var at), $"{ship.Name} is off screen");
        ClickAt(rig, at);
    }

    private static void ClickAt(BattleRig rig, Vector2 at)
    {
        var input = rig.Runtime.GetService<InputState>()!;
        // Press and release fall in separate frames, so the game sees the button go down and then
        // come up.
        input.InjectPress(at);
        rig.Host.Step();
        input.InjectRelease(at);
        rig.Host.Step();
    }
}
