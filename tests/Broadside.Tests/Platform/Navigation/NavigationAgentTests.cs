using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Navigation;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Navigation;

public sealed class NavigationAgentTests
{
    public static TheoryData<float, float, float, float> Crossings => new()
    {
        // Straight through the island, both ways and on the diagonal.
        { -80f, 0f, 80f, 0f },
        { 0f, 80f, 0f, -80f },
        { -70f, -70f, 70f, 70f },
        // Between the island and the pier, and round the rock.
        { 40f, -70f, 40f, 70f },
        { -85f, 45f, -30f, 45f },
        // Short hops close along the coast.
        { -36f, 0f, 36f, 0f },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_route_round_an_island_never_enters_land_and_the_agent_sails_it(float fx, float fz, float tx, float tz)
    {
        using var sea = new SeaFixture();
        var from = new Vector3(fx, 0f, fz);
        var to = new Vector3(tx, 0f, tz);

        var path = new NavigationPath();
        Assert.True(sea.World.Search!.FindPath(from, to, path));
        Assert.False(path.EndsShort);
        Assert.Equal(to, path.End);
        // A taut route has a handful of corners, not one per cell.
        Assert.InRange(path.Count, 1, 12);
        var at = from;
        foreach (var corner in path.Corners)
        {
            for (var s = 0f; s <= 1f; s += 0.01f)
            {
                // Every cell crossed is open, so the line keeps the radius less half a cell's diagonal.
                Assert.True(SeaFixture.LandDistance(Vector3.Lerp(at, corner, s)) >= SeaFixture.AgentRadius - (SeaFixture.CellSize * 0.71f));
            }

            at = corner;
        }

        var ship = sea.Ship("Sloop", from);
        ship.Destination = to;
        var closest = float.MaxValue;
        var maxTurn = 0f;
        var maxGain = 0f;
        var topSpeed = 0f;
        var heading = ship.Owner.Forward;
        var speed = 0f;
        var arrived = sea.SailUntil(() => ship.HasArrived && ship.CurrentSpeed == 0f, 120f, () =>
        {
            closest = float.Min(closest, SeaFixture.LandDistance(ship.Owner.Position));
            var now = ship.Owner.Forward;
            maxTurn = float.Max(maxTurn, float.Acos(Math.Clamp(Vector3.Dot(now, heading), -1f, 1f)));
            heading = now;
            maxGain = float.Max(maxGain, float.Abs(ship.CurrentSpeed - speed));
            speed = ship.CurrentSpeed;
            topSpeed = float.Max(topSpeed, speed);
        });

        Assert.True(arrived, $"stuck at {ship.Owner.Position}");
        Assert.True(Vector3.Distance(ship.Owner.Position, to) < 0.3f);
        Assert.True(closest > (SeaFixture.AgentRadius * 0.5f) - (SeaFixture.CellSize * 0.71f), $"came within {closest} m of land");
        Assert.True(maxTurn <= (90f * float.Pi / 180f / 60f) + 1e-3f, $"turned {maxTurn} rad in a frame");
        // Gathers and sheds way at 4 m/s² at most, and reaches its top speed of 5 m/s on the open stretches.
        Assert.True(maxGain <= (4f / 60f) + 1e-4f, $"speed changed by {maxGain} m/s in a frame");
        Assert.InRange(topSpeed, 4.9f, 5f);
        Assert.Equal(0f, ship.Owner.Position.Y);
    }

    [Fact]
    public void A_destination_inside_an_island_sends_the_agent_to_the_nearest_reachable_water_and_logs_once()
    {
        using var sea = new SeaFixture();
        var ship = sea.Ship("Brig", new Vector3(-80f, 0f, 0f));
        var inland = new Vector3(-5f, 0f, 0f);
        ship.Destination = inland;

        // The game sets the destination every frame; the line comes once.
        var arrived = sea.SailUntil(() => ship.HasArrived && ship.CurrentSpeed == 0f, 60f, () => ship.Destination = inland);

        Assert.True(arrived);
        Assert.True(ship.DestinationUnreachable);
        var stop = ship.Owner.Position;
        // The nearest open water lies one agent radius off the coast: 30 + 4 - 5 m from the point asked for, to a cell.
        Assert.InRange(Vector3.Distance(stop, inland), 29f - 0.3f, 29f + SeaFixture.CellSize);
        Assert.True(sea.World.Grid!.IsOpenAt(stop));
        Assert.Equal(1, sea.T.Lines.Messages.Count(m => m.StartsWith("navigation: 'Brig' cannot reach (-5, 0); sailing for the nearest open water at (", StringComparison.Ordinal)));

        // Reachable again, then unreachable again: one more line.
        ship.Destination = new Vector3(-80f, 0f, 20f);
        sea.SailUntil(() => false, 1f);
        ship.Destination = new Vector3(0f, 0f, 10f);
        sea.SailUntil(() => false, 1f);
        Assert.Equal(2, sea.T.Lines.Messages.Count(m => m.StartsWith("navigation: 'Brig' cannot reach", StringComparison.Ordinal)));

        // Just off the beach, closer than the ship's clearance: it goes as near as it may, without a word.
        ship.Destination = new Vector3(-80f, 0f, 20f);
        sea.SailUntil(() => false, 1f);
        var offTheBeach = new Vector3(-32.5f, 0f, 0f);
        Assert.True(sea.SailUntil(() => ship.HasArrived && ship.CurrentSpeed == 0f, 60f, () => ship.Destination = offTheBeach));
        Assert.InRange(Vector3.Distance(ship.Owner.Position, offTheBeach), 0f, SeaFixture.AgentRadius + SeaFixture.CellSize);
        Assert.Equal(2, sea.T.Lines.Messages.Count(m => m.StartsWith("navigation: 'Brig' cannot reach", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(12f)]
    public void An_agent_halts_at_its_stopping_distance(float stoppingDistance)
    {
        using var sea = new SeaFixture();
        var ship = sea.Ship("Cutter", new Vector3(-80f, 0f, -80f), stoppingDistance: stoppingDistance);
        var goal = new Vector3(-80f, 0f, -40f);
        ship.Destination = goal;

        Assert.True(sea.SailUntil(() => ship.HasArrived && ship.CurrentSpeed == 0f, 60f));
        sea.SailUntil(() => false, 2f);

        var gap = Vector3.Distance(ship.Owner.Position, goal);
        Assert.InRange(gap, stoppingDistance - 0.3f, stoppingDistance + 0.3f);
        Assert.Equal(0f, ship.CurrentSpeed);
    }

    [Fact]
    public void A_destination_that_moves_is_planned_afresh_and_small_moves_only_shift_the_end()
    {
        using var sea = new SeaFixture();
        var ship = sea.Ship("Frigate", new Vector3(-80f, 0f, -60f));
        ship.Destination = new Vector3(-80f, 0f, 60f);
        sea.SailUntil(() => false, 2f);
        var plans = sea.World.PlansMade;

        // Nudged by less than a cell, every frame: no new search.
        sea.SailUntil(() => false, 1f, () => ship.Destination = new Vector3(-80.5f, 0f, 60f));
        Assert.Equal(plans, sea.World.PlansMade);
        Assert.Equal(new Vector3(-80.5f, 0f, 60f), ship.Corners[^1]);

        // Moved behind the island: a new route that bends round it.
        var behind = new Vector3(80f, 0f, 0f);
        ship.Destination = behind;
        sea.T.Host.Step();
        Assert.Equal(plans + 1, sea.World.PlansMade);
        Assert.True(ship.Corners.Length >= 2);
        Assert.Equal(behind, ship.Corners[^1]);
        Assert.True(sea.SailUntil(() => ship.HasArrived && ship.CurrentSpeed == 0f, 90f));
        Assert.True(Vector3.Distance(ship.Owner.Position, behind) < 0.3f);

        // A broken point, every frame: one line, and the ship stays where it was sent.
        sea.SailUntil(() => false, 1f, () => ship.Destination = new Vector3(float.NaN, 0f, 3f));
        Assert.Equal(behind, ship.Destination);
        Assert.True(Vector3.Distance(ship.Owner.Position, behind) < 0.3f);
        Assert.Equal(1, sea.T.Lines.Messages.Count(m => m.StartsWith("navigation: 'Frigate' was sent to <NaN", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_chased_target_that_sails_round_the_island_is_followed_by_routes_that_stay_off_land()
    {
        using var sea = new SeaFixture();
        var chaser = sea.Ship("Hunter", new Vector3(-60f, 0f, -10f), speed: 2f);
        var plans = sea.World.PlansMade;
        var worst = float.MaxValue;
        var frame = 0;

        // The quarry rounds the island at 5 m/s, a little every frame, from the chaser's side to the far side,
        // drawing ahead of the slower chaser.
        sea.SailUntil(() => false, 30f, () =>
        {
            var angle = float.Pi + (++frame * (5f / 60f / 50f));
            chaser.Destination = new Vector3(float.Cos(angle) * 50f, 0f, float.Sin(angle) * 50f);
            var at = chaser.Owner.Position;
            foreach (var corner in chaser.Corners)
            {
                for (var s = 0f; s <= 1f; s += 0.05f)
                {
                    worst = float.Min(worst, SeaFixture.LandDistance(Vector3.Lerp(at, corner, s)));
                }

                at = corner;
            }
        });

        Assert.True(worst >= SeaFixture.AgentRadius - (SeaFixture.CellSize * 0.71f) - 1f, $"a route came within {worst} m of land");
        // 150 m of drift: a fresh route about every cell the quarry moves, not one a frame.
        Assert.InRange(sea.World.PlansMade - plans, 20, 200);
        Assert.True(Vector3.Distance(chaser.Owner.Position, new Vector3(-60f, 0f, -10f)) > 40f, $"the chaser only reached {chaser.Owner.Position}");
    }

    [Fact]
    public void Separation_keeps_two_agents_sent_to_the_same_point_apart()
    {
        using var sea = new SeaFixture();
        var a = sea.Ship("A", new Vector3(-80f, 0f, -70f), radius: 3f);
        var b = sea.Ship("B", new Vector3(-60f, 0f, -90f), radius: 3f);
        var meet = new Vector3(-70f, 0f, -70f);
        a.Destination = meet;
        b.Destination = meet;

        var closest = float.MaxValue;
        sea.SailUntil(() => false, 30f, () => closest = float.Min(closest, Vector3.Distance(a.Owner.Position, b.Owner.Position)));

        Assert.True(closest >= 6f - 0.01f, $"came within {closest} m");
        Assert.True(a.HasArrived && b.HasArrived);
        Assert.Equal(0f, a.CurrentSpeed);
        Assert.Equal(0f, b.CurrentSpeed);
        // Each gives way to the other, so both stop within one pair of hulls of the spot.
        Assert.True(Vector3.Distance(a.Owner.Position, meet) < 6.1f);
        Assert.True(Vector3.Distance(b.Owner.Position, meet) < 6.1f);
    }

    [Fact]
    public void Agents_bucketed_by_neighbourhood_part_and_push_exactly_as_when_every_pair_is_compared()
    {
        // Two squadrons of mixed hulls sent through each other and onto one point: crowds, overlaps, shore pushes.
        var runs = new List<Vector3[]>[2];
        for (var run = 0; run < 2; run++)
        {
            using var sea = new SeaFixture();
            if (run == 1)
            {
                sea.World.NeighbourCellSize = float.PositiveInfinity;
            }

            var ships = new List<NavigationAgent>();
            for (var k = 0; k < 40; k++)
            {
                var west = k % 2 == 0;
                var at = new Vector3((west ? -85f : 85f) + (k % 5), 0f, -90f + (k * 4.3f));
                var ship = sea.Ship($"S{k}", at, speed: 4f + (k % 3), radius: 1.5f + (k % 4 * 0.8f));
                ship.Destination = k % 3 == 0 ? new Vector3(-70f, 0f, -70f) : new Vector3(west ? 85f : -85f, 0f, 80f - (k * 4.1f));
                ships.Add(ship);
            }

            // One switched off mid-crowd and one added late must not change anything either.
            ships[7].Enabled = false;
            runs[run] = new List<Vector3[]>();
            var frame = 0;
            sea.SailUntil(() => false, 40f, () =>
            {
                if (++frame == 600)
                {
                    sea.Ship("Late", new Vector3(-70f, 0f, -70f), radius: 3f).Destination = new Vector3(70f, 0f, 70f);
                }

                runs[run].Add(sea.World.Agents.Select(a => a.Owner.Position).ToArray());
            });
        }

        Assert.Equal(runs[1].Count, runs[0].Count);
        for (var f = 0; f < runs[0].Count; f++)
        {
            Assert.True(runs[1][f].SequenceEqual(runs[0][f]), $"the runs part at frame {f + 1}");
        }

        // The crowd did meet: the comparison saw separation and overlaps at work.
        var tightest = runs[0].Min(p => p.SelectMany((a, i) => p.Skip(i + 1).Select(b => Vector3.Distance(a, b))).Min());
        Assert.True(tightest < 4f, $"the ships never came closer than {tightest} m");
    }

    [Fact]
    public void An_agent_put_ashore_sails_off_the_island_and_one_that_makes_no_headway_logs_once()
    {
        using var sea = new SeaFixture();
        var beached = sea.Ship("Beached", new Vector3(-20f, 0f, 0f));
        beached.Destination = new Vector3(-80f, 0f, 0f);
        var lastOnLand = 0;
        var frame = 0;
        Assert.True(sea.SailUntil(() => beached.HasArrived && beached.CurrentSpeed == 0f, 60f, () =>
        {
            frame++;
            if (SeaFixture.LandDistance(beached.Owner.Position) == 0f)
            {
                lastOnLand = frame;
            }
        }));
        // Off the land within the first seconds, never back on it.
        Assert.InRange(lastOnLand, 1, 6 * 60);
        Assert.True(Vector3.Distance(beached.Owner.Position, new Vector3(-80f, 0f, 0f)) < 0.3f);

        // A ship that cannot turn, facing away from where it is sent, never moves; a slow one comes round and goes.
        var jammed = sea.Ship("Jammed", new Vector3(-80f, 0f, -80f));
        jammed.AngularSpeed = 0f;
        jammed.Destination = new Vector3(-80f, 0f, -95f);
        var slow = sea.Ship("Slow", new Vector3(80f, 0f, -60f));
        slow.AngularSpeed = 15f;
        slow.Destination = new Vector3(80f, 0f, -90f);
        sea.SailUntil(() => false, 20f);
        Assert.True(jammed.IsStuck);
        Assert.Equal(1, sea.T.Lines.Messages.Count(m => m == "navigation: 'Jammed' is stuck at (-80, -80) on its way to (-80, -95); planning afresh"));
        Assert.False(beached.IsStuck);
        Assert.True(slow.Owner.Position.Z < -75f, $"slow turner at {slow.Owner.Position}");
        Assert.DoesNotContain(sea.T.Lines.Messages, m => m.Contains("'Slow' is stuck", StringComparison.Ordinal) || m.Contains("'Beached' is stuck", StringComparison.Ordinal));
    }

    [Fact]
    public void An_agent_shoved_into_a_corner_of_the_shore_backs_out_and_sails_round_without_being_stuck()
    {
        // Two walls meeting at a right angle, the water's corner at (30, 25).
        Footprint[] walls =
        {
            Footprint.OrientedBox(new Vector3(0f, 0f, 30f), 40f, 5f, 0f),
            Footprint.OrientedBox(new Vector3(35f, 0f, 0f), 5f, 35f, 0f),
        };
        using var sea = new SeaFixture(land: walls);
        var ship = sea.Ship("Lugger", new Vector3(10f, 0f, 60f));
        var goal = new Vector3(60f, 0f, 60f);
        ship.Destination = goal;
        sea.SailUntil(() => false, 0.5f);
        Assert.Single(ship.Corners.ToArray());

        // Shoved into the corner, 3 m off either wall, bow in, with the route planned along open water still in hand:
        // the corner it sails for lies straight on over both walls.
        var corner = new Vector3(27f, 0f, 22f);
        ship.Owner.Position = corner;
        ship.Owner.Rotation = Rotations.LookFlat(goal - corner);
        var closest = float.MaxValue;
        var arrived = sea.SailUntil(() => ship.HasArrived && ship.CurrentSpeed == 0f, 90f, () => closest = float.Min(closest, SeaFixture.LandDistance(ship.Owner.Position, walls)));

        Assert.True(arrived, $"held at {ship.Owner.Position}");
        Assert.True(Vector3.Distance(ship.Owner.Position, goal) < 0.3f);
        Assert.True(closest > (SeaFixture.AgentRadius * 0.5f) - (SeaFixture.CellSize * 0.71f), $"came within {closest} m of land");
        Assert.DoesNotContain(sea.T.Lines.Messages, m => m.Contains("is stuck", StringComparison.Ordinal));
    }

    [Fact]
    public void Ships_queued_for_one_spot_off_the_beach_are_not_logged_stuck()
    {
        using var sea = new SeaFixture();
        var spot = new Vector3(-36f, 0f, 0f);
        var ships = new List<NavigationAgent>();
        for (var i = 0; i < 8; i++)
        {
            var ship = sea.Ship("Q" + i, new Vector3(-80f, 0f, -21f + (i * 6f)));
            ship.Destination = spot;
            ships.Add(ship);
        }

        // Eight hulls cannot all lie on the spot: those behind press against those ahead, which is no fault of theirs.
        var closest = float.MaxValue;
        sea.SailUntil(() => false, 60f, () =>
        {
            foreach (var ship in ships)
            {
                closest = float.Min(closest, SeaFixture.LandDistance(ship.Owner.Position));
            }
        });

        Assert.DoesNotContain(sea.T.Lines.Messages, m => m.Contains("is stuck", StringComparison.Ordinal));
        Assert.All(ships, s => Assert.False(s.IsStuck));
        Assert.All(ships, s => Assert.True(Vector3.Distance(s.Owner.Position, spot) < 8f, $"{s.Owner.Name} at {s.Owner.Position}"));
        Assert.True(closest > (SeaFixture.AgentRadius * 0.5f) - (SeaFixture.CellSize * 0.71f), $"came within {closest} m of land");
    }

    [Fact]
    public void A_shoved_agent_drifts_on_the_sea_plane_until_the_water_takes_the_drift_and_never_onto_land()
    {
        using var sea = new SeaFixture();
        var open = sea.Ship("Open", new Vector3(60f, 0f, -80f));
        var shore = sea.Ship("Shore", new Vector3(-50f, 0f, 0f));
        open.Push(new Vector3(6f, 3f, 0f));
        shore.Push(new Vector3(60f, 0f, 0f));
        var nearest = float.MaxValue;

        sea.SailUntil(() => false, 8f, () => nearest = float.Min(nearest, SeaFixture.LandDistance(shore.Owner.Position)));

        // 6 m/s taken away at 1.5 a second carries a ship 4 m, and the upward part of the shove moves nothing.
        Assert.True(Vector3.Distance(new Vector3(64f, 0f, -80f), open.Owner.Position) < 0.3f, $"the open-water ship drifted to {open.Owner.Position}");
        Assert.Equal(Vector3.Zero, open.Drift);
        Assert.True(shore.Owner.Position.X > -45f, $"the shore ship stayed at {shore.Owner.Position}");
        Assert.True(nearest > 0f, "the shove put a ship on land");
    }

    [Fact]
    public void A_switched_off_agent_stops_where_it_is_and_a_paused_game_holds_it()
    {
        using var sea = new SeaFixture();
        var ship = sea.Ship("Ketch", new Vector3(-80f, 0f, -80f));
        ship.Destination = new Vector3(80f, 0f, -80f);
        sea.SailUntil(() => false, 3f);

        sea.T.Runtime.Clock.Scale = 0f;
        var held = ship.Owner.Position;
        sea.SailUntil(() => false, 1f);
        Assert.Equal(held, ship.Owner.Position);

        sea.T.Runtime.Clock.Scale = 1f;
        ship.Enabled = false;
        sea.SailUntil(() => false, 1f);
        Assert.Equal(held, ship.Owner.Position);
        Assert.Equal(0f, ship.CurrentSpeed);
    }

    [Fact]
    public void Steady_sailing_and_replanning_allocate_nothing()
    {
        using var sea = new SeaFixture();
        var ships = new List<NavigationAgent>();
        for (var i = 0; i < 20; i++)
        {
            ships.Add(sea.Ship("S" + i, new Vector3(-90f + (i * 9f), 0f, -85f)));
        }

        var targets = new[] { new Vector3(80f, 0f, 80f), new Vector3(-80f, 0f, 80f), new Vector3(0f, 0f, -60f) };
        void Retarget(int round)
        {
            for (var i = 0; i < ships.Count; i++)
            {
                ships[i].Destination = targets[(i + round) % targets.Length];
            }
        }

        Retarget(0);
        sea.SailUntil(() => false, 2f);
        Retarget(1);
        sea.SailUntil(() => false, 2f);

        // Each of the three windows starts with new destinations for every ship.
        var frame = 0;
        Allocations.AssertSteadyFramesAllocateNothing(
            () =>
            {
                if (frame % 40 == 0)
                {
                    Retarget(2 + (frame / 40));
                }

                frame++;
                sea.T.Host.Step();
            },
            120);
    }
}
