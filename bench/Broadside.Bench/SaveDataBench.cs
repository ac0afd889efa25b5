using BenchmarkDotNet.Attributes;
using Broadside;
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Platform.Storage;
using Broadside.Scenes;

namespace Broadside.Bench;

/// <summary>
/// The progress store's saves in one frame: the record serialised at each save, the preference file written
/// atomically once at the frame's end, against writing it at every save.
/// </summary>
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

    /// <summary>Saves in one frame, as a purchase and its upgrades make.</summary>
    [Params(1, 5)]
    public int Changes { get; set; }

    [Benchmark(Baseline = true)]
    public void EachSaveWritten()
    {
        // A changed record each time, so the store really writes; every save written on the spot.
        for (var i = 0; i < Changes; i++)
        {
            _store.gameData.Coins++;
            _store.SaveData();
            _prefs.Flush();
        }
    }

    [Benchmark]
    public void WrittenAtFrameEnd()
    {
        // The same saves, and the one write the frame's end makes of them.
        for (var i = 0; i < Changes; i++)
        {
            _store.gameData.Coins++;
            _store.SaveData();
        }

        _prefs.Flush();
    }
}
