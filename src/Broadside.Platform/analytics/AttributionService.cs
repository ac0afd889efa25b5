using Broadside.Platform.Log;
using Broadside.Platform.Storage;
using Broadside.Platform.Time;

namespace Broadside.Platform.Analytics;

/// <summary>
/// The platform's own install-attribution service. Started with an app token and an environment; each
/// ad-revenue record becomes one JSON line in attribution.jsonl:
/// <c>{"t":…,"environment":…,"source":…,"revenue":…,"currency":"USD","network":…,"unit":…,"placement":…}</c>,
/// "t" being the unscaled game clock in seconds. Records tracked before it starts are kept and written on start.
/// Thread-safe.
/// </summary>
public sealed class AttributionService
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "attribution.jsonl";

    /// <summary>Records kept before the start; older ones are dropped beyond this.</summary>
    public const int PendingLimit = 1000;

    private readonly object _gate = new();
    private readonly EngineLog _log;
    private readonly GameClock _clock;
    private readonly JsonLinesFile _file;
    private readonly Queue<(double Time, AdRevenueRecord Record)> _pending = new();

    /// <summary>Creates the service writing to <paramref name="path"/>.</summary>
    public AttributionService(EngineLog log, GameClock clock, string path)
    {
        _log = log;
        _clock = clock;
        _file = new JsonLinesFile(path, log);
    }

    /// <summary>The file records are written to.</summary>
    public string FilePath => _file.Path;

    /// <summary>True once started.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The environment given at start.</summary>
    public AttributionEnvironment Environment { get; private set; }

    /// <summary>Starts the service; the token is logged masked. A second start is ignored.</summary>
    public void Start(string appToken, AttributionEnvironment environment)
    {
        lock (_gate)
        {
            if (IsStarted)
            {
                return;
            }

            if (string.IsNullOrEmpty(appToken))
            {
                _log.Warn("attribution: started without an app token");
            }

            IsStarted = true;
            Environment = environment;
            _log.Info($"attribution: started with app token {SecretText.Mask(appToken)} in the {EnvironmentText(environment)} environment");
            while (_pending.Count > 0)
            {
                var (t, r) = _pending.Dequeue();
                Write(t, r);
            }
        }
    }

    /// <summary>Tracks one ad-revenue record.</summary>
    public void TrackAdRevenue(AdRevenueRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var t = _clock.UnscaledTime;
        lock (_gate)
        {
            if (IsStarted)
            {
                Write(t, record);
            }
            else
            {
                // Bounded, so a service that never starts cannot grow without end.
                if (_pending.Count >= PendingLimit)
                {
                    _pending.Dequeue();
                }

                _pending.Enqueue((t, record));
            }
        }
    }

    private void Write(double time, AdRevenueRecord r) => _file.Append((time, r, Environment), static (json, s) =>
    {
        json.WriteNumber("t", Math.Round(s.time, 3));
        json.WriteString("environment", EnvironmentText(s.Environment));
        json.WriteString("source", s.r.Source);
        json.WriteNumber("revenue", s.r.Revenue);
        json.WriteString("currency", s.r.Currency);
        json.WriteString("network", s.r.NetworkName);
        json.WriteString("unit", s.r.UnitId);
        if (s.r.Placement is null)
        {
            json.WriteNull("placement");
        }
        else
        {
            json.WriteString("placement", s.r.Placement);
        }
    });

    private static string EnvironmentText(AttributionEnvironment e) => e == AttributionEnvironment.Production ? "production" : "sandbox";
}
