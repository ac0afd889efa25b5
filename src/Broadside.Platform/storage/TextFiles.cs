namespace Broadside.Platform.Storage;

/// <summary>Reading and writing whole text files for the game layer, with failures returned instead of thrown.</summary>
public static class TextFiles
{
    /// <summary>Reads a file; false with the reason when it is missing or unreadable.</summary>
    public static bool TryRead(string path, out string text, out string error)
    {
        try
        {
            text = File.ReadAllText(path);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            text = string.Empty;
            error = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message;
            return false;
        }
    }

    /// <summary>True when the file exists.</summary>
    public static bool Exists(string path) => File.Exists(path);

    /// <summary>True when the folder exists.</summary>
    public static bool FolderExists(string path) => Directory.Exists(path);

    /// <summary>Creates a folder (and its parents); false with the reason on failure.</summary>
    public static bool TryEnsureFolder(string path, out string error)
    {
        try
        {
            Directory.CreateDirectory(path);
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
