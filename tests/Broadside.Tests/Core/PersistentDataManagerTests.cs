/*
 * Tests how the player's record is saved, loaded, repaired and recovered. Boot builds the real
 * Loading scene around a GameContext and steps one frame, after which the store has read whatever
 * the preferences hold. The tests then either change the live record and call the store, or write
 * a prefs.json before booting and check the record, the log lines and the files left on disk. Most
 * bad files come from the BadStores table, whose helpers build a good document and spoil one part
 * of it. Where a test reopens the preferences, the first runtime is shut down before the second
 * reads the file.
 */
using Broadside;
using Broadside.Core;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Core;

public sealed class PersistentDataManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets an empty directory,
    /// which Dispose removes afterwards.
    /// </summary>
    private readonly TempDir _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Reads the file anew on each call, so no two callers share a record, and uses its own log to
    /// keep these loads out of the lines the tests count.
    /// </summary>
    private static GameData Initial() => InitialRecord.Load(
        Path.Combine(GameContext.DefaultContentDir(), InitialRecord.FileName), new Broadside.Platform.Log.EngineLog());

    /// <summary>Boots "Loading" as the game does and steps one frame so the store has started (and loaded).</summary>
    private (GameContext Game, PersistentDataManager Store) Boot(TestRuntime t, string? overlay = null)
    {
        var initial = Initial();
        var content = new Broadside.Content.ContentFiles(GameContext.DefaultContentDir(), overlay, t.Runtime.Log);
        // The live record is a clone, so changes made in play leave the initial record intact as
        // the source of defaults.
        var game = new GameContext(initial.Clone(), initial, GameContext.DefaultContentDir(), _data.Path, new GameOptions(), content);
        // The scene has to be registered before Boot can find it by name.
        t.Runtime.RegisterScene(SceneNames.Loading, rt => LoadingScene.Build(rt, game));
        t.Runtime.Boot(SceneNames.Loading);
        t.Host.Step();
        return (game, PersistentDataManager.instance!);
    }

    /// <summary>
    /// Writes a stored document by hand. Ship i has a speed of 90 + i, so a ship that came from
    /// storage can be recognised: ships[1] has 91.
    /// </summary>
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
        // Loading alone writes nothing: the key is still absent until SaveData runs.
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
        // Saving a second time without a change must leave the same document, which the checks
        // below read back.
        store.SaveData();

        var stored = t.Prefs.GetString("GameData");
        Assert.StartsWith("{\"ShipUgradeSystem\":[{\"unlock\":true,\"shipSpeed\":", stored);
        Assert.EndsWith("\"LevelCompleted\":5,\"Coins\":1234,\"FirstTime\":true,\"Music\":false,\"Sound\":true}", stored);
        Assert.Contains("\"Firstupgrade\":{\"shipspeed\":true,\"shipBreak\":false,\"upGradeshipSpeed\":", stored);

        // Each field saved above is now spoiled, so the values seen after LoadData must come from
        // the store.
        record.Coins = 0;
        record.LevelCompleted = 0;
        record.ShipUgradeSystem = null;
        record.Music = true;
        record.FirstTime = false;
        store.LoadData();
        // FirstTime was stored as true and set to false before the load; it stays false because
        // loading keeps the live value.
        Assert.Equal((1234, 5, false, false), (record.Coins, record.LevelCompleted, record.Music, record.FirstTime));
        Assert.True(record.ShipUgradeSystem![2].Firstupgrade!.shipspeed);
        // LoadData fills the existing record in place. A new object would leave the manager, and
        // whoever else holds the old one, with stale data.
        Assert.Same(record, GameManager.instance!.Gdata);
    }

    /// <summary>
    /// Two stored ships are fewer than the record offers and are padded; nine are more, and the
    /// extra ones are kept.
    /// </summary>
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
        // Runs for the short list alone. With 2 stored ships it starts at index 2, the first entry
        // that had to be filled in.
        for (var i = storedShips; i < offered; i++)
        {
            Assert.Equal(game.InitialRecord.ShipUgradeSystem[i].shipSpeed, ships[i].shipSpeed);
            // A padded entry must be a copy, or an upgrade bought on it would change the initial
            // record too.
            Assert.NotSame(game.InitialRecord.ShipUgradeSystem[i], ships[i]);
        }

        Assert.Equal(77, game.Record.Coins);
    }

    /// <summary>
    /// The rows fail in different ways: a member of the wrong type, text that is not JSON, and
    /// valid JSON that is an array instead of an object.
    /// </summary>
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
        // Booting has already logged lines, so they are cleared to leave just those of the load
        // under test.
        t.Lines.Clear();

        store.LoadData();

        Assert.Equal(before, GameDataJson.Serialize(game.Record));
        // Lines counts each level, so this also rules out a message that claims the load
        // succeeded.
        Assert.Single(t.Lines.Lines);
        Assert.Contains(" ERROR GameData in the preference store cannot be read", t.Lines.Lines[0]);
    }

    /// <summary>
    /// Names the source of the record the player ends up with: the store file, its backup beside
    /// it, or the starting record.
    /// </summary>
    public enum Live
    {
        Primary,
        Backup,
        Initial,
    }

    /// <summary>
    /// One bad store: the bytes of prefs.json, whether a good backup (555 coins) lies beside it, which record
    /// the player then has, whether the bad file is kept aside, and the one ERROR or WARN that says why.
    /// </summary>
    public sealed record BadStore(string Name, byte[] Primary, bool WithBackup, Live Live, bool KeptAside, string Said, Func<GameData, bool>? Holds = null)
    {
        /// <summary>
        /// Gives a row its short name as text; a record's default would print each property, the
        /// file's bytes included.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The two amounts differ, so the number of coins in the live record tells which file it was
    /// read from.
    /// </summary>
    private const int PrimaryCoins = 777;
    private const int BackupCoins = 555;

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    // Both switches differ from the starting record's, so a switch taken from it shows.
    private static string Doc(int coins) => GameDataJson.Serialize(new GameData
    {
        ShipUgradeSystem = Initial().ShipUgradeSystem,
        LevelCompleted = 3,
        Coins = coins,
        Music = false,
        Sound = false,
    });

    /// <summary>A store file holding the document under "GameData", with <paramref name="rest"/> after it.</summary>
    private static byte[] Store(string doc, params byte[][] rest) =>
        [.. Utf8("{\"GameData\": " + System.Text.Json.JsonSerializer.Serialize(doc)), .. rest.SelectMany(r => r), .. Utf8("}")];

    /// <summary>
    /// Builds a store whose document differs from a good one in a single place. The check first
    /// makes sure the text is there, as Replace would otherwise return a good document and the row
    /// would test nothing. Replace changes each match, so the text must be specific: the opening
    /// bracket in [{"unlock":true limits that edit to the first ship.
    /// </summary>
    private static byte[] Edited(string from, string to)
    {
        var doc = Doc(PrimaryCoins);
        Assert.Contains(from, doc);
        return Store(doc.Replace(from, to, StringComparison.Ordinal));
    }

    public static TheoryData<BadStore> BadStores()
    {
        var good = Doc(PrimaryCoins);
        // The first rows spoil raw bytes, which is why a row holds bytes and not a string. The
        // slice [14..] skips the 14 bytes of {"GameData": " so that 0xC3 can be put right after
        // the opening quote; it announces a two-byte character, and the byte that follows cannot
        // complete it. A byte-order mark is accepted. Numbers out of range are brought to the
        // nearest allowed value: LevelCompleted -1 becomes 0 and 1000000000 becomes 9, the last of
        // ten levels.
        var rows = new TheoryData<BadStore>
        {
            new("invalid UTF-8 in a string", Store(good, Utf8(", \"sounds_settings_key\": \"Tr"), [0xFF, 0xFE], Utf8("ue\"")), true, Live.Backup, true, "ERROR preferences:"),
            new("invalid UTF-8 inside GameData", [.. Utf8("{\"GameData\": \""), 0xC3, .. Store(good)[14..]], true, Live.Backup, true, "ERROR preferences:"),
            new("invalid UTF-8 in a member name", Store(good, Utf8(", \"ke"), [0xC3], Utf8("y\": 1")), true, Live.Backup, true, "ERROR preferences:"),
            new("a lone surrogate, with a backup", Store(good, Utf8(", \"sounds_settings_key\": \"\\ud800\"")), true, Live.Backup, true, "ERROR preferences:"),
            new("a lone surrogate, no backup", Store(good, Utf8(", \"\\udc00\": 1")), false, Live.Initial, true, "ERROR preferences:"),
            new("a byte-order mark before a good store", [0xEF, 0xBB, 0xBF, .. Store(good)], true, Live.Primary, false, "INFO GameData loaded"),
            new("Coins -5", Edited("\"Coins\":777", "\"Coins\":-5"), false, Live.Primary, false, "WARN GameData: Coins is -5 but must not be negative; using 0", d => d.Coins == 0),
            new("LevelCompleted -1", Edited("\"LevelCompleted\":3", "\"LevelCompleted\":-1"), false, Live.Primary, false, "WARN GameData: LevelCompleted is -1 but must be from 0 to 9; using 0", d => d.LevelCompleted == 0),
            new("LevelCompleted 1e9", Edited("\"LevelCompleted\":3", "\"LevelCompleted\":1000000000"), false, Live.Primary, false, "WARN GameData: LevelCompleted is 1000000000 but must be from 0 to 9; using 9", d => d.LevelCompleted == 9),
            new("a negative shipSpeed", Edited("\"shipSpeed\":45", "\"shipSpeed\":-45"), false, Live.Primary, false, "WARN GameData: ShipUgradeSystem[1].shipSpeed is -45 but must not be negative; using 0", d => d.ShipUgradeSystem![1].shipSpeed == 0),
            new("no record, with a backup", Utf8("{\"sounds_settings_key\": \"True\"}"), true, Live.Backup, false, "WARN GameData: the preference store holds no record but its backup does"),
            new("a null record, with a backup", Store("null"), true, Live.Backup, false, "WARN GameData: the preference store holds no record but its backup does"),
            new("the first ship locked", Edited("[{\"unlock\":true", "[{\"unlock\":false"), false, Live.Primary, false, "WARN GameData: ShipUgradeSystem[0].unlock is false", d => d.ShipUgradeSystem![0].unlock),

            // A missing field takes the starting record's value; the rest of the record is kept.
            new("no Coins", Edited("\"Coins\":777,", ""), false, Live.Primary, false, "WARN GameData: the stored record has no Coins; Coins is taken from the starting record (", d => d.Coins == Initial().Coins && d.LevelCompleted == 3),
            new("coins in lower case", Edited("\"Coins\":777", "\"coins\":777"), false, Live.Primary, false, "WARN GameData: the stored record has no Coins ('coins' is not read: names are case-sensitive)", d => d.Coins == Initial().Coins),
            new("no LevelCompleted", Edited("\"LevelCompleted\":3,", ""), false, Live.Primary, false, "WARN GameData: the stored record has no LevelCompleted", d => d.LevelCompleted == Initial().LevelCompleted && d.Coins == PrimaryCoins),
            new("no Music", Edited("\"Music\":false,", ""), false, Live.Primary, false, "WARN GameData: the stored record has no Music; Music is taken from the starting record (true)", d => d.Music && !d.Sound),
            new("no Sound", Edited(",\"Sound\":false", ""), false, Live.Primary, false, "WARN GameData: the stored record has no Sound", d => d.Sound && !d.Music),
            new("a ship without shipSpeed", Edited("\"shipSpeed\":45,", ""), false, Live.Primary, false, "WARN GameData: the stored record has no ShipUgradeSystem[1].shipSpeed", d => d.ShipUgradeSystem![1].shipSpeed == Initial().ShipUgradeSystem![1].shipSpeed),

            // Not a record at all: kept aside as an unreadable one.
            new("an empty record, with a backup", Store("{}"), true, Live.Backup, true, "ERROR GameData in the preference store cannot be read (the document: most of the record's fields are missing (ShipUgradeSystem, LevelCompleted, Coins, Music, Sound))"),
            new("only Coins and FirstTime, no backup", Store("{\"Coins\":777,\"FirstTime\":false}"), false, Live.Initial, true, "ERROR GameData in the preference store cannot be read (the document: most of the record's fields are missing ("),
            new("every name in lower case, with a backup", Store(good.ToLowerInvariant()), true, Live.Backup, true, "most of the record's fields are missing (ShipUgradeSystem ('shipugradesystem' is not read"),
        };

        // The record stored as a JSON value instead of its text: the file is kept, the backup read, nothing rotated away.
        foreach (var withBackup in new[] { true, false })
        {
            var tail = withBackup ? "with a backup" : "no backup";
            // A file of this shape gives no record at all, so the choice is between the backup
            // and, without one, the starting record.
            var live = withBackup ? Live.Backup : Live.Initial;
            rows.Add(new($"the record as a JSON object, {tail}", Utf8("{\"GameData\": " + good + "}"), withBackup, live, true,
                "ERROR GameData in the preference store cannot be read (the document: a JSON object where the record's text belongs); kept as "));
            rows.Add(new($"the record as JSON true, {tail}", Utf8("{\"GameData\": true}"), withBackup, live, true,
                "ERROR GameData in the preference store cannot be read (the document: true where the record's text belongs)"));
        }

        // Values that cannot be read as their field's type make the whole document unreadable,
        // unlike a number that is merely out of range. 2147483648 is one more than an int can
        // hold. The last entry puts a 5 in front of the first ship, so the fault is at index 0.
        var wrongTypes = new (string Value, string Field)[]
        {
            ("\"Coins\":1.5", "Coins"),
            ("\"Coins\":\"lots\"", "Coins"),
            ("\"Coins\":null", "Coins"),
            ("\"Coins\":[777]", "Coins"),
            ("\"Coins\":2147483648", "Coins"),
            ("\"ShipUgradeSystem\":[5,", "ShipUgradeSystem[0]"),
        };
        foreach (var (value, field) in wrongTypes)
        {
            // Picks the text to be replaced: the whole coins member, or just the opening of the
            // ship list, so the real ships still follow the inserted 5.
            var from = field == "Coins" ? "\"Coins\":777" : "\"ShipUgradeSystem\":[";
            foreach (var withBackup in new[] { true, false })
            {
                // Each value is tried with and without a backup, so the six values give twelve
                // rows.
                rows.Add(new($"{value}, {(withBackup ? "with a backup" : "no backup")}", Edited(from, value), withBackup,
                    withBackup ? Live.Backup : Live.Initial, true, $"ERROR GameData in the preference store cannot be read ({field}: "));
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(BadStores))]
    public void A_bad_store_starts_the_game_with_the_last_readable_record_and_keeps_the_bad_file(BadStore row)
    {
        var prefs = _data.File("prefs.json");
        // The files must be in place before the runtime is created with this path, since the
        // preferences are read from it.
        File.WriteAllBytes(prefs, row.Primary);
        if (row.WithBackup)
        {
            // The backup's name is the store's name with .bak added, and its record has 555 coins.
            File.WriteAllBytes(prefs + ".bak", Store(Doc(BackupCoins)));
        }

        using var t = new TestRuntime(prefs);
        var (game, store) = Boot(t);
        store.LoadData(); // the loading screen reads the record again: nothing more is said or set aside
        var expected = row.Live switch
        {
            Live.Primary => PrimaryCoins,
            Live.Backup => BackupCoins,
            _ => game.InitialRecord.Coins,
        };
        // Rows without a check of their own are judged by the coins. The others had a field
        // altered or filled in, so their own condition decides.
        if (row.Holds is null)
        {
            Assert.Equal(expected, game.Record.Coins);
        }
        else
        {
            Assert.True(row.Holds(game.Record));
        }

        // Keeps errors and warnings about the preferences or the record, so a message on some
        // other subject does not upset the count.
        var said = t.Lines.Lines.Where(l => (l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains(" WARN ", StringComparison.Ordinal))
            && (l.Contains(" preferences: ", StringComparison.Ordinal) || l.Contains(" GameData", StringComparison.Ordinal))).ToList();
        // This is the case of the byte-order mark: the store is good, so there must be no
        // complaint, just the ordinary message that the record was loaded.
        if (row.Live == Live.Primary && row.Holds is null)
        {
            Assert.Empty(said);
            // The level is cut from the front of the expected text, leaving the message itself to
            // be looked for.
            Assert.True(t.Logged(row.Said["INFO ".Length..]));
        }
        else
        {
            // Exactly one line, even though the store was loaded more than once; if there are more
            // or none, the failure prints them.
            Assert.True(said.Count == 1, string.Join("\n", said));
            Assert.Contains(row.Said, said[0]);
        }

        // Quitting and shutting down writes the live record to disk, which the checks below depend
        // on.
        t.Runtime.RequestQuit();
        t.Runtime.Shutdown();

        // On disk: the bad file byte for byte beside the store, and the live record in it.
        var aside = Directory.GetFiles(_data.Path, "prefs.json.corrupt-*");
        // A file that cannot be read is moved aside under a new name; one that was merely
        // corrected or had no record is not.
        Assert.Equal(row.KeptAside ? 1 : 0, aside.Length);
        if (row.KeptAside)
        {
            // The copy must equal the original bytes, so that whatever can still be recovered from
            // it is not lost.
            Assert.Equal(row.Primary, File.ReadAllBytes(aside[0]));
        }

        // Opens the same path again to show that the store now holds the record the game was
        // using, whether it came from the file, the backup or the starting values.
        using var reread = new TestRuntime(prefs);
        Assert.Equal(GameDataJson.Serialize(game.Record), reread.Prefs.GetString("GameData"));
    }

    /// <summary>
    /// The same stored value, 10, is tried against two campaigns. Ten level files allow 0 to 9, so
    /// it becomes 9 with a warning; an eleventh allows 10, and it is kept in silence.
    /// </summary>
    [Theory]
    [InlineData(10, 9, "WARN GameData: LevelCompleted is 10 but must be from 0 to 9; using 9")]
    [InlineData(11, 10, null)] // an eleventh level file: progress past the tenth level is kept
    public void A_stored_LevelCompleted_is_bounded_by_the_campaigns_level_files(int levelFiles, int kept, string? warned)
    {
        using var overlay = new TempDir();
        var levels = Path.Combine(GameContext.DefaultContentDir(), "levels");
        Directory.CreateDirectory(overlay.File("levels"));
        // Adds files from number 10 upwards: none when levelFiles is 10, and level-10.json alone
        // when it is 11. The content of the last shipped level is reused, because the number of
        // files is what matters.
        for (var i = 10; i < levelFiles; i++)
        {
            File.Copy(Path.Combine(levels, "level-09.json"), overlay.File($"levels/level-{i:00}.json"));
        }

        var prefs = _data.File("prefs.json");
        File.WriteAllBytes(prefs, Edited("\"LevelCompleted\":3", "\"LevelCompleted\":10"));
        using var t = new TestRuntime(prefs);
        var (game, _) = Boot(t, overlay.Path);

        Assert.Equal(kept, game.Record.LevelCompleted);
        var warnings = t.Lines.Lines.Where(l => l.Contains(" WARN GameData", StringComparison.Ordinal)).ToList();
        // Each line is cut to start at its level, which drops what the log puts in front. A null
        // expectation stands for no warnings at all.
        Assert.Equal(warned is null ? [] : [warned], warnings.Select(l => l[l.IndexOf("WARN", StringComparison.Ordinal)..]));
    }

    [Fact]
    public void A_huge_record_logs_the_first_4_KB_of_its_document_and_its_length()
    {
        using var t = new TestRuntime();
        var (game, store) = Boot(t);
        // Five hundred ships push the document past the 4096 characters that are logged. Each is a
        // clone, so the entries are separate objects.
        game.Record.ShipUgradeSystem = Enumerable.Range(0, 500).Select(_ => game.InitialRecord.ShipUgradeSystem![0].Clone()).ToArray();
        store.SaveData();

        var doc = GameDataJson.Serialize(game.Record);
        // Makes sure the document really is long enough to be cut; a shorter one could not be
        // sliced at 4096 below.
        Assert.True(doc.Length > 4096);
        Assert.Equal($"GameData saved to the preference store: {doc[..4096]}... ({doc.Length} characters)", t.Lines.Messages[^1]);
        // The shortening applies to the log line alone: the stored document is complete.
        Assert.Equal(doc, t.Prefs.GetString("GameData"));
    }

    [Fact]
    public void A_store_that_writes_nothing_this_run_says_the_record_is_kept_in_memory_not_saved()
    {
        var prefs = _data.File("prefs.json");
        File.CreateSymbolicLink(prefs, "/proc/self/mem"); // exists, but reading it fails with an I/O error
        using var t = new TestRuntime(prefs);
        var (game, store) = Boot(t);
        // The save itself must not throw when nothing can be written; the difference shows in what
        // is logged.
        store.SaveData();

        Assert.Equal($"GameData kept in memory only (the preference store writes nothing to disk this run): {GameDataJson.Serialize(game.Record)}", t.Lines.Messages[^1]);
        // The usual message must be absent, since it would tell the player that progress had
        // reached the disk.
        Assert.False(t.Logged("GameData saved to the preference store"));
    }

    [Fact]
    public void Quitting_saves_the_record_even_when_no_screen_saved_since_the_change()
    {
        using var dir = new TempDir();
        var prefs = dir.File("prefs.json");
        // The block ends the first runtime before the second opens the same file, so the coins can
        // only travel by way of the disk.
        using (var t = new TestRuntime(prefs))
        {
            var (game, _) = Boot(t);
            // No SaveData follows this change, so the value survives only if quitting saves it.
            game.Record.Coins = 4321;
            t.Runtime.RequestQuit();
            t.Runtime.Shutdown();
        }

        using var again = new TestRuntime(prefs);
        var (next, _) = Boot(again);
        Assert.Equal(4321, next.Record.Coins);
        // Two loads are logged in the second run: one as the store starts and one when the loading
        // screen asks.
        Assert.Equal(2, again.Count("GameData loaded from the preference store."));
    }

    [Fact]
    public void Revisiting_Loading_leaves_one_controller_and_one_store_with_their_state()
    {
        using var t = new TestRuntime();
        var (game, store) = Boot(t);
        var controller = GameManager.instance!;
        // Both fields are given values other than their defaults, so a controller that had been
        // replaced by a new one would show.
        controller.SelectedShipIndex = 3;
        controller.CheckMainMenutoGarageSelection = true;
        // Each visit builds the Loading scene again and steps a frame, so objects created by the
        // scene get their chance to start and any duplicate to be dealt with.
        for (var i = 0; i < 3; i++)
        {
            t.Runtime.LoadScene(SceneNames.Loading);
            t.Host.Step();
        }

        Assert.Same(controller, GameManager.instance);
        Assert.Same(store, PersistentDataManager.instance);
        // Counting the roots by name catches a duplicate that the static instance would hide, as
        // it refers to one object whatever else is in the scene.
        Assert.Equal(1, t.Runtime.Roots.Count(r => r.Name == "GameManager"));
        Assert.Equal(1, t.Runtime.Roots.Count(r => r.Name == "PersistentDataManager"));
        Assert.Equal((3, true), (controller.SelectedShipIndex, controller.CheckMainMenutoGarageSelection));
        // The controller must still hold the game's own record, or later changes would go to an
        // object that is not the one being saved.
        Assert.Same(game.Record, controller.Gdata);
    }
}
