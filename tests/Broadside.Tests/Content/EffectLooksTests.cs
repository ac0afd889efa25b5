/*
 * Loads the particle looks from an overlay with one bad field and checks that the whole shipped
 * set is used, with one error naming the field.
 */
using Broadside.Content;
using Broadside.Content.Effects;
using Broadside.Platform.Log;
using Broadside.Tests.Support;

namespace Broadside.Tests.Content;

public sealed class EffectLooksTests
{
    private static readonly string BuiltIn = GameContext.DefaultContentDir();

    [Theory]
    [InlineData("\"sparks\": {", "\"spark\": {", "looks.sparks: missing (the game shows this look)")]
    [InlineData("\"StartColor\": [1, 0.62, 0.18, 0.95]", "\"StartColor\": [1, 0.62, 0.18]", "looks.fire.StartColor: 4 numbers are needed")]
    [InlineData("\"Capacity\": 56", "\"Capacity\": 1000000", "looks.fire.Capacity: 1000000 is outside 1 to 4096")]
    [InlineData("\"LifetimeMax\": 0.9", "\"LifetimeMax\": 0.2", "looks.fire.LifetimeMax: 0.2 is outside 0.5 to 60")]
    [InlineData("\"Looping\": true", "\"Looping\": 1", "looks.fire.Looping: true or false is needed")]
    public void A_bad_look_is_named_with_its_field_in_one_error_and_the_shipped_looks_are_used(string good, string bad, string fault)
    {
        using var dir = new TempDir();
        var shipped = File.ReadAllText(Path.Combine(BuiltIn, EffectLooks.RelativePath));
        // ReplaceFirst needs the text to be present, so this must come before it.
        Assert.Contains(good, shipped, StringComparison.Ordinal);
        Directory.CreateDirectory(dir.File("effects"));
        var overlay = dir.File(EffectLooks.RelativePath);
        File.WriteAllText(overlay, ReplaceFirst(shipped, good, bad));
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var looks = EffectLooks.Load(new ContentFiles(BuiltIn, dir.Path, log));

        // Comparing the full list checks the exact wording and also that nothing else was logged.
        Assert.Equal(new[] { $"{overlay}: {fault}; the built-in {EffectLooks.RelativePath} is used" }, sink.Messages);
        Assert.True(looks.TryGet("fire", out var fire));
        // One row overlays a capacity of 1000000, so 56 shows the value came from the shipped
        // file.
        Assert.Equal(56, fire.Capacity);
    }

    /// <summary>
    /// Replaces one occurrence and leaves later ones alone, so the fault stays in the look the row
    /// names. If the text is absent, IndexOf gives -1 and the slice throws.
    /// </summary>
    private static string ReplaceFirst(string text, string good, string bad)
    {
        var at = text.IndexOf(good, StringComparison.Ordinal);
        return text[..at] + bad + text[(at + good.Length)..];
    }
}
