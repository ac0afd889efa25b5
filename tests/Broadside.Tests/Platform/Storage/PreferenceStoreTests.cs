/*
 * Checks that the preference store loses no data through frames, shutdowns, damaged files and
 * paths it cannot use. Some tests build a PreferenceStore directly and call Flush themselves; the
 * others use a TestRuntime, where stepping a frame or shutting down does the writing. Each works
 * on real files in a temporary folder and looks at the raw text, the .bak copy, the files set
 * aside and the log lines. Values are read back through a new store on the same path, since the
 * first would answer from memory.
 */
using Broadside.Platform.Log;
using Broadside.Platform.Storage;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Storage;

public sealed class PreferenceStoreTests
{
    /// <summary>
    /// Collects the lines of stores built directly on _log; a TestRuntime has its own in t.Lines.
    /// xUnit makes a new instance of the class for each test case, so counts start at zero.
    /// </summary>
    private readonly MemoryLogSink _lines = new();
    private readonly EngineLog _log = new();

    public PreferenceStoreTests() => _log.AddSink(_lines);

    /// <summary>
    /// The spaces round the level match it as a word of its own, not as part of a path or a
    /// message.
    /// </summary>
    private int Count(string level) => _lines.Lines.Count(l => l.Contains($" {level} ", StringComparison.Ordinal));

    [Fact]
    public void Changes_are_written_once_at_the_end_of_their_frame_and_at_shutdown_keeping_the_previous_file_as_backup()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        using var t = new TestRuntime(path);
        t.Prefs.SetString("GameData", "{\"Coins\":5}");
        t.Prefs.SetInt("LevelReached", 3);
        t.Prefs.SetInt("LevelReached", 4);
        // Setting a value touches memory only; the file appears when a frame ends.
        Assert.False(File.Exists(path));

        // Three changes in the first frame make one write, and the two frames after it, with
        // nothing changed, make none.
        t.Host.StepFrames(3);
        Assert.Equal(1, t.Prefs.WriteCount);
        var reread = new PreferenceStore(_log, path);
        Assert.Equal("{\"Coins\":5}", reread.GetString("GameData"));
        Assert.Equal(4, reread.GetInt("LevelReached"));
        Assert.Equal(7, reread.GetInt("missing", 7));
        // The raw text is checked here because the backup is compared with the same text below.
        Assert.Contains("\"LevelReached\": 4", File.ReadAllText(path));

        // A change in the frame of the quit is written by the shutdown; the earlier file is the backup.
        t.Prefs.SetInt("LevelReached", 5);
        t.Runtime.Shutdown();
        Assert.Equal(2, t.Prefs.WriteCount);
        Assert.Equal(5, new PreferenceStore(_log, path).GetInt("LevelReached"));
        Assert.Contains("\"LevelReached\": 4", File.ReadAllText(path + ".bak"));
        // Exactly these two names: no temporary file may stay behind after a write.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Three ways to be unreadable: broken JSON, sound JSON whose root is not an object, and a file
    /// with no content at all.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void An_unreadable_file_is_moved_aside_and_the_backup_is_loaded(string garbage)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // The first flush writes a = 1; the second turns that file into the backup and writes a =
        // 2. Once the main file is spoilt, reading 1 therefore shows that the value came from the
        // backup.
        var store = new PreferenceStore(_log, path);
        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("a", 2);
        store.Flush(); // the backup now holds a = 1
        File.WriteAllText(path, garbage);

        var loaded = new PreferenceStore(_log, path);
        Assert.Equal(1, loaded.GetInt("a"));
        var aside = Directory.GetFiles(dir.Path, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(garbage, File.ReadAllText(aside[0]));
        Assert.Equal(1, Count("ERROR"));
    }

    /// <summary>
    /// The last two rows look like JSON by their structure but hold text that cannot be decoded, in
    /// a value of the main file and in a member name of the backup. The byte 0xFF never occurs in
    /// UTF-8, and 0xC3 needs a continuation byte where a quote follows.
    /// </summary>
    [Theory]
    [InlineData("{", "}")]
    [InlineData("{\"a\": \"\xFF\"}", "{\"\\udc00\": 1}")] // invalid UTF-8 in the file, a lone surrogate in the backup
    [InlineData("{\"a\": \"\\ud800\"}", "\xEF\xBB\xBF{\"b\xC3\": 1}")] // and the other way round, behind a byte-order mark
    public void When_neither_file_can_be_read_the_store_starts_empty_and_both_are_kept_byte_for_byte(string primary, string backup)
    {
        // The rows are bytes written as text: each char stands for the byte of its code.
        static byte[] Bytes(string text) => text.Select(c => (byte)c).ToArray();
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllBytes(path, Bytes(primary));
        File.WriteAllBytes(path + ".bak", Bytes(backup));
        var store = new PreferenceStore(_log, path);
        Assert.Empty(store.Keys);
        Assert.Equal(2, Count("ERROR"));
        // Read as bytes, since decoding as text would replace the invalid sequences and hide a
        // change. xUnit compares the arrays by content, so it does not matter which file comes
        // first.
        var kept = Directory.GetFiles(dir.Path, "prefs.json.corrupt-*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, kept.Count);
        Assert.Contains(Bytes(primary), kept);
        Assert.Contains(Bytes(backup), kept);
    }

    [Fact]
    public void A_file_that_cannot_be_read_now_is_left_alone_and_the_store_plays_on_in_memory()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // A sound backup is laid out as bait: were it loaded, "a" would exist. A file that merely
        // cannot be read now may hold newer progress, so falling back could later overwrite it
        // with older values.
        File.WriteAllText(path + ".bak", "{\"a\": 1}");

        // On Linux, reading this file fails with an I/O error for any user, root included.
        File.CreateSymbolicLink(path, "/proc/self/mem");
        using var t = new TestRuntime(path);
        Assert.False(t.Prefs.HasKey("a")); // no roll-back to the older backup
        t.Prefs.SetInt("b", 2);
        t.Host.StepFrames(2);
        t.Runtime.Shutdown();

        Assert.Equal(2, t.Prefs.GetInt("b"));
        // Neither the frames nor the shutdown may write, although "b" has changed.
        Assert.Equal(0, t.Prefs.WriteCount);
        // Saving by replacing the file would have put an ordinary one where the link is.
        Assert.Equal("/proc/self/mem", new FileInfo(path).LinkTarget);
        Assert.Equal("{\"a\": 1}", File.ReadAllText(path + ".bak"));
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        Assert.Single(t.Lines.Lines, l => l.Contains(" WARN preferences: " + path + " cannot be read now", StringComparison.Ordinal));
        Assert.DoesNotContain(t.Lines.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public void Obstructed_backup_and_temporary_paths_block_no_save_and_leftovers_of_killed_writes_go()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "{\"a\": 1}");
        // Folders under these names cannot be overwritten by a file, so making the backup fails at
        // each write, and a temporary file cannot use the plain .tmp name.
        Directory.CreateDirectory(path + ".bak");
        Directory.CreateDirectory(path + ".tmp");
        File.WriteAllText(path + ".0123456789ab.tmp", "{\"a\": 9"); // what a kill in mid-write leaves

        using var t = new TestRuntime(path);
        // Already gone before the first frame: leftovers are cleared when the store opens, not
        // when it saves.
        Assert.False(File.Exists(path + ".0123456789ab.tmp"));
        // One change and one step per pass give three writes, for 2, 3 and 4. Each meets the
        // blocked backup, yet the warning below may appear once only.
        for (var i = 2; i <= 4; i++)
        {
            t.Prefs.SetInt("a", i);
            t.Host.Step();
        }

        Assert.Equal(3, t.Prefs.WriteCount);
        Assert.Equal(4, new PreferenceStore(_log, path).GetInt("a"));
        Assert.Single(t.Lines.Lines, l => l.Contains(" WARN preferences: the backup " + path + ".bak cannot be made", StringComparison.Ordinal));
        Assert.True(Directory.Exists(path + ".tmp"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak", "prefs.json.tmp" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_failing_write_is_logged_once_kept_in_memory_and_retried_on_the_next_change()
    {
        using var dir = new TempDir();
        var blocked = dir.File("blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        // The parent of this path is a plain file, so the store can neither make the folder nor
        // write into it.
        using var t = new TestRuntime(Path.Combine(blocked, "prefs.json"));

        t.Prefs.SetInt("a", 1);
        t.Host.Step();
        // A second change leads to a second failed write, which must not log another error.
        t.Prefs.SetInt("b", 2);
        t.Host.StepFrames(3);
        Assert.Equal(2, t.Prefs.GetInt("b"));
        Assert.True(t.Prefs.HasUnwrittenChanges);
        Assert.Single(t.Lines.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));

        File.Delete(blocked);
        Directory.CreateDirectory(blocked);
        // The change after the obstacle is gone brings the next write, and that write carries "a"
        // and "b" as well, since the store saves all its values and not just the latest.
        t.Prefs.SetInt("c", 3);
        t.Host.Step();
        Assert.False(t.Prefs.HasUnwrittenChanges);
        var reread = new PreferenceStore(_log, Path.Combine(blocked, "prefs.json"));
        Assert.Equal(new[] { 1, 2, 3 }, new[] { reread.GetInt("a"), reread.GetInt("b"), reread.GetInt("c") });
    }

    [Fact]
    public void Values_of_other_kinds_are_kept_as_they_stand_and_read_as_the_default_with_one_warning()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "{\"GameData\": {\"Coins\": 5}, \"flag\": true, \"a\": 1}");
        var store = new PreferenceStore(_log, path);
        // The value comes back as its raw JSON text, spacing included. An integer or a string is
        // not of another kind, so "a" gives null.
        Assert.Equal("{\"Coins\": 5}", store.GetOther("GameData"));
        Assert.Null(store.GetOther("a"));
        Assert.Equal("x", store.GetString("flag", "x"));
        Assert.Equal(7, store.GetInt("flag", 7));
        // The flag was read twice, as a string and as an integer, and still gives a single line.
        Assert.Single(_lines.Lines, l => l.EndsWith($" WARN preferences: 'flag' in {path} is not an integer or a string; using the default", StringComparison.Ordinal));

        store.SetInt("a", 2);
        // Saving rewrites the whole file, so members the store cannot interpret have to be carried
        // over or this write would drop them.
        store.Flush();
        var reread = new PreferenceStore(_log, path);
        Assert.Equal(("{\"Coins\": 5}", "true", 2), (reread.GetOther("GameData"), reread.GetOther("flag"), reread.GetInt("a")));
    }

    [Fact]
    public void A_store_longer_than_any_store_is_left_alone_unread_and_the_store_plays_on_in_memory()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // The block closes the handle before the store opens the path.
        using (var huge = File.Create(path))
        {
            // 3L << 30 is 3,221,225,472, more than an int can hold; without the L the shift would
            // give a negative length.
            huge.SetLength(3L << 30); // sparse: three gigabytes that take no room
        }

        var store = new PreferenceStore(_log, path);
        store.SetInt("a", 1);
        store.Flush();
        Assert.True(store.PlaysInMemory);
        // An unchanged length shows that the flush did not replace the file with the small store
        // in memory.
        Assert.Equal(3L << 30, new FileInfo(path).Length);
        Assert.Single(_lines.Lines, l => l.Contains($" WARN preferences: {path} cannot be read now (longer than 16 MB)", StringComparison.Ordinal));
    }

    /// <summary>Modes as octal text: the store's file keeps its own, a first one and its folder are the player's alone.</summary>
    [Theory]
    [InlineData(null, "600")]
    [InlineData("600", "600")]
    [InlineData("640", "640")]
    [InlineData("644", "644")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_saved_store_keeps_its_files_mode_and_a_new_one_is_private(string? existing, string expected)
    {
        // Reads the digits in base 8: "640" is 6 * 64 + 4 * 8 = 416, which is read and write for
        // the owner and read for the group.
        static UnixFileMode Mode(string octal) => (UnixFileMode)Convert.ToInt32(octal, 8);
        using var dir = new TempDir();
        var folder = dir.File("data");
        var path = Path.Combine(folder, "prefs.json");
        if (existing is not null)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(path, "{\"a\": 0}");
            // Set after the file is made, because the mode of a new file is narrowed by the
            // process's umask and this call is not.
            File.SetUnixFileMode(path, Mode(existing));
        }

        var store = new PreferenceStore(_log, path);
        // In the row with no file the first write has nothing to back up, so only a second one
        // brings a .bak whose mode can be checked.
        for (var i = 1; i <= 2; i++)
        {
            store.SetInt("a", i);
            store.Flush(); // the second write makes the backup of the first
        }

        Assert.Equal(Mode(expected), File.GetUnixFileMode(path));
        Assert.Equal(Mode(expected), File.GetUnixFileMode(path + ".bak"));
        if (existing is null)
        {
            // Here the store made the folder itself, so the folder's mode is its choice as well.
            Assert.Equal(Mode("700"), File.GetUnixFileMode(folder));
        }
    }
}
