namespace Broadside.Platform.Log;

/// <summary>Receives finished log lines. Called under the log's lock, so a sink need not be thread-safe.</summary>
public interface ILogSink
{
    /// <summary>Takes one entry: the formatted <paramref name="line"/> and the bare <paramref name="message"/>.</summary>
    void Write(LogLevel level, string line, string message);

    /// <summary>
    /// Takes one entry with its line as characters that live only for this call; a sink that keeps no string
    /// (a file, the console) writes them as they are, and the entry costs no allocation.
    /// </summary>
    void Write(LogLevel level, ReadOnlySpan<char> line, string message) => Write(level, line.ToString(), message);

    /// <summary>
    /// Takes one entry whose message is the end of <paramref name="line"/> from <paramref name="messageStart"/> on,
    /// both characters that live only for this call (a message put together without a string of its own); a sink
    /// that keeps no string writes the line as it is, and the entry costs no allocation.
    /// </summary>
    void Write(LogLevel level, ReadOnlySpan<char> line, int messageStart) => Write(level, line, line[messageStart..].ToString());

    /// <summary>Hands what the sink holds back on to where it goes (the log calls it at the end of every frame).</summary>
    void Flush()
    {
    }
}
