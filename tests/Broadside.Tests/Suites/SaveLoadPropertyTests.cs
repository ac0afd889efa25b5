using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Platform.Storage;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Suites;

/// <summary>
/// Saving then loading gives back the same record, for seeded random records: through the preference file
/// (written atomically, read by a fresh store) and the record's own reading (completion and range checks).
/// </summary>
public sealed class SaveLoadPropertyTests
{
    private const int Records = 300;

    private static readonly GameData Starting = InitialRecord.Load(
        Path.Combine(GameContext.DefaultContentDir(), InitialRecord.FileName), new EngineLog());

    /// <summary>A record with every field set at random; <paramref name="sound"/> keeps each value in the range a load keeps.</summary>
    internal static GameData RandomRecord(Random random, bool sound)
    {
        int Any() => random.Next(4) switch
        {
            0 => int.MaxValue,
            1 => int.MinValue,
            2 => random.Next(-5, 5),
            _ => random.Next(int.MinValue, int.MaxValue),
        };
        int Value(int max) => sound ? random.Next(0, max) : Any();
        ShipUpgarde Step() => new()
        {
            shipspeed = random.Next(2) == 0,
            shipBreak = random.Next(2) == 0,
            upGradeshipSpeed = Any(),
            upGradeshipBreak = Any(),
        };
        var ships = Enumerable.Range(0, random.Next(sound ? Starting.ShipUgradeSystem!.Length : 1, 14)).Select(i => new UpgradeShipCounter
        {
            unlock = (sound && i == 0) || random.Next(2) == 0,
            shipSpeed = Value(int.MaxValue),
            shipBreak = Value(int.MaxValue),
            Firstupgrade = Step(),
            Secondupgrade = Step(),
        }).ToArray();
        return new GameData
        {
            ShipUgradeSystem = ships,
            LevelCompleted = Value(10),
            Coins = Value(int.MaxValue),
            FirstTime = random.Next(2) == 0,
            Music = random.Next(2) == 0,
            Sound = random.Next(2) == 0,
        };
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_saved_record_loads_back_the_same(int seed, bool sound)
    {
        var random = new Random(seed);
        var log = new EngineLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        for (var i = 0; i < Records; i++)
        {
            var record = RandomRecord(random, sound);
            var text = GameDataJson.Serialize(record);
            var store = new PreferenceStore(log, path);
            store.SetString(PersistentDataManager.Key, text);
            store.SetInt("Other", i); // a neighbour key rides along untouched
            store.Flush();

            var reread = new PreferenceStore(log, path);
            var loaded = reread.GetString(PersistentDataManager.Key);
            Assert.Equal(text, loaded);
            Assert.Equal(i, reread.GetInt("Other"));
            var parsed = GameDataJson.Parse(loaded)!;
            Assert.Equal(text, GameDataJson.Serialize(parsed));
            if (sound)
            {
                // The load's own reading: nothing is missing and nothing is out of range, so nothing changes.
                var notes = new List<string>();
                Assert.Same(loaded, RecordCompletion.Complete(loaded, Starting, notes, out var fault));
                Assert.Null(fault);
                Assert.Empty(notes);
                Assert.False(InitialRecord.Clamp(parsed, log, Broadside.Content.Levels.LevelContent.Count(new Broadside.Content.ContentFiles(GameContext.DefaultContentDir(), null, log))));
                Assert.Equal(text, GameDataJson.Serialize(parsed));
            }
        }

        Assert.DoesNotContain(lines.Lines, l => l.Contains(" WARN ", StringComparison.Ordinal) || l.Contains(" ERROR ", StringComparison.Ordinal));
    }
}
