using System.Globalization;
using System.Text;

namespace Broadside.Platform.Log;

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
