namespace Broadside.Platform.Storage;

/// <summary>Checks, before a long job, that a file can later be written in a folder.</summary>
public static class FolderProbe
{
    /// <summary>
    /// Null when a file can be written in <paramref name="folder"/>; otherwise why not (missing, read-only).
    /// A folder whose mode grants nobody write access counts as read-only even for a user the system lets write.
    /// </summary>
    public static string? WhyNotWritable(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return "the folder does not exist";
        }

        try
        {
            if (!OperatingSystem.IsWindows())
            {
                const UnixFileMode anyWrite = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
                if ((File.GetUnixFileMode(folder) & anyWrite) == 0)
                {
                    return "the folder is read-only";
                }
            }

            var probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder cannot be written ({e.Message})";
        }
    }
}
