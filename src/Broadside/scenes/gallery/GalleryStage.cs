using Broadside.Core;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Scenes.Gallery;

/// <summary>What every gallery section builds on: the runtime, the game, the stage root, the camera and the model factory.</summary>
public sealed class GalleryStage
{
    internal GalleryStage(GameRuntime runtime, GameContext game, SceneObject root, Camera camera, ModelFactory models)
    {
        Runtime = runtime;
        Game = game;
        Root = root;
        Camera = camera;
        Models = models;
    }

    public GameRuntime Runtime { get; }

    public GameContext Game { get; }

    /// <summary>Parent of everything the sections add.</summary>
    public SceneObject Root { get; }

    public Camera Camera { get; }

    public ModelFactory Models { get; }
}
