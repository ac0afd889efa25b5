/*
 * Wires a game runtime to a headless host, an in-memory log and a preference store, so that tests
 * can boot scenes and then check what was logged. The constructor connects the parts, BootScene
 * starts a scene, and the query methods search the captured messages. A separate helper supplies a
 * uniquely named temporary folder for tests that need files.
 */
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Platform.Storage;

namespace Broadside.Tests.Support;

/// <summary>A headless runtime with an in-memory log and preference store; shut down on dispose.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(string? prefsPath = null, int seed = 1)
    {
        Log = new EngineLog();
        // Lines already exists here because property initializers run before the constructor body.
        // Attaching it first lets it receive messages logged while the later parts are built.
        Log.AddSink(Lines);
        Runtime = new GameRuntime(Log, seed);
        Prefs = new PreferenceStore(Log, prefsPath);
        Prefs.Register(Runtime);
        Host = new HeadlessHost(Runtime);
    }

    public MemoryLogSink Lines { get; } = new();

    public EngineLog Log { get; }

    public GameRuntime Runtime { get; }

    public PreferenceStore Prefs { get; }

    public HeadlessHost Host { get; }

    /// <summary>Registers and boots a one-off scene.</summary>
    public void BootScene(string name, Action<GameRuntime> build)
    {
        Runtime.RegisterScene(name, build);
        Runtime.Boot(name);
    }

    /// <summary>
    /// Compares the whole message, whereas Logged accepts a fragment.
    /// </summary>
    public int Count(string message) => Lines.Messages.Count(m => m == message);

    public bool Logged(string fragment) => Lines.Messages.Any(m => m.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Runtime.Shutdown();
}

/// <summary>A temporary folder removed on dispose.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "broadside-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that is locked or denied is left behind, so cleanup does not fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
