using Broadside.Platform.Log;
using Broadside.Platform.Storage;
using Broadside.Platform.Time;

namespace Broadside.Platform.Analytics;

/// <summary>
/// The platform's own analytics service. The dependency check is asynchronous and completes on a worker
/// thread; obtaining <see cref="DefaultInstance"/> brings the service up. Each event becomes one JSON line
/// <c>{"t":…,"name":…,"params":{…}}</c> in analytics.jsonl, where "t" is the game's unscaled clock in seconds
/// when the event was logged. Events logged before the service is up are kept (up to
/// <see cref="PendingLimit"/>) and written, in order, once it is. Thread-safe.
/// </summary>
public sealed class AnalyticsService
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>Events kept while the service is down; older ones are dropped beyond this.</summary>
    public const int PendingLimit = 1000;

    private readonly object _gate = new();
    private readonly EngineLog _log;
    private readonly GameClock _clock;
    private readonly JsonLinesFile _file;
    private readonly DependencyStatus _checkResult;
    private readonly Queue<PendingEvent> _pending = new();
    private bool _up;
    private bool _dropLogged;

    /// <summary>Creates the service writing to <paramref name="path"/>; <paramref name="checkResult"/> is what every dependency check reports.</summary>
    public AnalyticsService(EngineLog log, GameClock clock, string path, DependencyStatus checkResult = DependencyStatus.Available)
    {
        _log = log;
        _clock = clock;
        _file = new JsonLinesFile(path, log);
        _checkResult = checkResult;
    }

    /// <summary>The file events are written to.</summary>
    public string FilePath => _file.Path;

    /// <summary>True once the default instance has been obtained.</summary>
    public bool IsUp
    {
        get
        {
            lock (_gate)
            {
                return _up;
            }
        }
    }

    /// <summary>Events waiting for the service to come up.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>The service's default instance; obtaining it brings the service up and writes the events kept so far.</summary>
    public AnalyticsService DefaultInstance
    {
        get
        {
            lock (_gate)
            {
                if (!_up)
                {
                    _up = true;
                    var kept = _pending.Count;
                    while (_pending.Count > 0)
                    {
                        Write(_pending.Dequeue());
                    }

                    _log.Info(kept == 0 ? "analytics: service up" : $"analytics: service up; {kept} kept events written");
                }
            }

            return this;
        }
    }

    /// <summary>Checks the service's dependencies on a worker thread; the task's result is the status.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var result = _checkResult;
        var check = Task.Run(() => result);
        LastDependencyCheck = check;
        return check;
    }

    /// <summary>The dependency check asked for last, if any: tests wait on it rather than on time.</summary>
    internal Task<DependencyStatus>? LastDependencyCheck { get; private set; }

    /// <summary>Records an event with no parameters.</summary>
    public void LogEvent(string name) => Record(name, null);

    /// <summary>Records an event with one parameter.</summary>
    public void LogEvent(string name, AnalyticsParameter parameter) => Record(name, parameter);

    /// <summary>Records an event with one parameter given by name and value.</summary>
    public void LogEvent(string name, string parameterName, long value) => Record(name, new AnalyticsParameter(parameterName, value));

    private void Record(string name, AnalyticsParameter? parameter)
    {
        if (string.IsNullOrEmpty(name))
        {
            _log.Error("analytics: an event without a name was dropped");
            return;
        }

        if (parameter is { } p && string.IsNullOrEmpty(p.Name))
        {
            _log.Error($"analytics: event '{name}' has a parameter without a name; it was dropped");
            return;
        }

        var e = new PendingEvent(_clock.UnscaledTime, name, parameter);
        lock (_gate)
        {
            if (_up)
            {
                Write(e);
                return;
            }

            if (_pending.Count >= PendingLimit)
            {
                _pending.Dequeue();
                if (!_dropLogged)
                {
                    _dropLogged = true;
                    _log.Warn($"analytics: service not up; keeping only the last {PendingLimit} events");
                }
            }

            _pending.Enqueue(e);
        }
    }

    private void Write(in PendingEvent e) => _file.Append(e, static (json, ev) =>
    {
        json.WriteNumber("t", Math.Round(ev.Time, 3));
        json.WriteString("name", ev.Name);
        json.WriteStartObject("params");
        if (ev.Parameter is { } p)
        {
            json.WriteNumber(p.Name, p.Value);
        }

        json.WriteEndObject();
    });

    private readonly record struct PendingEvent(double Time, string Name, AnalyticsParameter? Parameter);
}
