namespace Broadside.Platform.Storage;

/// <summary>Reading and writing whole text files for the game layer, with failures returned instead of thrown.</summary>
public static class TextFiles
{
    /// <summary>The longest text file read whole: far more than any script or data file needs.</summary>
    public const long MaxTextBytes = 64L << 20;

    /// <summary>
    /// Reads a regular text file of at most <see cref="MaxTextBytes"/>; false with the reason when it is missing,
    /// unreadable, too long, or a FIFO, a device or a socket (never opened, so nothing waits on it).
    /// </summary>
    public static bool TryRead(string path, out string text, out string error)
    {
        text = string.Empty;
        var read = RegularFile.Read(path, MaxTextBytes);
        if (read.Bytes is null)
        {
            error = read.SpecialKind is { } kind ? $"{kind}, not a regular file" : read.Problem ?? "file not found";
            return false;
        }

        // As a whole-file read does: a byte-order mark picks the encoding, UTF-8 otherwise.
        using var reader = new StreamReader(new MemoryStream(read.Bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        error = string.Empty;
        return true;
    }

    /// <summary>True when the file exists.</summary>
    public static bool Exists(string path) => File.Exists(path);

    /// <summary>True when the folder exists.</summary>
    public static bool FolderExists(string path) => Directory.Exists(path);

    /// <summary>Creates a folder (and its parents), private to the player (0700); false with the reason on failure.</summary>
    public static bool TryEnsureFolder(string path, out string error)
    {
        try
        {
            PrivateFiles.CreateFolder(path);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Replaces a file atomically with the text; false with the reason on failure.</summary>
    public static bool TryWriteAtomically(string path, string text, out string error)
    {
        try
        {
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(text));
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }
}
