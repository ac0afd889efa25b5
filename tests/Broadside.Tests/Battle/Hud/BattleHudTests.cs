/*
 * Checks the battle's heads-up display, from pure rules to full battles. TargetOrder and FlashGate
 * are tested alone with plain numbers; the other tests run BattleRig to 4.2 s, place ships
 * relative to the vessel, step a few frames so the display catches up, and read BattleHud's public
 * state. Keys are injected for about one frame, so that each press counts once. The last test
 * calls Refresh directly to measure its allocations.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Broadside.Battle;
using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Tests.Content;
using Broadside.Tests.Screens;
using Broadside.Tests.Support;

namespace Broadside.Tests.Battle.Hud;

/// <summary>The battle's awareness and feedback: the next-target order, the radar, the edge markers, the kill banner, the sounds, the flash cap.</summary>
public sealed class BattleHudTests
{
    /// <summary>
    /// Each row gives who is in view, the distances, the current target (-1 for none) and the
    /// expected next index. For the three-ship rows the order is 2 (in view, 30), 1 (in view, 50),
    /// 0 (out of view, though only 10 away), then 2 again. A lone ship follows itself.
    /// </summary>
    public static TheoryData<bool[], float[], int, int> Orders => new()
    {
        // In view first, nearest first among them; then those out of view, nearest first; round again.
        { new[] { false, true, true }, new[] { 10f, 50f, 30f }, -1, 2 },
        { new[] { false, true, true }, new[] { 10f, 50f, 30f }, 2, 1 },
        { new[] { false, true, true }, new[] { 10f, 50f, 30f }, 1, 0 },
        { new[] { false, true, true }, new[] { 10f, 50f, 30f }, 0, 2 },
        { new[] { false, false }, new[] { 80f, 20f }, -1, 1 },
        { new[] { true }, new[] { 5f }, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Next_target_takes_ships_in_view_nearest_first_then_those_out_of_view(bool[] inView, float[] distance, int current, int expected)
    {
        // Each distance becomes a point on the X axis, seen from the origin.
        var positions = distance.Select(d => new Vector3(d, 0f, 0f)).ToArray();
        // Working space that the caller supplies, one entry per ship.
        var order = new int[positions.Length];
        Assert.Equal(expected, TargetOrder.Next(positions, inView, Vector3.Zero, current, order));
    }

    [Fact]
    public void Flashes_are_capped_at_three_a_second_and_the_comfort_switch_stops_them()
    {
        var gate = new FlashGate();
        var let = Enumerable.Range(0, 60).Count(i => gate.TryFlash(i * 0.05)); // 20 asks a second for 3 s
        // Three a second over 3 s make at most 9; 8 is allowed because asks come only every 0.05 s
        // and may just miss the moment the gate reopens.
        Assert.InRange(let, 8, 9);
        var off = new FlashGate { Comfort = new Reduced() };
        // This is the gate's first ask, so only the comfort switch can be refusing it.
        Assert.False(off.TryFlash(10.0));
    }

    [Fact]
    public void The_radar_shows_live_ships_only_a_ship_out_of_view_gets_a_marker_and_tab_locks_the_one_in_view()
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(4.2);
        var hud = BattleHud.Of(rig.Runtime)!;
        var vessel = rig.Battle.ObjectToChase!;
        var a = rig.Battle.EnemyRobot[0]!;
        var b = rig.Battle.EnemyRobot[1]!;
        // One ship is ahead in view and one is behind out of view. Both belong on the radar, but
        // only the second needs an edge marker, whose arrow points down for astern.
        a.Position = vessel.Position + (vessel.Forward * 40f);
        b.Position = vessel.Position - (vessel.Forward * 120f);
        rig.Host.StepFrames(3);
        Assert.Equal(2, hud.RadarShips.Count);
        Assert.Equal(1, hud.MarkersShown);
        Assert.Equal("120 m", hud.Markers[0].Distance.Text);
        Assert.Equal("▼", hud.Markers[0].Arrow.Text);

        var input = rig.Runtime.GetService<InputState>()!;
        // Held for 1.5 frames, so exactly one frame sees the press and Tab advances one target,
        // not several.
        input.InjectKey(Key.Tab, rig.Runtime.Clock.UnscaledTime + (rig.Host.FrameSeconds * 1.5));
        rig.Host.StepFrames(3);
        Assert.Same(a, vessel.Get<AutoAim>()!.CurrentTarget);
        input.InjectKey(Key.Tab, rig.Runtime.Clock.UnscaledTime + (rig.Host.FrameSeconds * 1.5));
        rig.Host.StepFrames(3);
        // With the ship in view already locked, the next in the order is the one astern.
        Assert.Same(b, vessel.Get<AutoAim>()!.CurrentTarget);
        Assert.True(hud.Markers[0].Box.Owner.Shown); // the locked one is boxed

        // M hides the radar.
        input.InjectKey(Key.M, rig.Runtime.Clock.UnscaledTime + (rig.Host.FrameSeconds * 1.5));
        rig.Host.StepFrames(2);
        Assert.False(hud.RadarShown);

        // A sunk ship leaves the radar and the banner names it with the count.
        a.Get<EnemyScript>()!.TakeDamage(1000f);
        rig.Host.StepFrames(2);
        Assert.Equal(new[] { b }, hud.RadarShips);
        // The banner gives kills so far over the level's target.
        Assert.Equal("Osprey sunk — 1 / 2", hud.BannerText);
        Assert.Equal("Kill", hud.LastSound);
    }

    [Fact]
    public void A_hit_on_an_enemy_clangs_and_a_miss_splashes()
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(4.2);
        var hud = BattleHud.Of(rig.Runtime)!;
        var vessel = rig.Battle.ObjectToChase!;
        var gun = vessel.Get<GunShooting>()!;
        var aim = vessel.Get<AutoAim>()!;
        var a = rig.Battle.EnemyRobot[0]!;
        a.Position = vessel.Position + (vessel.Forward * 40f);
        // Far off to the side, so the only ship in the line of fire ahead is the locked one.
        rig.Battle.EnemyRobot[1]!.Position = vessel.Position + (vessel.Right * 300f);
        aim.CurrentTarget = a;
        rig.Host.StepFrames(3);
        gun.Shoot();
        Assert.Equal("Hit", hud.LastSound);

        aim.CurrentTarget = null;
        // A quarter turn swings the gun away from the ship ahead. No frame runs before the shot,
        // so nothing can turn it back.
        aim.CurrentGun!.Rotation = Quaternion.CreateFromAxisAngle(Broadside.Platform.Axes.Up, float.Pi * 0.5f) * vessel.Rotation;
        gun.Shoot();
        Assert.Equal("Splash", hud.LastSound);
        // Still a single hit sound after two shots: the miss added none.
        Assert.Equal(1, rig.Count("hud: sound 'Hit'"));
    }

    [Theory]
    [InlineData(0, 200f)] // no hit points of its own: the vessel's of battle.json
    [InlineData(5, 300f)] // the garage's own for the big hull
    public void The_chosen_ship_sails_with_its_own_hit_points_and_the_hull_readout_and_bar_count_from_them(int ship, float full)
    {
        using var rig = new BattleRig(level: 0, world: true, ship: ship);
        rig.Host.StepSeconds(4.2);
        var hud = BattleHud.Of(rig.Runtime)!;
        var player = rig.Battle.ObjectToChase!.Get<PlayerManager>()!;
        // Current health, full health and the bar's maximum must agree, or the bar would start
        // partly empty or stay full for too long.
        Assert.Equal((full, full, full), (player.health, player.totalhealth, player.helthbar!.MaxValue));
        Assert.Equal(FormattableString.Invariant($"HULL {full} / {full}"), hud.Health!.Text);

        player.TakeDamage(10f);
        rig.Host.StepFrames(2);
        Assert.Equal(FormattableString.Invariant($"HULL {full - 10f} / {full}"), hud.Health!.Text);
        // For the 200-point ship this is 190 / 200 = 0.95; for the 300-point one 290 / 300, about
        // 0.967, hence the comparison to three places.
        Assert.Equal((full - 10f) / full, hud.HealthFill!.FillAmount, 3);
        Assert.Equal(full - 10f, player.helthbar.Value);
    }

    [Fact]
    public void An_edge_with_no_room_left_shows_the_nearest_ships_markers_and_the_locked_one_and_piles_none()
    {
        // Free mode with five ships.
        using var dir = new TempDir();
        var overlay = Path.Combine(dir.Path, "content");
        // Replaces the spawn list with five points at X = -40, -20, 0, 20 and 40, all at Z = -100.
        // The folder is declared before the rig and is therefore deleted after the rig has been
        // disposed.
        ContentCheckTests.Overlay(overlay, "levels/free-mode.json", n => n["EnemyPos"] = new JsonArray(
            Enumerable.Range(0, 5).Select(i => (JsonNode)new JsonObject { ["X"] = -40 + (20 * i), ["Z"] = -100 }).ToArray()));
        using var rig = new BattleRig(freeMode: true, world: true, extraOptions: ["--content", overlay]);
        rig.Host.StepSeconds(4.2);
        var hud = BattleHud.Of(rig.Runtime)!;
        var vessel = rig.Battle.ObjectToChase!;
        var ships = rig.Battle.EnemyRobot.Where(e => e is { IsRemoved: false }).Select(e => e!).ToArray();
        Assert.Equal(5, ships.Length);
        // Up crossed with forward points to starboard, so the sign is turned to get port.
        var left = Vector3.Normalize(Vector3.Cross(Axes.Up, vessel.Forward)) * -1f;
        // All abeam to port, out of view, 150 m and further, 20 m apart: more than the left edge has room for.
        for (var i = 0; i < ships.Length; i++)
        {
            // Distances 150, 170, 190, 210 and 230, all in one direction, so every marker wants
            // the same place on the edge.
            ships[i].Position = vessel.Position + (left * (150f + (20f * i)));
        }

        // The farthest ship is locked because choosing by nearness alone would drop it first.
        vessel.Get<AutoAim>()!.CurrentTarget = ships[^1];
        rig.Host.StepFrames(3);

        var shown = hud.Markers.Take(hud.MarkersShown).ToArray();
        // At least the nearest and the locked one, but not all five, or the edge was not really
        // full.
        Assert.InRange(shown.Length, 2, ships.Length - 1);
        var texts = shown.Select(m => m.Distance.Text).ToHashSet();
        Assert.Contains(FormattableString.Invariant($"{150 + (20 * (ships.Length - 1))} m"), texts); // the locked one
        Assert.Contains("150 m", texts); // the nearest
        // Sorted by height on the edge, so checking neighbours is enough to cover every pair.
        var along = shown.Select(m => m.Root.AnchoredPosition.Y).Order().ToArray();
        for (var i = 1; i < along.Length; i++)
        {
            Assert.True(along[i] - along[i - 1] >= BattleHud.MarkerSpacing - 0.5f, $"markers {along[i - 1]} and {along[i]} overlap");
        }
    }

    [Fact]
    public void The_hud_allocates_nothing_in_a_steady_frame_with_a_ship_in_view_one_out_of_view_and_a_lock()
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(4.2);
        var hud = BattleHud.Of(rig.Runtime)!;
        var vessel = rig.Battle.ObjectToChase!;
        rig.Battle.EnemyRobot[0]!.Position = vessel.Position + (vessel.Forward * 40f);
        rig.Battle.EnemyRobot[1]!.Position = vessel.Position - (vessel.Forward * 120f);
        vessel.Get<AutoAim>()!.CurrentTarget = rig.Battle.EnemyRobot[1];
        // Well below the full 200 hit points.
        vessel.Get<PlayerManager>()!.health = 40f; // the low-health warning pulses too
        // Five frames and one direct call come first, so that one-time work such as building texts
        // is not counted as a steady frame's.
        rig.Host.StepFrames(5);
        hud.Refresh();
        Allocations.AssertSteadyFramesAllocateNothing(hud.Refresh, 30);
        // Confirms that the measured refreshes had a marker to draw.
        Assert.Equal(1, hud.MarkersShown);
    }

    /// <summary>
    /// Stands for a player who has switched flashes off.
    /// </summary>
    private sealed class Reduced : IFlashComfort
    {
        public bool ReduceFlashes => true;
    }
}
