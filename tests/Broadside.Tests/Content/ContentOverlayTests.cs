/*
 * Runs the game headless on content files changed by an overlay and checks what reaches the live
 * scenes. Each test writes changed JSON under a temporary directory through
 * ContentCheckTests.Overlay, passes that directory with the content option, and inspects the
 * running game. One group makes changes the game can play on with and expects a single warning;
 * the others change numbers and follow them into the battle and garage objects. The overlay must
 * be complete before the runtime or rig is created, since that is when the option is handed over.
 */
using System.Text.Json.Nodes;
using Broadside.Battle;
using Broadside.Core;
using Broadside.Garage;
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Scenes;
using Broadside.Tests.Screens;
using Broadside.Tests.Support;

namespace Broadside.Tests.Content;

/// <summary>What a designer's <c>--content</c> files change in the running game, and the sound fallbacks it plays on with.</summary>
public sealed class ContentOverlayTests
{
    // (the file overlaid, the change, the scene started, the one WARN the run gives)
    public static TheoryData<string, Action<JsonNode>, string, string> Fallbacks => new()
    {
        { "battle/battle.json", n => n["CamDistance"]!.AsArray().RemoveAt(5), SceneNames.GamePlay,
            "battle/battle.json: CamDistance: 5 entries for the garage's 6 ships; ships 5 to 5 use the last distance" },
        { "battle/battle.json", n => n["Enemy"]!["Design"] = "enemy9", SceneNames.GamePlay,
            "battle/battle.json: Enemy.Design: no ship design 'enemy9' in ships/designs.json; the first design sails in its place" },
        { "garage/ships.json", n => n["ships"]!.AsArray().Add(new JsonObject { ["design"] = "player5", ["price"] = 100 }), SceneNames.ShipSelection,
            "garage/ships.json: ships[6]: no ship 6 in record.json (ShipUgradeSystem has 6); ships 6 to 6 are left out of the garage" },
        { "frontend/menus.json", n => n["moreGames"]!["entries"]![0]!["picture"] = "game-nope", SceneNames.MainMenu,
            "frontend/menus.json: moreGames.entries[0].picture: no picture 'game-nope'; the tile shows the emblem" },
        { "frontend/menus.json", n => n["levels"] = 4, SceneNames.LevelSelection,
            "frontend/menus.json: levels: 4, but the level files are levels/level-00.json to levels/level-09.json; the campaign has 10 levels" },
    };

    /// <summary>
    /// Each row of Fallbacks leaves JSON that parses but disagrees with another file or names
    /// something absent. With the sixth camera distance removed, for example, five remain for six
    /// ships, so the warning speaks of ships 5 to 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void Content_the_game_can_play_on_gives_one_warning_naming_file_and_field_however_often_the_scene_loads(string file, Action<JsonNode> change, string scene, string warning)
    {
        using var dir = new TempDir();
        var overlay = Path.Combine(dir.Path, "content");
        ContentCheckTests.Overlay(overlay, file, change);
        var sink = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(sink);
        var options = GameOptions.Parse(new[] { "--headless", "--data-dir", dir.Path, "--content", overlay, "--scene", scene }, out _)!;
        var (runtime, _) = GameApp.Create(options, log, dir.Path, GameContext.DefaultContentDir())!.Value;
        try
        {
            var host = new HeadlessHost(runtime);
            // The scene is started by the option and then loaded again by name, with frames
            // stepped after each, so a warning given per load would be counted twice.
            host.StepFrames(2);
            runtime.LoadScene(scene);
            host.StepFrames(2);

            Assert.Equal(1, sink.Lines.Count(l => l.Contains(" WARN ", StringComparison.Ordinal)));
            Assert.Contains(warning, sink.Messages);
            Assert.DoesNotContain(sink.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    [Fact]
    public void The_battle_s_payout_enemy_motion_gunnery_and_vessel_health_come_from_the_content()
    {
        using var dir = new TempDir();
        var overlay = Path.Combine(dir.Path, "content");
        ContentCheckTests.Overlay(overlay, "battle/battle.json", n =>
        {
            // With 250 coins a ship, the two sunk ships set further down must pay 500.
            n["Payout"] = new JsonObject { ["CoinsPerShip"] = 250, ["ExtraTime"] = 120, ["OfferedShip"] = 2 };
            var e = n["Enemy"]!;
            (e["PatrolSpeed"], e["ChaseSpeed"], e["WaypointRadius"], e["Gun1Period"], e["Gun2Period"], e["SinkSeconds"]) = (1.2, 3.5, 1.5, 3, 5, 9);
            n["Player"]!["health"] = 350;
        });

        // A designer's eleventh level makes level 10 the last one.
        ContentCheckTests.Overlay(overlay, "levels/level-09.json", _ => { });
        // The unchanged copy of level 09 is renamed, so the overlay adds level-10.json while level
        // 09 still comes from the built-in files. Numbering starts at 0, so eleven files make 10
        // the last level.
        File.Move(Path.Combine(overlay, "levels/level-09.json"), Path.Combine(overlay, "levels/level-10.json"));
        using var rig = new BattleRig(level: 0, world: true, extraOptions: new[] { "--content", overlay });
        rig.Host.StepSeconds(3.2);

        var enemy = rig.Battle.EnemyRobot[0]!.Get<EnemyScript>()!;
        // The values were written as JSON doubles and integers and arrive as floats;
        // WaypointRadius in the file is WaypointReached on the script.
        Assert.Equal((1.2f, 3.5f, 1.5f, 3f, 5f, 9f), (enemy.PatrolSpeed, enemy.ChaseSpeed, enemy.WaypointReached, enemy.Gun1Period, enemy.Gun2Period, enemy.SinkSeconds));
        var vessel = rig.Battle.ObjectToChase!.Get<PlayerManager>()!;
        // One number in the file sets both the current health and the total, so the vessel starts
        // undamaged.
        Assert.Equal((350f, 350f), (vessel.health, vessel.totalhealth));
        Assert.Equal(10, rig.Screens.LastLevel);

        // Taken before the payout, so the check is on the 500 added and does not depend on the
        // starting record.
        var coins = rig.Game.Record.Coins;
        rig.Battle.countEnemy = 2;
        rig.Screens.OnLevelCompletePannelShow();
        Assert.Equal(coins + 500, rig.Game.Record.Coins);
        Assert.Equal("500", rig.Screens.LevelCompleteCoinText!.Text);
    }

    [Fact]
    public void The_garage_s_prices_unlock_range_and_framing_come_from_the_content()
    {
        using var dir = new TempDir();
        var overlay = Path.Combine(dir.Path, "content");
        ContentCheckTests.Overlay(overlay, "garage/ships.json", n =>
        {
            (n["firstTierPrice"], n["secondTierPrice"], n["videoOnlyShip"]) = (150, 250, 2);
            // The two ends of this range arrive in the garage as FirstCoinShip and LastCoinShip.
            n["coinUnlock"] = new JsonObject { ["first"] = 3, ["last"] = 4 };
            // Framing is a sideways offset for ship 0: the camera's X must come out 20 greater
            // than TempCamPos.X.
            n["ships"]![0]!["framing"] = 20;
        });
        var sink = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(sink);
        var options = GameOptions.Parse(new[] { "--headless", "--data-dir", dir.Path, "--content", overlay, "--scene", SceneNames.ShipSelection }, out _)!;
        var (runtime, game) = GameApp.Create(options, log, dir.Path, GameContext.DefaultContentDir())!.Value;
        try
        {
            new HeadlessHost(runtime).StepFrames(2);
            var garage = runtime.FindBehaviour<CharacterSelectionHandler>()!;
            Assert.Equal((150, 250, 3, 4, 2), (garage.FirstTierPrice, garage.SecondTierPrice, garage.FirstCoinShip, garage.LastCoinShip, garage.VideoOnlyShip));
            // Compared to three decimals, because the position is the result of float arithmetic.
            Assert.Equal(garage.TempCamPos.X + 20f, garage.RotateCamera.LocalPosition.X, 3);

            // The first tier costs what the file says.
            game.Record.Coins = 150;
            // The record holds exactly the first-tier price of 150, so a purchase at the file's
            // price leaves 0. Ship 0 has no upgrade yet, so the first tier's speed flag is the one
            // that gets set.
            garage.BikeSpeedUpgarde();
            Assert.Equal(0, game.Record.Coins);
            Assert.True(game.Record.ShipUgradeSystem![0].Firstupgrade!.shipspeed);
        }
        finally
        {
            runtime.Shutdown();
        }
    }
}
