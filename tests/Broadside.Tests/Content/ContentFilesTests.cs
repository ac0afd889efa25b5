/*
 * Checks the shipped data files as a set, then how an overlay directory is laid over them. Each
 * test builds its content from the built-in directory and either no overlay or a temporary one,
 * loads through it, and reads what was logged from a memory sink. The sink has to be attached
 * before the load, because a bad field is reported while the file is being read. Two tests spoil
 * one field in a copy of a shipped file and expect the built-in file in its place; the last takes
 * the same layering through the command-line options and GameApp.
 */
using Broadside.Content;
using Broadside.Content.Art;
using Broadside.Content.Frontend;
using Broadside.Core;
using Broadside.Platform.Audio;
using Broadside.Platform.Desktop;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Scenes;
using Broadside.Services;
using Broadside.Tests.Support;

namespace Broadside.Tests.Content;

public sealed class ContentFilesTests
{
    private static readonly string BuiltIn = GameContext.DefaultContentDir();

    [Fact]
    public void Every_data_file_loads_cleanly_and_every_name_it_mentions_exists()
    {
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var files = new ContentFiles(BuiltIn, null, log);

        // The lint: every field of every file, every name each mentions, and the counts held against each other.
        Assert.Empty(ContentCheck.Run(BuiltIn, null));

        foreach (var file in ContentIndex.Files)
        {
            // ToArray walks the whole sequence, so names that are produced lazily are looked up
            // here, and anything logged on the way reaches the sink before it is searched below.
            _ = file.Names(files).ToArray();
        }

        // Ship i of the garage is ship i of the record: a ship added to one file needs its entry in the other.
        Assert.Equal(Broadside.Content.Garage.GarageContent.Load(files).Ships.Count, Broadside.Core.InitialRecord.Load(files).ShipUgradeSystem!.Length);
        Assert.DoesNotContain(sink.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains(" WARN ", StringComparison.Ordinal));

        // Every data file shipped is in the index, so none escapes this check.
        var shipped = Directory.GetFiles(BuiltIn, "*.json", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(BuiltIn, p).Replace('\\', '/')).Order().ToArray();
        // Both lists are sorted and use forward slashes, so the comparison fails for a file on
        // disk that the index lacks and equally for an index entry with no file.
        Assert.Equal(shipped, ContentIndex.Files.Select(f => f.RelativePath).Order().ToArray());
    }

    /// <summary>
    /// Each row gives text to find in the shipped menu file, its replacement, and the fault
    /// expected: a wrong type, a missing member and an empty string inside an array entry.
    /// </summary>
    [Theory]
    [InlineData("\"levels\": 10", "\"levels\": \"ten\"", "levels: a whole number is needed")]
    [InlineData("\"rate\": \"https://broadside.example.org/rate\",", "", "links.rate: missing")]
    [InlineData("\"picture\": \"game-storm\"", "\"picture\": \"\"", "moreGames.entries[1].picture: must not be empty")]
    public void An_overlay_file_with_a_bad_field_is_named_in_one_error_and_the_built_in_file_is_used(string good, string bad, string fault)
    {
        using var dir = new TempDir();
        var shippedText = File.ReadAllText(Path.Combine(BuiltIn, MenuContent.RelativePath));
        // Guards the row itself: if the shipped text changed, Replace would alter nothing and the
        // overlay would load without a fault.
        Assert.Contains(good, shippedText, StringComparison.Ordinal);
        Directory.CreateDirectory(dir.File("frontend"));
        var overlayFile = dir.File(MenuContent.RelativePath);
        File.WriteAllText(overlayFile, shippedText.Replace(good, bad, StringComparison.Ordinal));
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var files = new ContentFiles(BuiltIn, dir.Path, log);

        var menus = MenuContent.Load(files);

        Assert.Equal(new[] { $"{overlayFile}: {fault}; the built-in {MenuContent.RelativePath} is used" }, sink.Messages);
        // Ten levels and this link are the built-in values, so a fault in one field discards the
        // whole overlay file, not just that field.
        Assert.Equal(10, menus.LevelCount);
        Assert.Equal("https://broadside.example.org/rate", menus.RateLink);
        // The same object comes back from a second load, and the sink still holds one message, so
        // a fallback is reported once per ContentFiles.
        Assert.Same(menus, MenuContent.Load(files));
        Assert.Single(sink.Messages);
    }

    [Fact]
    public void A_ship_designs_overlay_with_a_bad_field_gives_way_to_the_built_in_designs_with_one_error()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("ships"));
        var overlayFile = dir.File(ShipDesigns.RelativePath);
        var shipped = File.ReadAllText(Path.Combine(BuiltIn, ShipDesigns.RelativePath));
        // Cuts out the first length value without knowing it: the text from the member name up to
        // the next comma or closing brace is replaced, so "length": 12, would become "length":
        // "long", and the JSON still parses.
        var first = shipped.IndexOf("\"length\"", StringComparison.Ordinal);
        var end = shipped.IndexOfAny(new[] { ',', '}' }, first);
        File.WriteAllText(overlayFile, shipped[..first] + "\"length\": \"long\"" + shipped[end..]);
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var files = new ContentFiles(BuiltIn, dir.Path, log);

        var designs = ShipDesigns.Load(files);

        // The reference list is read straight from the built-in path with a log of its own, which
        // keeps the sink for the overlay's error.
        Assert.Equal(ShipDesigns.Load(Path.Combine(BuiltIn, ShipDesigns.RelativePath), new EngineLog()).Select(d => d.Id), designs.Select(d => d.Id));
        var error = Assert.Single(sink.Messages);
        Assert.StartsWith($"{overlayFile}: player0.length: ", error, StringComparison.Ordinal);
        Assert.EndsWith($"; the built-in {ShipDesigns.RelativePath} is used", error, StringComparison.Ordinal);
        Assert.Same(designs, ShipDesigns.Load(files));
    }

    [Fact]
    public void The_content_option_lays_its_files_over_the_built_in_ones_and_leaves_the_rest()
    {
        using var dir = new TempDir();
        var overlay = Path.Combine(dir.Path, "mine");
        Directory.CreateDirectory(Path.Combine(overlay, "frontend"));
        var text = File.ReadAllText(Path.Combine(BuiltIn, MenuContent.RelativePath))
            .Replace("\"levels\": 10", "\"levels\": 4", StringComparison.Ordinal)
            .Replace("https://broadside.example.org/privacy", "https://example.net/mine", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(overlay, MenuContent.RelativePath), text);
        var sink = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(sink);
        var options = GameOptions.Parse(new[] { "--headless", "--content", overlay }, out var error)!;
        Assert.Null(error);

        var (runtime, game) = GameApp.Create(options, log, dir.Path, BuiltIn)!.Value;
        try
        {
            var menus = MenuContent.Load(game.Content);
            Assert.Equal((4, "https://example.net/mine"), (menus.LevelCount, menus.PrivacyLink));
            // The overlay holds just the menu file, so the path of the starting record still
            // resolves to the built-in directory.
            Assert.Equal(Path.Combine(BuiltIn, InitialRecord), game.ContentPath(InitialRecord));
            Assert.Contains($"content: {MenuContent.RelativePath} from {Path.Combine(overlay, MenuContent.RelativePath)}", sink.Messages);
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    /// <summary>
    /// Inside this class the constant hides the type of the same name, which is why the type is
    /// written out in full here and in the first test.
    /// </summary>
    private const string InitialRecord = Broadside.Core.InitialRecord.FileName;
}
