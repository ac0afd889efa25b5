using System.Runtime.InteropServices;

namespace Broadside.Platform.Storage;

/// <summary>Crash-safe file replacement: write a temporary file beside the target, flush it, rename it over.</summary>
public static class AtomicFile
{
    /// <summary>When false, the flushes to disk are skipped (benchmarks measure the difference).</summary>
    internal static bool FlushToDisk { get; set; } = true;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. The previous file, when there is one,
    /// becomes <paramref name="backupPath"/>. Throws IOException or UnauthorizedAccessException on failure,
    /// leaving the old file in place.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                if (FlushToDisk)
                {
                    fs.Flush(flushToDisk: true);
                }
            }

            if (backupPath is not null && File.Exists(path))
            {
                File.Replace(tmp, path, backupPath, ignoreMetadataErrors: true);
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
    }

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
