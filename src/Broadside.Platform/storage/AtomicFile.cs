using System.Runtime.InteropServices;

namespace Broadside.Platform.Storage;

/// <summary>Crash-safe file replacement: write a temporary file beside the target, flush it, rename it over.</summary>
public static class AtomicFile
{
    /// <summary>When false, the flushes to disk are skipped (benchmarks measure the difference).</summary>
    internal static bool FlushToDisk { get; set; } = true;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. The previous file, when there is one,
    /// becomes <paramref name="backupPath"/>; a backup that cannot be made does not stop the write and is
    /// returned as the reason (null when it was made or not asked for). Throws IOException or
    /// UnauthorizedAccessException when the file itself cannot be replaced, leaving the old one in place.
    /// The new file keeps the mode of the one it replaces; a first one is private (0600), in a folder created
    /// private (0700).
    /// </summary>
    public static string? Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        PrivateFiles.CreateFolder(dir);

        // A fresh name each time: whatever a killed write or a stranger left at an older name blocks nothing.
        var tmp = TemporaryName(path);
        string? backupProblem = null;
        try
        {
            var keep = PrivateFiles.ModeOf(path);
            using (var fs = new FileStream(tmp, PrivateFiles.Options(FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
                if (keep is { } mode && mode != PrivateFiles.FileMode && !OperatingSystem.IsWindows())
                {
                    // Set on the open file, not subject to the umask: the replacement reads as the original did.
                    File.SetUnixFileMode(fs.SafeFileHandle, mode);
                }

                fs.Write(bytes);
                if (FlushToDisk)
                {
                    fs.Flush(flushToDisk: true);
                }
            }

            if (backupPath is not null && File.Exists(path))
            {
                try
                {
                    File.Replace(tmp, path, backupPath, ignoreMetadataErrors: true);
                }
                catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && File.Exists(tmp))
                {
                    backupProblem = e.Message;
                    File.Move(tmp, path, overwrite: true);
                }
            }
            else
            {
                File.Move(tmp, path, overwrite: true);
            }
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }

        if (FlushToDisk)
        {
            FlushDirectory(dir);
        }

        return backupProblem;
    }

    /// <summary>Deletes the temporary files that writes of <paramref name="path"/> killed midway left behind.</summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            var name = Path.GetFileName(path);
            if (!Directory.Exists(dir))
            {
                return;
            }

            foreach (var file in Directory.EnumerateFiles(dir, name + ".*" + TemporarySuffix))
            {
                var middle = Path.GetFileName(file)[(name.Length + 1)..^TemporarySuffix.Length];
                if (middle.Length == TemporaryTagLength && middle.All(char.IsAsciiHexDigitLower))
                {
                    TryDelete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder: the writes will say so.
        }
    }

    private const string TemporarySuffix = ".tmp";
    private const int TemporaryTagLength = 12;

    private static string TemporaryName(string path) =>
        path + "." + Guid.NewGuid().ToString("N")[..TemporaryTagLength] + TemporarySuffix;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next write replaces it.
        }
    }

    /// <summary>Makes the rename itself durable on file systems that need the folder flushed.</summary>
    private static void FlushDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        const int ReadOnly = 0;
        var fd = Native.open(dir, ReadOnly);
        if (fd < 0)
        {
            return;
        }

        Native.fsync(fd);
        Native.close(fd);
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
