/*
 * Tests the autoplay pilot in three ways: whole games in an in-process GameRig, its static
 * decision methods called with plain numbers, and the command line run as a separate process. In
 * the rig tests the pilot is a runtime service that plays by itself; the test only advances time,
 * or disables the vessel, and then reads the pilot's Results. The process tests judge by exit
 * code, output and the files left behind.
 */
using Broadside.Core;
using System.Text.Json;
using Broadside.Battle;
using Broadside.Pilot;
using System.Numerics;
using Broadside.Platform.Navigation;
using Broadside.Platform.Vessel;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Pilot;

public sealed class GamePilotTests
{
    [Fact]
    public void The_pilot_boots_through_the_menus_and_wins_level_0_with_ship_0_from_a_fresh_record()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--autoplay", "--seed", "1");
        var pilot = rig.Runtime.RequireService<GamePilot>();
        // Advances a second at a time and stops at the first result, before a second battle can
        // add another. If 400 seconds pass without one, Assert.Single below fails on the empty
        // list.
        for (var s = 0; s < 400 && pilot.Results.Count == 0; s++)
        {
            rig.Seconds(1);
        }

        var result = Assert.Single(pilot.Results);
        Assert.True(result.Won, $"level 0 ended {result.End} after {result.Duration} s");
        Assert.Equal((0, 0, BattleResult.Win), (result.Level, result.Ship, result.End));
        Assert.Equal(2, result.ShipsSunk);
        Assert.True(result.ShotsFired >= result.Hits && result.Hits >= 40, $"{result.Hits} hits of {result.ShotsFired} shots");
        Assert.NotNull(result.FirstContact);
        // The record holds 1 after level 0 is won, so the value is not the index of the level just
        // completed.
        Assert.Equal(1, rig.Game.Record.LevelCompleted);
    }

    [Fact]
    public void A_pilot_that_makes_no_progress_for_60_s_says_so_once_and_restarts_the_level()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--autoplay");
        for (var s = 0; s < 120 && rig.Runtime.CurrentScene != SceneNames.GamePlay; s++)
        {
            rig.Seconds(1);
        }

        rig.Seconds(1);

        // A vessel whose helm answers nothing, and no enemy ship left to meet: nothing the pilot does gets anywhere.
        var first = GamePlayHandler.instance!;
        // At 60 frames a second this allows 75 s, 15 s more than the pilot's 60 s limit, and the
        // loop ends as soon as the handler is replaced.
        for (var f = 0; f < 75 * 60 && ReferenceEquals(GamePlayHandler.instance, first); f++)
        {
            // Repeated every frame so that a ship appearing later is removed too; the pattern
            // skips null slots and ships already removed.
            foreach (var ship in first.EnemyRobot)
            {
                if (ship is { IsRemoved: false })
                {
                    rig.Runtime.Remove(ship);
                }
            }

            // The controls are zeroed again before each step, which undoes whatever was set during
            // the previous one.
            if (first.ObjectToChase?.Get<VesselController>() is { } helm)
            {
                helm.AcceptsPlayerInput = false;
                helm.Throttle = helm.Rudder = 0f;
            }

            rig.Host.Step();
        }

        // The predicate form of Assert.Single demands exactly one matching line, so a message
        // repeated every frame would fail.
        Assert.Single(rig.Lines.Messages, m => m.StartsWith("pilot: stuck: no progress for 60 s in GamePlay (level 0)", StringComparison.Ordinal));
        Assert.NotSame(first, GamePlayHandler.instance);
        Assert.Equal(SceneNames.GamePlay, rig.Runtime.CurrentScene);
        Assert.Equal(BattleResult.Stuck, Assert.Single(rig.Runtime.RequireService<GamePilot>().Results).End);
    }

    // A rock of radius 3 at the origin on a chart whose hulls keep 4 m off land; the line runs along X at the given Z.
    [Theory]
    [InlineData(-40f, 0f, false)]
    [InlineData(-40f, 3.5f, false)]
    [InlineData(-40f, 5.5f, true)]
    [InlineData(-6f, 0.5f, false)]
    [InlineData(-5f, 6.5f, true)]
    public void The_pilot_holds_fire_only_while_land_itself_stands_on_the_shot_line_not_the_shore_band_a_hull_keeps_off(float fromX, float z, bool clear)
    {
        // The 3 m rock and the 4 m margin keep hulls about 7 m from the centre. A line at Z 5.5
        // crosses that band without touching the rock and must be clear; the shot from X -6 starts
        // inside the band but runs into the rock and must not be.
        var grid = NavigationGrid.Bake(
            new NavigationGridSettings { Min = new Vector3(-100f, 0f, -100f), Max = new Vector3(100f, 0f, 100f), CellSize = 2f, AgentRadius = 4f },
            new[] { Footprint.Circle(Vector3.Zero, 3f) });

        Assert.Equal(clear, GamePilot.ShotLineClear(grid, new Vector3(fromX, 0f, z), new Vector3(40f, 0f, z)));
    }

    // Handling in metres: the starting ship as bought (10 m/s, brakes 1.5 m/s², a 22 m turning circle) and the
    // last one fully upgraded (23 m/s, brakes 4.1 m/s², a 153 m turning circle).
    private static HandlingSettings Hull(string ship) =>
        ship == "small" ? HandlingSettings.FromRecordValues(40, 30, 20f) : HandlingSettings.FromRecordValues(92, 82, 60f);

    /// <summary>
    /// Stopping distance is speed squared over twice the braking: 23² / (2 × 4.1) is about 65 m,
    /// which fits in 100 m but overshoots 50 m by 15. For a ship ahead at 150 m, the big hull's 153
    /// m turning circle is too wide, while the small hull's 22 m leaves ample room.
    /// </summary>
    [Theory]
    [InlineData("big", "closing", 23f, 100f, true, 1f, true)] // stops in 65 m: full ahead still
    [InlineData("big", "closing", 23f, 50f, true, -1f, true)] // would carry 15 m too far: brakes
    [InlineData("big", "closing", 1f, 0f, true, 1f, true)] // all but still: creeps on
    [InlineData("big", "holding", 10f, 0f, true, -1f, true)] // way on at the chosen distance: brakes
    [InlineData("big", "holding", 1f, 0f, true, 0f, true)] // still: lets go rather than go astern
    [InlineData("small", "holding", -1f, 0f, true, 0f, true)]
    [InlineData("big", "away", 0f, 150f, true, -1f, false)] // a ship ahead inside its turning circle's reach: backs off straight
    [InlineData("big", "away", 0f, 150f, false, 1f, true)] // a ship astern: sails away
    [InlineData("small", "away", 0f, 150f, true, 1f, true)] // a nimble hull turns away
    public void A_good_pilot_brakes_to_hold_its_distance_and_a_hull_that_turns_wide_backs_away_from_a_ship_ahead(string ship, string move, float speed, float distance, bool ahead, float throttle, bool steer)
    {
        var handling = Hull(ship);
        // Closing and Holding return only a throttle, so the test pairs them with true to compare
        // all three moves alike; only Away decides whether to steer. Holding ignores the row's
        // distance, and only Away reads the ahead flag.
        var got = move switch
        {
            "closing" => (GamePilot.Closing(handling, speed, distance), true),
            "holding" => (GamePilot.Holding(handling, speed), true),
            _ => GamePilot.Away(handling, ahead, distance),
        };

        Assert.Equal((throttle, steer), got);
    }

    /// <summary>
    /// Each row holds the arguments and the expected message. {readonly} and {dir} stay as
    /// placeholders because those folders are created only when the test runs.
    /// </summary>
    public static TheoryData<string[], string> BadReportInput()
    {
        // The fresh Guid makes the parent folder's name unique, so it cannot exist by chance.
        var missing = Path.Combine(Path.GetTempPath(), "broadside-no-such-folder-" + Guid.NewGuid().ToString("N"), "report.json");
        return new()
        {
            { new[] { "--autoplay-report", missing }, "option '--autoplay-report': cannot write '" + missing + "': the folder does not exist" },
            { new[] { "--autoplay-report", "{readonly}/report.json" }, "option '--autoplay-report': cannot write '{readonly}/report.json': the folder is read-only" },
            { new[] { "--autoplay-report", "{dir}/report.json", "--autoplay-runs", "0" }, "option '--autoplay-runs': '0' is not a whole number from 1 to 1000" },
            { new[] { "--autoplay-report", "{dir}/report.json", "--autoplay-runs=-3" }, "option '--autoplay-runs': '-3' is not a whole number from 1 to 1000" },
            { new[] { "--autoplay-battle", "10,0,none" }, "option '--autoplay-battle': no level 10 (the campaign has levels 0 to 9)" },
        };
    }

    [Theory]
    [MemberData(nameof(BadReportInput))]
    public void A_report_that_cannot_be_written_or_has_no_runs_is_refused_in_one_line_before_the_data_directory_is_touched(string[] args, string expected)
    {
        using var dir = new TempDir();
        var readOnly = Directory.CreateDirectory(dir.File("readonly")).FullName;
        if (!OperatingSystem.IsWindows())
        {
            // Read and execute without write makes the folder read-only. Windows does not support
            // this call and would throw, hence the guard.
            File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        // Arguments and expected message go through the same replacement, so the path in the error
        // must match the one passed in, character for character.
        string Fill(string s) => s.Replace("{readonly}", readOnly, StringComparison.Ordinal).Replace("{dir}", dir.Path, StringComparison.Ordinal);
        var data = dir.File("data");

        var run = GameProcess.Run(args.Select(Fill).Concat(new[] { "--data-dir", data }), quitAfterSeconds: 5);

        Assert.Equal(2, run.ExitCode);
        // Only the first line of stderr is compared; text after it is allowed.
        Assert.Equal("Broadside: " + Fill(expected), run.Stderr.Split('\n')[0]);
        // The data folder was named on the command line but must not exist, which shows that the
        // options are checked before it is created.
        Assert.False(Directory.Exists(data));
        Assert.False(File.Exists(dir.File("report.json")));
    }

    [Fact]
    public void A_tiny_report_plays_each_ship_on_the_first_level_and_writes_its_figures_as_json_and_a_table()
    {
        using var dir = new TempDir();
        var file = dir.File("report.json");

        var run = GameProcess.Run(new[] { "--autoplay-report", file, "--autoplay-runs", "1", "--autoplay-levels", "1", "--data-dir", dir.File("data") }, quitAfterSeconds: 120);

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        var rows = json.RootElement.GetProperty("rows").EnumerateArray().ToList();
        // One level gives two rows, in this order: ship 0 without upgrades and ship 5 fully
        // upgraded.
        Assert.Equal(new[] { (0, false), (5, true) }, rows.Select(r => (r.GetProperty("ship").GetInt32(), r.GetProperty("upgraded").GetBoolean())));
        foreach (var row in rows)
        {
            // The level is written as a JSON string, unlike ship and runs, so GetInt32 would throw
            // here.
            Assert.Equal("0", row.GetProperty("level").GetString());
            Assert.Equal(1, row.GetProperty("runs").GetInt32());
            foreach (var field in new[] { "winRate", "firstContactMean", "firstContactSpread", "timeToWinMean", "timeToWinSpread", "shipsSunk", "hitsTaken", "shotsFired", "hitRate", "coinsPerMinute", "ends", "verdict" })
            {
                Assert.True(row.TryGetProperty(field, out _), $"row without {field}: {row}");
            }

            var ends = row.GetProperty("ends");
            // With one run per row the three endings must add up to 1. The test thus accepts a
            // win, a loss or a time-out and does not depend on how well the pilot plays.
            Assert.Equal(1, ends.GetProperty("kills").GetInt32() + ends.GetProperty("sunk").GetInt32() + ends.GetProperty("time-out").GetInt32());
        }

        var battle = json.RootElement.GetProperty("battles")[0];
        Assert.True(battle.GetProperty("shotsFired").GetInt32() > 0);
        // The table lands beside the JSON under the same name: report.json gives report.md.
        var table = File.ReadAllLines(Path.ChangeExtension(file, ".md"));
        Assert.Contains(table, l => l.StartsWith("| Level | Ship | Runs | Win % | First contact (s) | Time to win (s) |", StringComparison.Ordinal));
        Assert.Contains(table, l => l.StartsWith("| 0 | 5 (full) | 1 |", StringComparison.Ordinal));
        // A successful report leaves the given data folder uncreated too, so its battles do not
        // touch a player's record there.
        Assert.False(Directory.Exists(dir.File("data")));
    }
}
