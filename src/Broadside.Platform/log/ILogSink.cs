namespace Broadside.Platform.Log;

/// <summary>Receives finished log lines. Called under the log's lock, so a sink need not be thread-safe.</summary>
public interface ILogSink
{
    /// <summary>Takes one entry: the formatted <paramref name="line"/> and the bare <paramref name="message"/>.</summary>
    void Write(LogLevel level, string line, string message);
}
