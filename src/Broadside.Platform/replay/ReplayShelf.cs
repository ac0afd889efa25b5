using System.Security.Cryptography;
using System.Text;
using Broadside.Platform.Log;
using Broadside.Platform.Storage;

namespace Broadside.Platform.Replay;

/// <summary>
/// The files around recordings: the data directory's own replays (<c>replays/last.replay</c> and the five before it,
/// <c>last.1.replay</c> newest to <c>last.5.replay</c> oldest, each at most <see cref="ReplayHeader.MaxBytes"/>, so
/// the folder holds at most 48 MB), the check that a path can take a recording, the hash of the content in effect,
/// and the scratch folder a replay plays in.
/// </summary>
public static class ReplayShelf
{
    /// <summary>The folder of the data directory that keeps the last runs' replays.</summary>
    public const string Folder = "replays";

    /// <summary>Earlier replays kept beside the last one.</summary>
    public const int Kept = 5;

    /// <summary>
    /// Moves the kept replays one place back (the oldest goes) and returns the path for this run's, creating the
    /// folder; null, after one warning, when the folder cannot be made.
    /// </summary>
    public static string? Rotate(string dataDir, EngineLog log)
    {
        var folder = Path.Combine(dataDir, Folder);
        try
        {
            PrivateFiles.CreateFolder(folder);
            var oldest = Slot(folder, Kept);
            if (File.Exists(oldest))
            {
                File.Delete(oldest);
            }

            for (var i = Kept - 1; i >= 0; i--)
            {
                var from = Slot(folder, i);
                if (File.Exists(from))
                {
                    File.Move(from, Slot(folder, i + 1), overwrite: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"replay: {folder} cannot keep this run's replay ({e.Message})");
            return null;
        }

        return Slot(folder, 0);
    }

    /// <summary><c>last.replay</c> for 0, else <c>last.N.replay</c>.</summary>
    public static string Slot(string folder, int age) => Path.Combine(folder, age == 0 ? "last.replay" : $"last.{age}.replay");

    /// <summary>Why <paramref name="path"/> cannot take a recording (a missing or read-only folder, a folder in its place); null when it can.</summary>
    public static string? CannotWrite(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? full;
        if (Directory.Exists(full))
        {
            return $"'{path}' is a folder";
        }

        if (!Directory.Exists(folder))
        {
            return $"the folder '{folder}' does not exist";
        }

        // Probing with a file of our own tells a read-only folder (or file system) from a writable one.
        var probe = Path.Combine(folder, $".broadside-probe-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder '{folder}' cannot be written ({e.Message})";
        }

        if (File.Exists(full) && File.GetAttributes(full).HasFlag(FileAttributes.ReadOnly))
        {
            return $"'{path}' is read-only";
        }

        return null;
    }

    /// <summary>
    /// SHA-256 over every built-in data file (relative path and bytes, in path order), each read from
    /// <paramref name="overlayDir"/> when it holds a file of that path: the content a run plays with.
    /// </summary>
    public static string ContentHash(string builtInDir, string? overlayDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(builtInDir))
        {
            var files = Directory.GetFiles(builtInDir, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(builtInDir, f).Replace('\\', '/'))
                .Where(f => !f.EndsWith(".cs", StringComparison.Ordinal))
                .OrderBy(f => f, StringComparer.Ordinal);
            foreach (var relative in files)
            {
                var over = overlayDir is null ? null : Path.Combine(overlayDir, relative);
                var file = over is not null && File.Exists(over) ? over : Path.Combine(builtInDir, relative);
                sha.AppendData(Encoding.UTF8.GetBytes(relative + "\n"));
                try
                {
                    sha.AppendData(File.ReadAllBytes(file));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    sha.AppendData(Encoding.UTF8.GetBytes("unreadable"));
                }
            }
        }

        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>
    /// Makes the folder a replay plays in, holding the recorded preference store as <paramref name="prefsFile"/>:
    /// <paramref name="dataDir"/> when given (it must not hold that file already), else a fresh folder under the
    /// system's temporary folder. Null with the reason when it cannot be made.
    /// </summary>
    public static string? MakeScratch(string? dataDir, string prefsFile, string prefs, out bool temporary, out string error)
    {
        temporary = dataDir is null;
        var folder = dataDir ?? Path.Combine(Path.GetTempPath(), $"broadside-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            var file = Path.Combine(folder, prefsFile);
            if (File.Exists(file))
            {
                error = $"'{folder}' holds a {prefsFile} already; a replay starts from the recorded one, so give it an empty folder";
                return null;
            }

            PrivateFiles.CreateFolder(folder);
            if (prefs.Length > 0)
            {
                File.WriteAllText(file, prefs, new UTF8Encoding(false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"'{folder}' cannot hold the replay's files ({e.Message})";
            return null;
        }

        error = "";
        return folder;
    }

    /// <summary>Removes a temporary folder made by <see cref="MakeScratch"/>; a failure is left alone.</summary>
    public static void RemoveScratch(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover folder in the temporary folder harms nothing.
        }
    }
}
