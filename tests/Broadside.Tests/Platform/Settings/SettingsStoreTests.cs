/*
 * Checks how the settings store copes with files that are missing, damaged or partly wrong, and
 * with a folder it cannot write, and how the desktop's folders are resolved. The file tests open a
 * store on a path in a temporary folder through Open, read typed values by their schema entries
 * and count the warnings in a log held in memory. Flush puts changes on disk, and a second store
 * on the same path proves what was written.
 */
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Platform.Settings;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Settings;

public sealed class SettingsStoreTests
{
    /// <summary>
    /// A fault costs only its own member: in "wrong types" three members fall back to their
    /// defaults with a warning each, while uiScale keeps its 150. Numbers out of range go to the
    /// nearest limit, so uiScale 10 reads as 75 and not as the default 100. Two unknown members
    /// share one warning.
    /// </summary>
    public static TheoryData<string, string?, string, int, bool> Files() => new()
    {
        // case, file text (null: no file), musicVolume/uiScale/vsync/windowMode read back, WARN lines, file set aside
        { "missing", null, "100/100/True/0", 0, false },
        { "bad JSON", "{ \"musicVolume\": 40,", "100/100/True/0", 1, true },
        { "not an object", "[40]", "100/100/True/0", 1, true },
        { "sound", "{ \"musicVolume\": 40, \"uiScale\": 150, \"vsync\": false, \"windowMode\": \"Borderless\" }", "40/150/False/2", 0, false },
        { "wrong types", "{ \"musicVolume\": \"loud\", \"uiScale\": 150, \"vsync\": 1, \"windowMode\": 2 }", "100/150/True/0", 3, false },
        { "out of range", "{ \"musicVolume\": 140, \"uiScale\": 10 }", "100/75/True/0", 2, false },
        { "unknown members", "{ \"musicVolume\": 40, \"colour\": 1, \"speed\": 2 }", "40/100/True/0", 1, false },
        { "bad binding", "{ \"musicVolume\": 40, \"bindings\": { \"Fire\": { \"keys\": [\"Nope\"], \"pad\": [] } } }", "40/100/True/0", 1, false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_settings_file_gives_its_sound_values_and_one_warning_per_fault(string name, string? text, string expected, int warnings, bool setAside)
    {
        using var dir = new TempDir();
        var path = dir.File(SettingsStore.FileName);
        if (text is not null)
        {
            File.WriteAllText(path, text);
        }

        var (store, log) = Open(path);
        var v = store.Values;
        Assert.Equal(expected, $"{v.Get(SettingsSchema.MusicVolume)}/{v.Get(SettingsSchema.UiScale)}/{v.IsOn(SettingsSchema.VSync)}/{v.Choice(SettingsSchema.WindowMode)}");
        Assert.True(log.Lines.Count(l => l.Contains(" WARN ", StringComparison.Ordinal)) == warnings, $"{name}: {string.Join(" | ", log.Lines)}");
        var aside = Directory.GetFiles(dir.Path, SettingsStore.FileName + ".corrupt-*");
        Assert.Equal(setAside, aside.Length == 1);
        if (setAside)
        {
            // The file set aside must hold the player's text unchanged, so that it can still be
            // mended by hand.
            Assert.Equal(text, File.ReadAllText(aside[0]));
        }

        // A change is written, and read back as it was made.
        v.Set(SettingsSchema.MusicVolume, 35);
        store.Flush();
        Assert.Equal(35, Open(path).Store.Values.Get(SettingsSchema.MusicVolume));
    }

    [Fact]
    public void A_config_folder_that_cannot_be_written_plays_on_with_the_settings_in_memory_and_one_warning()
    {
        using var dir = new TempDir();
        // A plain file in the folder's place stops the folder from being made for any user, which
        // permissions would not do for root.
        File.WriteAllText(dir.File("config"), "a file where the folder should be");
        var (store, log) = Open(Path.Combine(dir.File("config"), SettingsStore.FileName));
        store.Values.Set(SettingsSchema.MusicVolume, 40);
        store.Flush();
        // The second change and flush meet the same obstacle, and must neither lose the value nor
        // warn again.
        store.Values.Set(SettingsSchema.MusicVolume, 45);
        store.Flush();

        Assert.Equal(45, store.Values.Get(SettingsSchema.MusicVolume));
        Assert.True(store.InMemoryOnly);
        Assert.Single(log.Lines, l => l.Contains(" WARN settings:", StringComparison.Ordinal));
    }

    /// <summary>
    /// An absolute XDG value gets the game's folder name appended. One that is empty, relative or
    /// unset falls back to the usual place under the home folder. A data dir given outright is used
    /// as it stands for all three, with nothing appended.
    /// </summary>
    [Theory]
    [InlineData(null, "/xd", "/xc", "/xs", "/xd/broadside", "/xc/broadside", "/xs/broadside")]
    [InlineData(null, "", "relative", null, "/home/p/.local/share/broadside", "/home/p/.config/broadside", "/home/p/.local/state/broadside")]
    [InlineData("/port", "/xd", "/xc", "/xs", "/port", "/port", "/port")]
    public void Progress_settings_and_logs_live_in_the_desktops_folders_or_all_in_the_data_dir_given(string? dataDir, string? data, string? config, string? state, string wantData, string wantConfig, string wantState)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state };
        var folders = DesktopFolders.Resolve(dataDir, k => env.GetValueOrDefault(k), "/home/p");
        Assert.Equal((wantData, wantConfig, wantState), (folders.Data, folders.Config, folders.State));
    }

    /// <summary>
    /// The sink is added before the store is built, so that lines logged in the constructor are
    /// caught as well.
    /// </summary>
    private static (SettingsStore Store, MemoryLogSink Log) Open(string path)
    {
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (new SettingsStore(log, path), sink);
    }
}
