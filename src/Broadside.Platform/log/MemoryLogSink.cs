namespace Broadside.Platform.Log;

/// <summary>
/// Keeps lines in memory; used by tests. A worker thread may log while a test reads, so reads give a snapshot.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private readonly List<string> _messages = new();

    /// <summary>The whole lines written so far (a snapshot).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>The messages written so far, without stamps (a snapshot).</summary>
    public IReadOnlyList<string> Messages
    {
        get
        {
            lock (_gate)
            {
                return _messages.ToArray();
            }
        }
    }

    /// <summary>Keeps the line and the message.</summary>
    public void Write(LogLevel level, string line, string message)
    {
        lock (_gate)
        {
            _lines.Add(line);
            _messages.Add(message);
        }
    }

    /// <summary>Forgets everything kept.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
            _messages.Clear();
        }
    }
}
