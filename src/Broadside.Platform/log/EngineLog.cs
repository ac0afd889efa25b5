using System.Globalization;
using System.Text;

namespace Broadside.Platform.Log;

/// <summary>Severity of one engine log entry.</summary>
public enum LogLevel
{
    /// <summary>Normal progress.</summary>
    Info,
    /// <summary>Something unexpected that the game works around.</summary>
    Warn,
    /// <summary>A fault: something did not happen as asked.</summary>
    Error,
}

/// <summary>Receives finished log lines. Called under the log's lock, so a sink need not be thread-safe.</summary>
public interface ILogSink
{
    /// <summary>Takes one entry: the formatted <paramref name="line"/> and the bare <paramref name="message"/>.</summary>
    void Write(LogLevel level, string line, string message);
}

/// <summary>Supplies the time stamps of a log line.</summary>
public interface ILogClock
{
    /// <summary>Scaled seconds since the start.</summary>
    double ScaledSeconds { get; }
    /// <summary>Unscaled seconds since the start.</summary>
    double UnscaledSeconds { get; }
    /// <summary>Frames run so far.</summary>
    long FrameCount { get; }
}

/// <summary>
/// The engine log. One line per entry:
/// <c>t=&lt;scaled&gt; u=&lt;unscaled&gt; f=&lt;frame&gt; LEVEL message</c>.
/// Thread-safe: the analytics start-up writes from a worker thread.
/// </summary>
public sealed class EngineLog
{
    private readonly object _gate = new();
    private readonly List<ILogSink> _sinks = new();
    private readonly StringBuilder _line = new(256);
    private ILogClock? _clock;

    /// <summary>Attaches the clock whose readings stamp each line.</summary>
    public void UseClock(ILogClock clock)
    {
        lock (_gate)
        {
            _clock = clock;
        }
    }

    /// <summary>Sends every later entry to <paramref name="sink"/> too.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    /// <summary>Stops sending entries to <paramref name="sink"/>.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
        }
    }

    /// <summary>Logs at INFO.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs at WARN.</summary>
    public void Warn(string message) => Write(LogLevel.Warn, message);

    /// <summary>Logs at ERROR.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs at <paramref name="level"/>, stamped with the clock's times and frame.</summary>
    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_sinks.Count == 0)
            {
                return;
            }

            // The numbers are formatted into the builder in place: the line itself is the entry's one new string.
            var inv = CultureInfo.InvariantCulture;
            _line.Clear();
            _line.Append(inv, $"t={_clock?.ScaledSeconds ?? 0:F3} u={_clock?.UnscaledSeconds ?? 0:F3} f={_clock?.FrameCount ?? 0}");
            _line.Append(' ').Append(LevelText(level)).Append(' ').Append(message);
            var line = _line.ToString();
            for (var i = 0; i < _sinks.Count; i++)
            {
                try
                {
                    _sinks[i].Write(level, line, message);
                }
                catch (Exception)
                {
                    // A failing sink (a full disk under the log file) must never take the game down.
                }
            }
        }
    }

    /// <summary>The level as the log line shows it.</summary>
    public static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Warn => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };
}

/// <summary>Writes each line to standard output (warnings and errors too, so piping keeps order).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Writes the line to standard output.</summary>
    public void Write(LogLevel level, string line, string message) => Console.Out.WriteLine(line);
}

/// <summary>Appends lines to a file, flushing each one so a crash keeps the tail.</summary>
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
                Directory.CreateDirectory(dir);
            }

            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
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
    public void Write(LogLevel level, string line, string message)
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
            // Disk full: drop the file sink, the console still has the line.
            _writer.Dispose();
            _writer = null;
        }
    }

    /// <summary>Flushes and closes the file.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}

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
