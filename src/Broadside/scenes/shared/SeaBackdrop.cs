using System.Numerics;
using Broadside.Content.Art;
using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Content.Effects;

namespace Broadside.Scenes.Shared;

/// <summary>
/// The open-sea view behind the front-end screens: sky, sun and fog, a scrolling sea, islands on the horizon
/// and one ship riding the swell in front of a slowly drifting camera. A screen with a camera and ships of its
/// own takes the setting alone (no ship, no camera).
/// </summary>
public static class SeaBackdrop
{
    /// <summary>Where the ship rides when the screen names no place: right of the middle, near the camera.</summary>
    public static readonly Vector3 DefaultShipAt = new(22f, 0f, 78f);

    /// <summary>
    /// Builds the setting with <paramref name="shipId"/> riding at <paramref name="shipAt"/> (on the water, world
    /// units; <see cref="DefaultShipAt"/> when null), and the drifting camera unless the screen brings its own.
    /// </summary>
    public static SceneObject Build(GameRuntime runtime, GameContext game, string? shipId = "player3", bool withCamera = true, Vector3? shipAt = null)
    {
        var root = runtime.Add(new SceneObject("Backdrop"));
        root.AddChild("Atmosphere").Add(new Atmosphere { FogDensity = 0.0026f });

        var sun = root.AddChild("Sun");
        Light.Aim(sun, new Vector3(-0.5f, -0.65f, 0.6f));
        sun.Add(new Light { Intensity = 1.05f });

        var factory = new ModelFactory(runtime.Log, EffectLooks.Load(game.Content));
        var seaMaterial = new Material("BackdropSea") { MainTexture = SeaModels.SharedTexture() };
        var sea = factory.Build(SeaModels.Surface(tilesX: 12, tilesZ: 12, tileSize: 100f, cells: 2, repeats: 4f), seaMaterial);
        sea.LocalPosition = new Vector3(0f, 0f, 250f);
        sea.Add(new SeaScroll { Material = seaMaterial });
        root.AddChild(sea);

        var scenery = root.AddChild("Scenery");
        AddAt(scenery, factory.Build(IslandModels.Mountain(4)), new Vector3(-210f, 0f, 420f));
        AddAt(scenery, factory.Build(IslandModels.RockyIsland(9, 50f)), new Vector3(160f, 0f, 330f));
        AddAt(scenery, factory.Build(PropModels.Lighthouse(2)), new Vector3(160f, 6f, 330f));
        AddAt(scenery, factory.Build(IslandModels.SmallRock(6, 8f)), new Vector3(-70f, 0f, 140f));

        var designs = shipId is null ? Array.Empty<ShipDesign>() : ShipDesigns.Load(game.Content);
        var design = designs.FirstOrDefault(d => d.Id == shipId) ?? designs.FirstOrDefault();
        if (design is not null)
        {
            var ship = factory.Build(ShipModels.Build(design));
            ship.LocalPosition = shipAt ?? DefaultShipAt;
            ship.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, -0.9f);
            ship.Add(new Swell());
            root.AddChild(ship);
        }

        if (!withCamera)
        {
            return root;
        }

        var rig = root.AddChild("MainCamera");
        // A window narrower than 16:9 sees as far to the sides, so the ship on the swell stays whole.
        rig.Add(new Camera { FieldOfView = 48f, KeepWidthBelowAspect = 16f / 9f });
        rig.Add(new Drift { Target = new Vector3(-4f, 14f, 95f) });
        return root;
    }

    private static void AddAt(SceneObject parent, SceneObject model, Vector3 at)
    {
        model.LocalPosition = at;
        parent.AddChild(model);
    }
}

/// <summary>Scrolls the sea's shared texture with the game clock.</summary>
internal sealed class SeaScroll : Behaviour
{
    public Material Material = null!;
    public Vector2 Speed = new(-0.012f, 0.006f);

    protected override void OnFrame() => Material.SetTextureOffset(Material.MainTextureProperty, Speed * (float)Clock.Time);
}

/// <summary>Rocks and heaves a ship gently, as on a calm swell.</summary>
internal sealed class Swell : Behaviour
{
    private Vector3 _rest;
    private Quaternion _heading;

    protected override void OnStart()
    {
        _rest = Owner.LocalPosition;
        _heading = Owner.LocalRotation;
    }

    protected override void OnFrame()
    {
        var t = (float)Clock.Time;
        Owner.LocalPosition = _rest + new Vector3(0f, 0.35f * float.Sin(t * 0.9f), 0f);
        var roll = Quaternion.CreateFromAxisAngle(Axes.Forward, 0.035f * float.Sin(t * 0.7f));
        var pitch = Quaternion.CreateFromAxisAngle(Axes.Right, 0.02f * float.Sin((t * 0.9f) + 1f));
        Owner.LocalRotation = Quaternion.Concatenate(Quaternion.Concatenate(roll, pitch), _heading);
    }
}

/// <summary>Swings the camera slowly to and fro around a point, always looking at it.</summary>
internal sealed class Drift : Behaviour
{
    public Vector3 Target;
    public float Radius = 90f;
    public float Height = 6f;
    public float CentreDegrees = 200f;
    public float SwingDegrees = 10f;
    public float SwingSeconds = 50f;

    protected override void OnFrame()
    {
        var swing = SwingDegrees * float.Sin((float)Clock.UnscaledTime * 2f * float.Pi / SwingSeconds);
        var angle = (CentreDegrees + swing) * (float.Pi / 180f);
        var eye = Target + new Vector3(Radius * float.Sin(angle), Height, Radius * float.Cos(angle));
        Owner.LocalPosition = eye;
        Owner.LocalRotation = Rotations.Look(Target - eye, Axes.Up);
    }
}
