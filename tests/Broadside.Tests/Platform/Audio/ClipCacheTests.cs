/*
 * Exercises the on-disk clip cache against temporary directories: a round trip, a change of key, a
 * damaged file and a missing directory. Clips are stored as one wave file each in a folder named
 * after the key.
 */
using Broadside.Platform.Audio;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Audio;

public sealed class ClipCacheTests
{
    [Fact]
    public void A_stored_clip_is_read_back_under_the_same_key_and_a_new_key_clears_the_old_ones()
    {
        using var dir = new TempDir();
        using var t = new TestRuntime();
        var clip = AudioTestKit.Clip("Tone", 0.1f);

        // Storing and reading use separate instances, so the result does not rest on the first
        // one's own state. The read must come before the v2 store, after which the v1 folder is
        // gone.
        new ClipCache(t.Log, dir.Path, "v1").Store(clip);
        var back = new ClipCache(t.Log, dir.Path, "v1").TryGet("Tone");
        var newer = new ClipCache(t.Log, dir.Path, "v2");
        Assert.Null(newer.TryGet("Tone"));
        newer.Store(clip);

        Assert.NotNull(back);
        Assert.Equal(clip.FrameCount, back.FrameCount);
        Assert.Equal(new[] { "v2" }, Directory.GetDirectories(Path.Combine(dir.Path, ClipCache.FolderName)).Select(Path.GetFileName));
    }

    [Fact]
    public void A_damaged_file_is_reported_once_and_treated_as_missing()
    {
        using var dir = new TempDir();
        using var t = new TestRuntime();
        var folder = Path.Combine(dir.Path, ClipCache.FolderName, "v1");
        Directory.CreateDirectory(folder);
        // The path repeats the cache's layout by hand, so changing the folder scheme means
        // changing this too.
        File.WriteAllText(Path.Combine(folder, "Tone.wav"), "not a wave");

        var clip = new ClipCache(t.Log, dir.Path, "v1").TryGet("Tone");

        Assert.Null(clip);
        Assert.Single(t.Lines.Messages, m => m.StartsWith("audio cache: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_data_directory_nothing_is_kept()
    {
        using var t = new TestRuntime();
        var cache = new ClipCache(t.Log, null, "v1");

        cache.Store(AudioTestKit.Clip("Tone", 0.1f));

        Assert.Null(cache.TryGet("Tone"));
        Assert.Empty(t.Lines.Messages);
    }
}
