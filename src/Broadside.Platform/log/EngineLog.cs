using System.Globalization;
using System.Text;

namespace Broadside.Platform.Log;

/// <summary>Severity of one engine log entry.</summary>
public enum LogLevel
{
    Info,
    Warn,
    Error,
}

/// <summary>Receives finished log lines. Called under the log's lock, so a sink need not be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line, string message);
}

/// <summary>Supplies the time stamps of a log line.</summary>
public interface ILogClock
{
    double ScaledSeconds { get; }
    double UnscaledSeconds { get; }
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

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warn, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            var inv = CultureInfo.InvariantCulture;
            _line.Clear();
            _line.Append("t=").Append((_clock?.ScaledSeconds ?? 0).ToString("F3", inv));
            _line.Append(" u=").Append((_clock?.UnscaledSeconds ?? 0).ToString("F3", inv));
            _line.Append(" f=").Append((_clock?.FrameCount ?? 0).ToString(inv));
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
    public void Write(LogLevel level, string line, string message) => Console.Out.WriteLine(line);
}

/// <summary>Appends lines to a file, flushing each one so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;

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

    public string Path { get; }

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

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}

/// <summary>Keeps lines in memory; used by tests and the development overlay.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> _lines = new();
    private readonly List<string> _messages = new();

    public IReadOnlyList<string> Lines => _lines;

    public IReadOnlyList<string> Messages => _messages;

    public void Write(LogLevel level, string line, string message)
    {
        _lines.Add(line);
        _messages.Add(message);
    }

    public void Clear()
    {
        _lines.Clear();
        _messages.Clear();
    }
}
