using System.Numerics;
using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Content.Effects;

namespace Broadside.Scenes.Gallery;

/// <summary>
/// "Gallery": a development scene that shows the engine's presentation with no game rules: models on
/// turntables over the sea, islands, particle effects and camera shake (Space). Each section is one line
/// in <see cref="Build"/>.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Build(GameRuntime runtime, GameContext game)
    {
        var root = runtime.Add(new SceneObject("Gallery"));

        var atmosphere = root.AddChild("Atmosphere");
        atmosphere.Add(new Atmosphere { FogDensity = 0.0022f });

        var sun = root.AddChild("Sun");
        Light.Aim(sun, new Vector3(0.45f, -0.7f, 0.55f));
        sun.Add(new Light { Intensity = 1.05f });

        var rig = root.AddChild("MainCamera");
        rig.LocalPosition = new Vector3(0f, 34f, -118f);
        rig.LocalRotation = Rotations.Look(new Vector3(0f, 4f, 42f) - rig.LocalPosition, Axes.Up);
        var camera = rig.Add(new Camera { FieldOfView = 50f });
        rig.Add(new CameraShake());
        rig.Add(new GalleryControls());

        var stage = new GalleryStage(runtime, game, root, camera, new ModelFactory(runtime.Log, EffectLooks.Load(game.Content)));

        // Sections, one line each.
        GalleryModels.Build(stage);
        GallerySounds.Build(runtime, game);
        GalleryAds.Build(runtime, game);
        GalleryWidgets.Build(runtime, game);
    }
}

/// <summary>Gallery keys: Space shakes the camera the way a collision does in battle.</summary>
internal sealed class GalleryControls : Behaviour
{
    private InputState? _input;
    private CameraShake? _shake;

    protected override void OnStart()
    {
        _input = Runtime.GetService<InputState>();
        _shake = Owner.Get<CameraShake>();
    }

    protected override void OnFrame()
    {
        if (_input is not null && _input.WasKeyPressed(Key.Space))
        {
            _shake?.ShakeOnce(3.14f, 6.14f, 0.1f, 2f);
        }
    }
}
