using Broadside.Content.Audio;
using Broadside.Content.Levels;
using Broadside.Core;
using Broadside.Platform.Ads;
using Broadside.Platform.Runtime;
using Broadside.Services;

namespace Broadside.Scenes.Shared;

/// <summary>
/// The long-lived objects "Loading" holds: the controller, the progress store, the clip set and the advertising
/// wrapper. Every visit of "Loading" adds them and later duplicates remove themselves; a scene started directly
/// (a development start with --scene) adds them when none are live, as if the first start were behind it: with
/// the stored audio switches applied and analytics started.
/// </summary>
public static class CoreObjects
{
    /// <summary>Adds the controller, the store, the clip set and the advertising wrapper.</summary>
    public static void Add(GameRuntime runtime, GameContext game, bool firstStart = true)
    {
        // The clip set rides on the controller's object, which survives scene loads: every later scene plays
        // from it, and a later visit's copy goes with that visit's duplicate controller.
        var controller = new SceneObject("GameManager");
        controller.Add(new GameManager { Gdata = game.Record, Firsttimecheck = firstStart });
        controller.Add(AudioClipsSource.From(GameClips.Shared(runtime.Log, game.DataDir)));
        runtime.Add(controller);

        var store = new SceneObject("PersistentDataManager");
        store.Add(new PersistentDataManager { gameData = game.Record, initialData = game.InitialRecord, levelCount = LevelContent.Campaign(game.Content) });
        runtime.Add(store);

        var ads = new SceneObject("AdsManager");
        ads.Add(AdsManager.From(runtime.GetService<ServiceSettings>() ?? ServiceSettings.Defaults));
        runtime.Add(ads);
    }

    /// <summary>
    /// Adds them only when this runtime has no live controller yet. The first-start flag stays raised only for the
    /// main menu (which clears it and asks for the banner), so a later screen started directly leads on through
    /// the loading screen instead of back to the menu.
    /// </summary>
    public static void EnsureFor(GameRuntime runtime, GameContext game, bool firstStart = false)
    {
        if (GameManager.instance is { IsAlive: true } live && ReferenceEquals(live.Owner.Runtime, runtime))
        {
            return;
        }

        Add(runtime, game, firstStart);

        // What the loading screen's first start would have done: the stored audio switches and the analytics
        // start-up, without which events stay queued and analytics.jsonl is never written.
        var switches = new SceneObject("StoredAudioSwitches");
        switches.Add(new StoredAudioSwitches { Record = game.Record });
        runtime.Add(switches);
        AddAnalytics(runtime);
    }

    /// <summary>Adds the analytics start-up; it runs once per creation.</summary>
    public static void AddAnalytics(GameRuntime runtime)
    {
        var analytics = new SceneObject("AnalyticsManager");
        analytics.Add(new AnalyticsManager());
        runtime.Add(analytics);
    }
}
