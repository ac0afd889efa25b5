/*
 * Checks the control table and the particle looks in the same way, and holds the README's table of
 * controls against the one the code writes. The theory puts one bad field into a copy of a shipped
 * file, loads it as an overlay, and compares the result with a load that has no overlay. Describe
 * turns either kind of content into text, so one test body serves both files. The README test
 * reads the repository on disk, so it has to run from a build directory somewhere below the
 * solution file.
 */
using Broadside.Content;
using Broadside.Content.Controls;
using Broadside.Content.Effects;
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Tests.Support;

namespace Broadside.Tests.Content;

/// <summary>The control table and the particle looks: a bad field is refused with its file and field.</summary>
public sealed class ControlsAndLooksTests
{
    private static readonly string BuiltIn = GameContext.DefaultContentDir();

    /// <summary>
    /// A row names the file, the text to find, its replacement and the start of the expected fault.
    /// The effect rows try a missing look, an array that is one number short, numbers outside their
    /// range and a number where true or false belongs.
    /// </summary>
    [Theory]
    [InlineData(ControlBindings.RelativePath, "\"keys\": [\"E\"]", "\"keys\": [\"Ctrl\"]", "actions[6].keys[0]: 'Ctrl' is not one of")]
    [InlineData(ControlBindings.RelativePath, "\"keys\": [\"E\"]", "\"keys\": [\"W\"]", "actions[6].keys[0]: 'W' is already bound to Ahead")]
    [InlineData(ControlBindings.RelativePath, "\"pad\": [\"North\"]", "\"pad\": [\"LeftTrigger\"]", "actions[6].pad[0]: 'LeftTrigger' is already bound to Astern")]
    [InlineData(ControlBindings.RelativePath, "\"name\": \"Lights\"", "\"name\": \"Light\"", "actions[7].name: 'Light' is not an action the game reads")]
    [InlineData(ControlBindings.RelativePath, "{ \"name\": \"Camera\", \"keys\": [\"C\"], \"pad\": [\"East\"] },", "", "actions: no entry for 'Camera'")]
    [InlineData(ControlBindings.RelativePath, "\"pad\": [\"West\"]", "\"pad\": \"West\"", "actions[9].pad: an array is needed")]
    [InlineData(EffectLooks.RelativePath, "\"sparks\": {", "\"spark\": {", "looks.sparks: missing (the game shows this look)")]
    [InlineData(EffectLooks.RelativePath, "\"StartColor\": [1, 0.62, 0.18, 0.95]", "\"StartColor\": [1, 0.62, 0.18]", "looks.fire.StartColor: 4 numbers are needed")]
    [InlineData(EffectLooks.RelativePath, "\"Capacity\": 56", "\"Capacity\": 1000000", "looks.fire.Capacity: 1000000 is outside 1 to 4096")]
    [InlineData(EffectLooks.RelativePath, "\"LifetimeMax\": 0.9", "\"LifetimeMax\": 0.2", "looks.fire.LifetimeMax: 0.2 is outside 0.5 to 60")]
    [InlineData(EffectLooks.RelativePath, "\"Looping\": true", "\"Looping\": 1", "looks.fire.Looping: true or false is needed")]
    [InlineData(EffectLooks.RelativePath, "\"Stretch\": 0.035", "\"Stretch\": 5", "looks.rain.Stretch: 5 is outside 0 to 1")]
    public void A_bad_field_is_named_with_its_file_in_one_error_and_the_shipped_file_is_used(string file, string good, string bad, string fault)
    {
        using var dir = new TempDir();
        var shipped = File.ReadAllText(Path.Combine(BuiltIn, file));
        // Just the first occurrence is replaced, since text such as "Looping": true may appear in
        // several looks while the expected fault names a particular one.
        var at = shipped.IndexOf(good, StringComparison.Ordinal);
        // Without this check a row whose text is gone from the shipped file would fail further
        // down on a negative index, with no hint of which row is stale.
        Assert.True(at >= 0, $"{file} has no {good}");
        Directory.CreateDirectory(Path.GetDirectoryName(dir.File(file))!);
        var overlay = dir.File(file);
        // Joins the text before the match, the bad text, and the text after the match, which
        // starts at + good.Length characters in.
        File.WriteAllText(overlay, shipped[..at] + bad + shipped[(at + good.Length)..]);
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        // The load happens inside Describe, so the sink must already be attached and its messages
        // can be read only after this call.
        var loaded = Describe(file, new ContentFiles(BuiltIn, dir.Path, log));

        var error = Assert.Single(sink.Messages);
        Assert.StartsWith($"{overlay}: {fault}", error, StringComparison.Ordinal);
        Assert.EndsWith($"; the built-in {file} is used", error, StringComparison.Ordinal);
        // The expected side is loaded with no overlay and a separate log, so equal text means the
        // built-in content was used whole.
        Assert.Equal(Describe(file, new ContentFiles(BuiltIn, null, new EngineLog())), loaded);
    }

    // What was loaded, as text that two equal tables or libraries share.
    private static string Describe(string file, ContentFiles files) => file == ControlBindings.RelativePath
        ? string.Join("; ", ControlBindings.Load(files).All.Select(b => $"{b.Action}: {string.Join(",", b.Keys)} {string.Join(",", b.Buttons)} {string.Join(",", b.Axes)}"))
        : string.Join("; ", EffectLooks.Required.Select(n => EffectLooks.Load(files).TryGet(n, out var look) ? $"{n}: {look}" : n));

    [Fact]
    public void The_readmes_controls_table_is_the_one_the_control_table_writes()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test binaries one directory at a time until the solution file is found.
        // GetDirectoryName gives null at the top of the drive, which ends the search with an
        // exception instead of an endless loop.
        while (!File.Exists(Path.Combine(root, "Broadside.sln")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no repository root above the test binaries");
        }

        // The newline belongs to the opening marker, so the slice below begins at the table's
        // first character.
        const string begin = "<!-- controls:begin -->\n";
        const string end = "<!-- controls:end -->";
        // Line endings are brought to a single newline first, so a checkout with Windows endings
        // still matches the marker and the generated text.
        var readme = File.ReadAllText(Path.Combine(root, "README.md")).Replace("\r\n", "\n");
        var from = readme.IndexOf(begin, StringComparison.Ordinal);
        var to = readme.IndexOf(end, StringComparison.Ordinal);
        Assert.True(from >= 0 && to > from, "README.md has no controls table between its markers");
        var bindings = ControlBindings.Load(new ContentFiles(Broadside.Core.GameContext.DefaultContentDir(), null, new EngineLog()));
        // Assert.True is used for its message, which tells whoever changed the bindings how to
        // regenerate the table.
        Assert.True(
            readme[(from + begin.Length)..to] == ControlsTable.Markdown(bindings),
            "the README's controls table is out of date: dotnet run --project src/Broadside -- --controls-table FILE, and paste FILE between the markers");
    }
}
