using Broadside.Core;
using Broadside.Platform.Runtime;

namespace Broadside.Scenes;

/// <summary>Registers every scene of the game with its builder.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(GameRuntime runtime, GameContext game)
    {
        runtime.RegisterScene(SceneNames.Loading, rt => LoadingScene.Build(rt, game));
        runtime.RegisterScene(SceneNames.GamePlay, rt => GamePlayScene.Build(rt, game));
        runtime.RegisterScene(SceneNames.ShipSelection, rt => ShipSelectionScene.Build(rt, game));
        runtime.RegisterScene(SceneNames.MainMenu, rt => MainMenuScene.Build(rt, game));
        runtime.RegisterScene(SceneNames.ModeSelection, rt => ModeSelectionScene.Build(rt, game));
        runtime.RegisterScene(SceneNames.LevelSelection, rt => LevelSelectionScene.Build(rt, game));

        // Development scene: every ad format's overlay in turn (the gallery scene calls the same builder).
        runtime.RegisterScene("AdsDemo", rt => Gallery.GalleryAds.Build(rt, game));

        // Development scene: the UI widgets alone (the gallery scene calls the same builder).
        runtime.RegisterScene(Gallery.GalleryWidgets.SceneName, rt => Gallery.GalleryWidgets.BuildScene(rt, game));
        runtime.RegisterScene(Gallery.GalleryScene.Name, rt => Gallery.GalleryScene.Build(rt, game));

        // Development scene: drive a garage ship with the vessel kit among islands and patrolling agents.
        runtime.RegisterScene(SeaTrial.SeaTrialScene.Name, rt => SeaTrial.SeaTrialScene.Build(rt, game));
    }

    /// <summary>The names <see cref="RegisterAll"/> registers, found without building a scene or touching any file.</summary>
    public static IReadOnlyList<string> Names()
    {
        var probe = new GameRuntime();
        RegisterAll(probe, new GameContext(new GameData(), new GameData(), string.Empty, string.Empty, options: null));
        return probe.SceneNames.ToList();
    }
}
