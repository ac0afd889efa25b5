using BenchmarkDotNet.Attributes;
using Broadside;
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Platform.Storage;
using Broadside.Scenes;

namespace Broadside.Bench;

/// <summary>The progress store's save: serialise the record and write the preference file atomically, as a frame's end does.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveDataBench
{
    private GameRuntime _runtime = null!;
    private PersistentDataManager _store = null!;
    private PreferenceStore _prefs = null!;
    private string _dir = null!;

    [Params(true, false)]
    public bool FlushToDisk { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "broadside-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        var log = new EngineLog();
        _runtime = new GameRuntime(log);
        _prefs = new PreferenceStore(log, Path.Combine(_dir, "prefs.json"));
        _prefs.Register(_runtime);
        var initial = InitialRecord.Load(Path.Combine(GameContext.DefaultContentDir(), InitialRecord.FileName), log);
        var game = new GameContext(initial.Clone(), initial, GameContext.DefaultContentDir(), _dir, new GameOptions());
        _runtime.RegisterScene(SceneNames.Loading, rt => LoadingScene.Build(rt, game));
        _runtime.Boot(SceneNames.Loading);
        _runtime.Step(1f / 60f);
        _store = PersistentDataManager.instance!;
        AtomicFile.FlushToDisk = FlushToDisk;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AtomicFile.FlushToDisk = true;
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void SaveData()
    {
        // A changed record each time, as after a purchase, so the store really writes (as at the frame's end).
        _store.gameData.Coins++;
        _store.SaveData();
        _prefs.Flush();
    }
}
