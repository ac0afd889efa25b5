using Broadside;
using Broadside.Core;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Core;

public sealed class PersistentDataManagerTests : IDisposable
{
    private readonly TempDir _data = new();

    public void Dispose() => _data.Dispose();

    private static GameData Initial() => InitialRecord.Load(
        Path.Combine(GameContext.DefaultContentDir(), InitialRecord.FileName), new Broadside.Platform.Log.EngineLog());

    /// <summary>Boots "Loading" as the game does and steps one frame so the store has started (and loaded).</summary>
    private (GameContext Game, PersistentDataManager Store) Boot(TestRuntime t)
    {
        GameManager.instance = null;
        PersistentDataManager.instance = null;
        var initial = Initial();
        var game = new GameContext(initial.Clone(), initial, GameContext.DefaultContentDir(), _data.Path, new GameOptions());
        t.Runtime.RegisterScene(SceneNames.Loading, rt => LoadingScene.Build(rt, game));
        t.Runtime.Boot(SceneNames.Loading);
        t.Host.Step();
        return (game, PersistentDataManager.instance!);
    }

    private static string Ships(int count, int coins = 0) =>
        "{\"ShipUgradeSystem\":[" + string.Join(",", Enumerable.Range(0, count).Select(i =>
            $"{{\"unlock\":true,\"shipSpeed\":{90 + i},\"shipBreak\":1,\"Firstupgrade\":{{\"shipspeed\":true,\"shipBreak\":false,\"upGradeshipSpeed\":1,\"upGradeshipBreak\":2}},\"Secondupgrade\":{{\"shipspeed\":false,\"shipBreak\":false,\"upGradeshipSpeed\":3,\"upGradeshipBreak\":4}}}}"))
        + $"],\"LevelCompleted\":2,\"Coins\":{coins},\"FirstTime\":false,\"Music\":false,\"Sound\":true}}";

    [Fact]
    public void The_initial_record_offers_six_ships_with_only_the_first_unlocked()
    {
        var data = Initial();
        Assert.Null(InitialRecord.Check(data));
        Assert.True(data.ShipUgradeSystem!.Length >= 6);
        Assert.True(data.ShipUgradeSystem[0].unlock);
        Assert.All(data.ShipUgradeSystem.Skip(1), s => Assert.False(s.unlock));
    }

    [Fact]
    public void First_launch_keeps_the_initial_data_and_the_first_save_creates_the_key()
    {
        using var t = new TestRuntime();
        var (game, store) = Boot(t);
        // Once as the store starts and once more when the first loading screen asks for it.
        Assert.Equal(2, t.Count("Game is played first time. No GameData found."));
        Assert.Equal(GameDataJson.Serialize(game.InitialRecord), GameDataJson.Serialize(game.Record));
        Assert.False(t.Prefs.HasKey("GameData"));

        store.SaveData();
        Assert.Equal(GameDataJson.Serialize(game.Record), t.Prefs.GetString("GameData"));
        Assert.True(t.Logged("GameData saved to the preference store: {\"ShipUgradeSystem\":["));
    }

    [Fact]
    public void Save_then_load_restores_progress_in_the_documents_member_order_and_keeps_the_live_FirstTime()
    {
        using var t = new TestRuntime();
        var (game, store) = Boot(t);
        var record = game.Record;
        record.Coins = 1234;
        record.LevelCompleted = 5;
        record.ShipUgradeSystem![2].unlock = true;
        record.ShipUgradeSystem[2].Firstupgrade!.shipspeed = true;
        record.Music = false;
        record.FirstTime = true;
        store.SaveData();
        store.SaveData();

        var stored = t.Prefs.GetString("GameData");
        Assert.StartsWith("{\"ShipUgradeSystem\":[{\"unlock\":true,\"shipSpeed\":", stored);
        Assert.EndsWith("\"LevelCompleted\":5,\"Coins\":1234,\"FirstTime\":true,\"Music\":false,\"Sound\":true}", stored);
        Assert.Contains("\"Firstupgrade\":{\"shipspeed\":true,\"shipBreak\":false,\"upGradeshipSpeed\":", stored);

        record.Coins = 0;
        record.LevelCompleted = 0;
        record.ShipUgradeSystem = null;
        record.Music = true;
        record.FirstTime = false;
        store.LoadData();
        Assert.Equal((1234, 5, false, false), (record.Coins, record.LevelCompleted, record.Music, record.FirstTime));
        Assert.True(record.ShipUgradeSystem![2].Firstupgrade!.shipspeed);
        Assert.Same(record, GameManager.instance!.Gdata);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void A_stored_ship_list_keeps_its_entries_and_a_short_one_is_padded_from_the_initial_data(int storedShips)
    {
        using var t = new TestRuntime();
        var (game, store) = Boot(t);
        t.Prefs.SetString("GameData", Ships(storedShips, coins: 77));
        store.LoadData();

        var ships = game.Record.ShipUgradeSystem!;
        var offered = game.InitialRecord.ShipUgradeSystem!.Length;
        Assert.Equal(Math.Max(storedShips, offered), ships.Length);
        Assert.Equal(91, ships[1].shipSpeed);
        for (var i = storedShips; i < offered; i++)
        {
            Assert.Equal(game.InitialRecord.ShipUgradeSystem[i].shipSpeed, ships[i].shipSpeed);
            Assert.NotSame(game.InitialRecord.ShipUgradeSystem[i], ships[i]);
        }

        Assert.Equal(77, game.Record.Coins);
    }

    [Theory]
    [InlineData("{\"Coins\": \"lots\"}")]
    [InlineData("{not json")]
    [InlineData("[]")]
    public void An_unreadable_stored_document_changes_nothing_and_logs_one_error(string document)
    {
        using var t = new TestRuntime();
        var (game, store) = Boot(t);
        var before = GameDataJson.Serialize(game.Record);
        t.Prefs.SetString("GameData", document);
        t.Lines.Clear();

        store.LoadData();

        Assert.Equal(before, GameDataJson.Serialize(game.Record));
        Assert.Single(t.Lines.Lines);
        Assert.Contains(" ERROR GameData in the preference store cannot be read", t.Lines.Lines[0]);
    }

    [Fact]
    public void Quitting_saves_the_record_even_when_no_screen_saved_since_the_change()
    {
        using var dir = new TempDir();
        var prefs = dir.File("prefs.json");
        using (var t = new TestRuntime(prefs))
        {
            var (game, _) = Boot(t);
            game.Record.Coins = 4321;
            t.Runtime.RequestQuit();
            t.Runtime.Shutdown();
        }

        using var again = new TestRuntime(prefs);
        var (next, _) = Boot(again);
        Assert.Equal(4321, next.Record.Coins);
        Assert.Equal(2, again.Count("GameData loaded from the preference store."));
    }

    [Fact]
    public void Revisiting_Loading_leaves_one_controller_and_one_store_with_their_state()
    {
        using var t = new TestRuntime();
        var (game, store) = Boot(t);
        var controller = GameManager.instance!;
        controller.SelectedShipIndex = 3;
        controller.CheckMainMenutoGarageSelection = true;
        for (var i = 0; i < 3; i++)
        {
            t.Runtime.LoadScene(SceneNames.Loading);
            t.Host.Step();
        }

        Assert.Same(controller, GameManager.instance);
        Assert.Same(store, PersistentDataManager.instance);
        Assert.Equal(1, t.Runtime.Roots.Count(r => r.Name == "GameManager"));
        Assert.Equal(1, t.Runtime.Roots.Count(r => r.Name == "PersistentDataManager"));
        Assert.Equal((3, true), (controller.SelectedShipIndex, controller.CheckMainMenutoGarageSelection));
        Assert.Same(game.Record, controller.Gdata);
    }
}
