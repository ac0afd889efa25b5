using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Broadside.Platform.Storage;

/// <summary>
/// Reads whole files only when they are regular files, and never more than a bound: a FIFO, a device or a
/// socket in a file's place is named and left alone (opening a FIFO for reading would wait for a writer
/// forever; a device like /dev/zero never ends), and a file longer than the bound is refused unread.
/// </summary>
public static class RegularFile
{
    /// <summary>The kind of special file at <paramref name="path"/> (links followed); null for a regular file, a folder or nothing.</summary>
    public static string? SpecialKind(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        return Native.TypeOfPath(path) is { } type ? KindName(type) : null;
    }

    /// <summary>Reads the file at <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static FileRead Read(string path, long maxBytes)
    {
        try
        {
            if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
            {
                throw new ArgumentException($"'{path}' is not a file name", nameof(path));
            }

            if (OperatingSystem.IsLinux())
            {
                var type = Native.TypeOfPath(path);
                if (type is { } t && KindName(t) is { } kind)
                {
                    return new FileRead(null, kind, null);
                }

                if (type == Native.S_IFDIR)
                {
                    return new FileRead(null, null, "a folder, not a file");
                }
            }

            using var handle = Open(path);
            if (handle is null)
            {
                return new FileRead(null, null, null);
            }

            // Checked again on the open handle: a FIFO put in the file's place meanwhile is opened without waiting.
            if (OperatingSystem.IsLinux() && Native.TypeOfHandle(handle) is { } opened && KindName(opened) is { } openedKind)
            {
                return new FileRead(null, openedKind, null);
            }

            return ReadBounded(handle, maxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new FileRead(null, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new FileRead(null, null, e.Message);
        }
    }

    /// <summary>A bound in words: "16 MB".</summary>
    public static string Describe(long bytes) =>
        bytes % (1 << 20) == 0 ? (bytes >> 20).ToString(CultureInfo.InvariantCulture) + " MB" : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    private static SafeFileHandle? Open(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }

        var fd = Native.open(path, Native.OpenReadNonBlocking);
        if (fd >= 0)
        {
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        var errno = Marshal.GetLastPInvokeError();
        if (errno is Native.ENOENT or Native.ENOTDIR)
        {
            return null;
        }

        var message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
        throw errno is Native.EACCES or Native.EPERM ? new UnauthorizedAccessException(message) : new IOException(message);
    }

    private static FileRead ReadBounded(SafeFileHandle handle, long maxBytes)
    {
        long length;
        try
        {
            length = RandomAccess.GetLength(handle);
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            length = 0;
        }

        if (length > maxBytes)
        {
            return new FileRead(null, null, $"longer than {Describe(maxBytes)}");
        }

        // The length is a hint only (files under /proc say 0): read until the end, but never past the bound.
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        var buffer = new byte[(int)Math.Min(Math.Max(length + 1, 4096), maxBytes + 1)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    return new FileRead(null, null, $"longer than {Describe(maxBytes)}");
                }

                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
            }

            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        Array.Resize(ref buffer, total);
        return new FileRead(buffer, null, null);
    }

    private static string? KindName(int type) => type switch
    {
        Native.S_IFIFO => "a FIFO",
        Native.S_IFCHR => "a character device",
        Native.S_IFBLK => "a block device",
        Native.S_IFSOCK => "a socket",
        _ => null,
    };

    private static class Native
    {
        public const int ENOENT = 2;
        public const int EPERM = 1;
        public const int EACCES = 13;
        public const int ENOTDIR = 20;

        public const int S_IFMT = 0xF000;
        public const int S_IFIFO = 0x1000;
        public const int S_IFDIR = 0x4000;
        public const int S_IFCHR = 0x2000;
        public const int S_IFBLK = 0x6000;
        public const int S_IFSOCK = 0xC000;

        // O_RDONLY | O_NONBLOCK | O_CLOEXEC, the same on every Linux architecture the game runs on.
        public const int OpenReadNonBlocking = 0x800 | 0x80000;

        private const int AtFdCwd = -100;
        private const int AtEmptyPath = 0x1000;
        private const uint StatxType = 0x1;

        // struct statx has one layout on every architecture; stx_mode is the 16-bit field at byte 28.
        private const int StatxSize = 256;
        private const int StatxModeOffset = 28;

        private static bool _statxMissing;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern int statx_path(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern int statx_fd(SafeFileHandle fd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        /// <summary>The file type bits of what the path names (links followed); null when nothing is there or it cannot be told.</summary>
        public static int? TypeOfPath(string path) => Type(buffer => statx_path(AtFdCwd, path, 0, StatxType, buffer));

        /// <summary>The file type bits of an open file; null when it cannot be told.</summary>
        public static int? TypeOfHandle(SafeFileHandle handle) => Type(buffer => statx_fd(handle, string.Empty, AtEmptyPath, StatxType, buffer));

        private static int? Type(Func<byte[], int> call)
        {
            if (_statxMissing)
            {
                return null;
            }

            var buffer = new byte[StatxSize];
            try
            {
                if (call(buffer) != 0)
                {
                    return null;
                }
            }
            catch (EntryPointNotFoundException)
            {
                // An older C library: the files are then opened without this check.
                _statxMissing = true;
                return null;
            }

            return BitConverter.ToUInt16(buffer, StatxModeOffset) & S_IFMT;
        }
    }
}
