using Broadside.Platform.Log;

namespace Broadside.Platform.Audio;

/// <summary>
/// Keeps synthesised clips as WAV files in <c>&lt;data&gt;/audio-cache/&lt;version key&gt;</c>, so a later run
/// reads them back instead of rendering again. Storing under a new key removes the folders of older keys.
/// File trouble only ever costs a render. Main thread only.
/// </summary>
public sealed class ClipCache
{
    /// <summary>The folder under the data directory that holds one subfolder per version key.</summary>
    public const string FolderName = "audio-cache";

    private readonly EngineLog _log;
    private readonly string? _folder;
    private bool _writeFailed;
    private bool _cleaned;

    /// <summary>A cache for clips of <paramref name="versionKey"/> under <paramref name="dataDir"/>; a null directory keeps nothing.</summary>
    public ClipCache(EngineLog log, string? dataDir, string versionKey)
    {
        if (versionKey.Length == 0 || versionKey.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || versionKey.Contains('.'))
        {
            throw new ArgumentException($"'{versionKey}' cannot name a folder", nameof(versionKey));
        }

        _log = log;
        Root = dataDir is null ? null : Path.Combine(dataDir, FolderName);
        VersionKey = versionKey;
        _folder = Root is null ? null : Path.Combine(Root, versionKey);
    }

    /// <summary>The folder holding one subfolder per version key, or null.</summary>
    public string? Root { get; }

    /// <summary>The key of the clips' current recipes.</summary>
    public string VersionKey { get; }

    /// <summary>The stored clip <paramref name="name"/>, or null when it is not stored (or unusable, with one line).</summary>
    public AudioClip? TryGet(string name)
    {
        if (_folder is null)
        {
            return null;
        }

        var path = PathOf(name);
        var cached = WavFile.TryRead(path, name, out var problem);
        if (cached is null && problem != "missing")
        {
            _log.Warn($"audio cache: {path} cannot be used ({problem}); rendering {name} again");
        }

        return cached;
    }

    /// <summary>Stores the clip for this key; a failure is logged once and only means rendering again next run.</summary>
    public void Store(AudioClip clip)
    {
        if (_folder is null || _writeFailed)
        {
            return;
        }

        try
        {
            RemoveOldVersions();
            WavFile.Write(PathOf(clip.Name), clip);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            _log.Warn($"audio cache: cannot write under {_folder} ({e.Message}); clips will be rendered on every start");
        }
    }

    private string PathOf(string name) => Path.Combine(_folder!, name + ".wav");

    private void RemoveOldVersions()
    {
        if (_cleaned)
        {
            return;
        }

        _cleaned = true;
        if (Root is null || !Directory.Exists(Root))
        {
            return;
        }

        foreach (var dir in Directory.GetDirectories(Root))
        {
            if (string.Equals(Path.GetFileName(dir), VersionKey, StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warn($"audio cache: cannot remove the old folder {dir} ({e.Message})");
            }
        }
    }
}
