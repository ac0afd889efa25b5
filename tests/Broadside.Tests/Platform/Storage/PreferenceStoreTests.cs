using Broadside.Platform.Log;
using Broadside.Platform.Storage;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Storage;

public sealed class PreferenceStoreTests
{
    private readonly MemoryLogSink _lines = new();
    private readonly EngineLog _log = new();

    public PreferenceStoreTests() => _log.AddSink(_lines);

    [Fact]
    public void Every_change_is_on_disk_at_once_and_the_previous_file_is_kept_as_backup()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(_log, path);
        store.SetString("GameData", "{\"Coins\":5}");
        store.SetInt("LevelReached", 3);

        // A second store reading the file sees everything without any flush: nothing waits in memory.
        var reread = new PreferenceStore(_log, path);
        Assert.Equal("{\"Coins\":5}", reread.GetString("GameData"));
        Assert.Equal(3, reread.GetInt("LevelReached"));
        Assert.Equal(7, reread.GetInt("missing", 7));
        Assert.Contains("\"LevelReached\": 3", File.ReadAllText(path));
        Assert.Contains("\"GameData\"", File.ReadAllText(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void An_unreadable_file_is_moved_aside_and_the_backup_is_loaded(string garbage)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(_log, path);
        store.SetInt("a", 1);
        store.SetInt("a", 2); // the backup now holds a = 1
        File.WriteAllText(path, garbage);

        var loaded = new PreferenceStore(_log, path);
        Assert.Equal(1, loaded.GetInt("a"));
        var aside = Directory.GetFiles(dir.Path, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(garbage, File.ReadAllText(aside[0]));
        Assert.Single(_lines.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public void When_neither_file_can_be_read_the_store_starts_empty()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "{");
        File.WriteAllText(path + ".bak", "}");
        var store = new PreferenceStore(_log, path);
        Assert.Empty(store.Keys);
        Assert.Equal(2, _lines.Lines.Count(l => l.Contains(" ERROR ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failing_write_is_logged_once_kept_in_memory_and_retried_on_the_next_change()
    {
        using var dir = new TempDir();
        var blocked = dir.File("blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var store = new PreferenceStore(_log, Path.Combine(blocked, "prefs.json"));

        store.SetInt("a", 1);
        store.SetInt("b", 2);
        Assert.Equal(2, store.GetInt("b"));
        Assert.True(store.HasUnwrittenChanges);
        Assert.Single(_lines.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));

        File.Delete(blocked);
        Directory.CreateDirectory(blocked);
        store.SetInt("c", 3);
        Assert.False(store.HasUnwrittenChanges);
        var reread = new PreferenceStore(_log, Path.Combine(blocked, "prefs.json"));
        Assert.Equal(new[] { 1, 2, 3 }, new[] { reread.GetInt("a"), reread.GetInt("b"), reread.GetInt("c") });
    }
}
