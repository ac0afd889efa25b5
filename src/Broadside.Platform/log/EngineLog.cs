using System.Globalization;

namespace Broadside.Platform.Log;

/// <summary>
/// The engine log. One line per entry:
/// <c>t=&lt;scaled&gt; u=&lt;unscaled&gt; f=&lt;frame&gt; LEVEL message</c>.
/// Thread-safe: the analytics start-up writes from a worker thread. Each line is put together in a reused buffer
/// and handed to the sinks as characters, so an entry allocates nothing on its way to the file and the console;
/// the sinks hold lines back until <see cref="Flush"/> (the runtime calls it at the end of every frame and at
/// shutdown), except that a warning or an error is flushed at once.
/// </summary>
public sealed class EngineLog
{
    private readonly object _gate = new();
    private readonly List<ILogSink> _sinks = new();
    private char[] _line = new char[256];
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

    /// <summary>Logs at INFO a message written as an interpolated string, put together without a string of its own.</summary>
    public void Info(ref LogText message) => Write(LogLevel.Info, ref message);

    /// <summary>Logs at WARN a message written as an interpolated string, put together without a string of its own.</summary>
    public void Warn(ref LogText message) => Write(LogLevel.Warn, ref message);

    /// <summary>Logs at ERROR a message written as an interpolated string, put together without a string of its own.</summary>
    public void Error(ref LogText message) => Write(LogLevel.Error, ref message);

    /// <summary>
    /// Logs at <paramref name="level"/> a message put together in a buffer its thread keeps: the sinks that write lines out
    /// take it as characters, so the entry allocates nothing on its way to the file and the console.
    /// </summary>
    public void Write(LogLevel level, ref LogText message)
    {
        try
        {
            lock (_gate)
            {
                if (_sinks.Count == 0)
                {
                    return;
                }

                var text = message.Text;
                var stamp = Stamp(level, text.Length);
                text.CopyTo(_line.AsSpan(stamp));
                Deliver(level, stamp + text.Length, null, stamp);
            }
        }
        finally
        {
            message.Release();
        }
    }

    /// <summary>Logs at <paramref name="level"/>, stamped with the clock's times and frame.</summary>
    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_sinks.Count == 0)
            {
                return;
            }

            Deliver(level, Format(level, message), message, 0);
        }
    }

    // Hands the line in the buffer to every sink, with its message as a string when there is one, else as the
    // line's end from messageStart on; a warning or an error is flushed at once. Called under the lock.
    private void Deliver(LogLevel level, int length, string? message, int messageStart)
    {
        var line = new ReadOnlySpan<char>(_line, 0, length);
        for (var i = 0; i < _sinks.Count; i++)
        {
            try
            {
                if (message is null)
                {
                    _sinks[i].Write(level, line, messageStart);
                }
                else
                {
                    _sinks[i].Write(level, line, message);
                }

                if (level != LogLevel.Info)
                {
                    _sinks[i].Flush();
                }
            }
            catch (Exception)
            {
                // A failing sink (a full disk under the log file) must never take the game down.
            }
        }
    }

    /// <summary>Hands every line held back by the sinks on to their files and the console.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            for (var i = 0; i < _sinks.Count; i++)
            {
                try
                {
                    _sinks[i].Flush();
                }
                catch (Exception)
                {
                    // As for a write: a failing sink never takes the game down.
                }
            }
        }
    }

    // Puts the line together in the buffer, growing it for a long message; returns its length.
    private int Format(LogLevel level, string message)
    {
        var stamp = Stamp(level, message.Length);
        message.AsSpan().CopyTo(_line.AsSpan(stamp));
        return stamp + message.Length;
    }

    // Writes the stamp at the start of the buffer, with room after it for a message of messageLength characters
    // (the buffer grows for a long one); returns the stamp's length.
    private int Stamp(LogLevel level, int messageLength)
    {
        var inv = CultureInfo.InvariantCulture;
        var scaled = _clock?.ScaledSeconds ?? 0;
        var unscaled = _clock?.UnscaledSeconds ?? 0;
        var frame = _clock?.FrameCount ?? 0;
        var levelText = LevelText(level);
        int stamp;
        while (!TryStamp(_line, scaled, unscaled, frame, levelText, inv, out stamp))
        {
            _line = new char[_line.Length * 2];
        }

        var length = stamp + messageLength;
        if (_line.Length < length)
        {
            var grown = new char[Math.Max(length, _line.Length * 2)];
            _line.AsSpan(0, stamp).CopyTo(grown);
            _line = grown;
        }

        return stamp;
    }

    // "t=<scaled> u=<unscaled> f=<frame> <LEVEL> ", each number written in place: the interpolated form with a
    // format provider allocated 72 B a line.
    private static bool TryStamp(Span<char> to, double scaled, double unscaled, long frame, string levelText, CultureInfo inv, out int written)
    {
        written = 0;
        return Put(to, "t=", ref written)
            && Put(to, scaled, ref written, inv)
            && Put(to, " u=", ref written)
            && Put(to, unscaled, ref written, inv)
            && Put(to, " f=", ref written)
            && frame.TryFormat(to[written..], out var n, default, inv) && Advance(ref written, n)
            && Put(to, " ", ref written)
            && Put(to, levelText, ref written)
            && Put(to, " ", ref written);
    }

    private static bool Put(Span<char> to, string text, ref int written)
    {
        if (!text.AsSpan().TryCopyTo(to[written..]))
        {
            return false;
        }

        written += text.Length;
        return true;
    }

    private static bool Put(Span<char> to, double seconds, ref int written, CultureInfo inv) =>
        seconds.TryFormat(to[written..], out var n, "F3", inv) && Advance(ref written, n);

    private static bool Advance(ref int written, int by)
    {
        written += by;
        return true;
    }

    /// <summary>
    /// Until disposed, flushes the log when an exception goes unhandled, so a crash outside a frame (at start-up,
    /// say) still leaves the lines held back since the last frame.
    /// </summary>
    public IDisposable FlushOnCrash() => new CrashFlush(this);

    /// <summary>The level as the log line shows it.</summary>
    public static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Warn => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };

    private sealed class CrashFlush : IDisposable
    {
        private readonly EngineLog _log;

        public CrashFlush(EngineLog log)
        {
            _log = log;
            AppDomain.CurrentDomain.UnhandledException += OnCrash;
        }

        public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnCrash;

        private void OnCrash(object? sender, UnhandledExceptionEventArgs e) => _log.Flush();
    }
}
