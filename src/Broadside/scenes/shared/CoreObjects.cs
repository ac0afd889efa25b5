using Broadside.Content.Audio;
using Broadside.Core;
using Broadside.Platform.Ads;
using Broadside.Platform.Runtime;
using Broadside.Services;

namespace Broadside.Scenes.Shared;

/// <summary>
/// The long-lived objects "Loading" holds: the controller, the progress store, the clip set and the advertising
/// wrapper. Every visit of "Loading" adds them and later duplicates remove themselves; a scene started directly
/// (a development start with --scene) adds them when none are live.
/// </summary>
public static class CoreObjects
{
    /// <summary>Adds the controller, the store, the clip set and the advertising wrapper.</summary>
    public static void Add(GameRuntime runtime, GameContext game)
    {
        var controller = new SceneObject("GameManager");
        controller.Add(new GameManager { Gdata = game.Record, Firsttimecheck = true });
        runtime.Add(controller);

        var store = new SceneObject("PersistentDataManager");
        store.Add(new PersistentDataManager { gameData = game.Record, initialData = game.InitialRecord });
        runtime.Add(store);

        // The clip set; its clips are synthesised once per process and shared by every visit.
        var clips = new SceneObject("AudioClipsSource");
        clips.Add(AudioClipsSource.From(GameClips.Shared(runtime.Log, game.DataDir)));
        runtime.Add(clips);

        var ads = new SceneObject("AdsManager");
        ads.Add(AdsManager.From(runtime.GetService<ServiceSettings>() ?? ServiceSettings.Defaults));
        runtime.Add(ads);
    }

    /// <summary>Adds them only when this runtime has no live controller yet.</summary>
    public static void EnsureFor(GameRuntime runtime, GameContext game)
    {
        if (GameManager.instance is { IsAlive: true } live && ReferenceEquals(live.Owner.Runtime, runtime))
        {
            return;
        }

        Add(runtime, game);
    }
}
