namespace Broadside.Platform.Log;

/// <summary>
/// Appends lines to a file through a buffer that the log hands to the system at the end of every frame, at once
/// after a warning or an error, and at quit: a crash keeps every line of the frames before it, and a frame that
/// logs two hundred lines makes one write, not two hundred.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;

    /// <summary>A sink appending to the file at <paramref name="path"/>, creating its folder.</summary>
    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Storage.PrivateFiles.CreateFolder(dir);
            }

            _writer = new StreamWriter(new FileStream(path, Storage.PrivateFiles.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1)), new System.Text.UTF8Encoding(false), 1 << 16)
            {
                AutoFlush = false,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {path} cannot be written: {e.Message}");
            _writer = null;
        }
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    /// <summary>Appends the line to the file.</summary>
    public void Write(LogLevel level, string line, string message) => Write(level, line.AsSpan(), message);

    /// <summary>Appends the line to the file.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> line, int messageStart) => Write(level, line, string.Empty);

    /// <summary>Appends the line to the file.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> line, string message)
    {
        if (_writer is null)
        {
            return;
        }

        try
        {
            _writer.WriteLine(line);
        }
        catch (IOException)
        {
            Drop();
        }
    }

    /// <summary>Hands the buffered lines to the system.</summary>
    public void Flush()
    {
        try
        {
            _writer?.Flush();
        }
        catch (IOException)
        {
            Drop();
        }
    }

    // Disk full: drop the file sink, the console still has the line.
    private void Drop()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }

        _writer = null;
    }

    /// <summary>Flushes and closes the file.</summary>
    public void Dispose()
    {
        Flush();
        Drop();
    }
}
