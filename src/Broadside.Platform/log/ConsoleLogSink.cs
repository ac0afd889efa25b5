using System.Text;

namespace Broadside.Platform.Log;

/// <summary>
/// Writes each line to standard output (warnings and errors too, so piping keeps order), through a buffer the log
/// flushes at the end of each frame, at once after a warning or an error, and at quit.
/// </summary>
public sealed class ConsoleLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _out = new(Console.OpenStandardOutput(), new UTF8Encoding(false), 1 << 16, leaveOpen: true)
    {
        AutoFlush = false,
    };

    /// <summary>Writes the line to standard output.</summary>
    public void Write(LogLevel level, string line, string message) => Write(level, line.AsSpan(), message);

    /// <summary>Writes the line to standard output.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> line, int messageStart) => Write(level, line, string.Empty);

    /// <summary>Writes the line to standard output.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> line, string message)
    {
        try
        {
            _out.WriteLine(line);
        }
        catch (IOException)
        {
            // A closed pipe: the file log still has the line.
        }
    }

    /// <summary>Writes out the buffered lines.</summary>
    public void Flush()
    {
        try
        {
            _out.Flush();
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Writes out the buffered lines; standard output stays open.</summary>
    public void Dispose() => Flush();
}
