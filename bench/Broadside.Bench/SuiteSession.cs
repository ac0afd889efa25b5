using System.Text.Json;
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Scenes;

namespace Broadside.Bench;

/// <summary>
/// One headless game session for the long suites (monkey, soak) in a fresh data folder: the runtime as the game
/// builds it, its log watched for ERROR lines and scene loads, and the store checked once it has shut down.
/// </summary>
public sealed class SuiteSession : IDisposable
{
    private readonly Sink _sink = new();

    public SuiteSession(string name, params string[] options)
    {
        DataDir = Path.Combine(Path.GetTempPath(), $"broadside-{name}-{Environment.ProcessId}");
        Directory.CreateDirectory(DataDir);
        var argv = new List<string> { "--headless", "--data-dir", DataDir };
        argv.AddRange(options);
        var parsed = GameOptions.Parse(argv.ToArray(), out var error) ?? throw new InvalidOperationException(error);
        var log = new EngineLog();
        log.AddSink(_sink);
        Runtime = (GameApp.Create(parsed, log, DataDir, GameContext.DefaultContentDir()) ?? throw new InvalidOperationException("the game did not boot")).Runtime;
    }

    public string DataDir { get; }

    public GameRuntime Runtime { get; }

    /// <summary>The ERROR lines logged so far.</summary>
    public List<string> Errors => _sink.Errors;

    /// <summary>Scenes loaded so far.</summary>
    public int SceneLoads => _sink.Loads;

    /// <summary>One fixed headless frame.</summary>
    public void Step() => Runtime.Step(1f / 60f);

    /// <summary>Shuts the runtime down (the store is written as at quit) and says what is wrong with the stored record, or null.</summary>
    public string? ShutDownAndCheckStore()
    {
        Runtime.Shutdown();
        var path = Path.Combine(DataDir, "prefs.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var record = GameDataJson.Parse(doc.RootElement.GetProperty(PersistentDataManager.Key).GetString()!);
            return InitialRecord.Check(record) is { } fault ? "the stored record: " + fault : null;
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            return $"prefs.json is not a store with a record ({e.GetType().Name}: {e.Message})";
        }
    }

    /// <summary>
    /// Adds the game's ERROR lines and the store's fault to <paramref name="faults"/>, shuts down, prints each fault
    /// and the line "suite NAME: PASS|FAIL: SUMMARY", and returns the exit code (1 on any fault).
    /// </summary>
    public int Finish(string name, List<string> faults, string summary)
    {
        faults.AddRange(Errors.Distinct().Take(20).Select(e => "ERROR from the game: " + e));
        if (ShutDownAndCheckStore() is { } store)
        {
            faults.Add(store);
        }

        foreach (var fault in faults)
        {
            Console.WriteLine("  " + fault);
        }

        Console.WriteLine($"suite {name}: {(faults.Count == 0 ? "PASS" : "FAIL")}: {summary}; {faults.Count} faults");
        return faults.Count == 0 ? 0 : 1;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class Sink : ILogSink
    {
        public List<string> Errors { get; } = new();

        public int Loads { get; private set; }

        public void Write(LogLevel level, string line, string message)
        {
            if (level == LogLevel.Error)
            {
                Errors.Add(line);
            }
            else if (message.StartsWith("scene loaded: ", StringComparison.Ordinal))
            {
                Loads++;
            }
        }
    }
}
