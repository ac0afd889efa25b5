using Broadside.Content.Audio;
using Broadside.Core;
using Broadside.Platform.Runtime;
using Broadside.Services;

namespace Broadside.Scenes;

/// <summary>
/// "Loading": the scene the game starts in. It holds the long-lived objects (controller, progress store),
/// which keep the first instance and remove later duplicates on every later visit.
/// </summary>
public static class LoadingScene
{
    public static void Build(GameRuntime runtime, GameContext game)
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

        // Advertising wrapper (kept across scenes, duplicates remove themselves) and analytics start-up (per visit).
        var ads = new SceneObject("AdsManager");
        ads.Add(Services.AdsManager.From(runtime.GetService<Platform.Ads.ServiceSettings>() ?? Platform.Ads.ServiceSettings.Defaults));
        runtime.Add(ads);
        var analytics = new SceneObject("AnalyticsManager");
        analytics.Add(new Services.AnalyticsManager());
        runtime.Add(analytics);
    }
}
