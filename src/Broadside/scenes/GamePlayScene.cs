using Broadside.Battle;
using Broadside.Platform.Runtime;
using Broadside.Scenes.Shared;

namespace Broadside.Scenes;

/// <summary>"GamePlay": the battle's world, its level driver and the in-level screens.</summary>
public static class GamePlayScene
{
    public static void Build(GameRuntime runtime, GameContext game)
    {
        CoreObjects.EnsureFor(runtime, game);
        SeaBackdrop.Build(runtime, game);

        var battle = new SceneObject("GamePlayHandler");
        battle.Add(new GamePlayHandler());
        runtime.Add(battle);

        InLevelScreens.Build(runtime, game, out _);
    }
}
