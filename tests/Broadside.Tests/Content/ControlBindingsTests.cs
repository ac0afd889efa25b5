/*
 * Spoils one entry of the shipped control table at a time and checks that loading it through an
 * overlay logs a single error naming the file and field, then falls back to the built-in table.
 */
using Broadside.Content;
using Broadside.Content.Controls;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Tests.Support;

namespace Broadside.Tests.Content;

public sealed class ControlBindingsTests
{
    private static readonly string BuiltIn = GameContext.DefaultContentDir();

    /// <summary>
    /// The rows cover an unknown key, a key and a pad input already taken by another action, an
    /// unknown action name, a missing action and a value that is not an array. Indexes count from
    /// 0, so actions[6] is the seventh entry.
    /// </summary>
    [Theory]
    [InlineData("\"keys\": [\"E\"]", "\"keys\": [\"Ctrl\"]", "actions[6].keys[0]: 'Ctrl' is not one of")]
    [InlineData("\"keys\": [\"E\"]", "\"keys\": [\"W\"]", "actions[6].keys[0]: 'W' is already bound to Ahead")]
    [InlineData("\"pad\": [\"North\"]", "\"pad\": [\"LeftTrigger\"]", "actions[6].pad[0]: 'LeftTrigger' is already bound to Astern")]
    [InlineData("\"name\": \"Lights\"", "\"name\": \"Light\"", "actions[7].name: 'Light' is not an action the game reads")]
    [InlineData("{ \"name\": \"Camera\", \"keys\": [\"C\"], \"pad\": [\"East\"] },", "", "actions: no entry for 'Camera'")]
    [InlineData("\"pad\": [\"West\"]", "\"pad\": \"West\"", "actions[9].pad: an array is needed")]
    public void A_bad_binding_is_named_with_its_field_in_one_error_and_the_shipped_table_is_used(string good, string bad, string fault)
    {
        using var dir = new TempDir();
        var shipped = File.ReadAllText(Path.Combine(BuiltIn, ControlBindings.RelativePath));
        Assert.Contains(good, shipped, StringComparison.Ordinal);
        Directory.CreateDirectory(dir.File("controls"));
        var overlay = dir.File(ControlBindings.RelativePath);
        File.WriteAllText(overlay, shipped.Replace(good, bad, StringComparison.Ordinal));
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var table = ControlBindings.Load(new ContentFiles(BuiltIn, dir.Path, log));

        var error = Assert.Single(sink.Messages);
        // Start and end are checked apart, because some faults go on after the quoted part, such
        // as the list that follows "is not one of".
        Assert.StartsWith($"{overlay}: {fault}", error, StringComparison.Ordinal);
        Assert.EndsWith($"; the built-in {ControlBindings.RelativePath} is used", error, StringComparison.Ordinal);
        // The first two rows replace exactly this key, so finding E again shows that the built-in
        // binding is in use.
        Assert.Equal(new[] { Key.E }, table.Find("Engine")!.Keys);
    }
}
