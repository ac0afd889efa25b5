namespace Broadside.Platform.Log;

/// <summary>Writes each line to standard output (warnings and errors too, so piping keeps order).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Writes the line to standard output.</summary>
    public void Write(LogLevel level, string line, string message) => Console.Out.WriteLine(line);
}
