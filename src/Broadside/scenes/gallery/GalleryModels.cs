using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Scenes.Gallery;

/// <summary>
/// The models section: the sea with a scrolling texture, every ship on a row of turntables (the middle one
/// pulsing its own material copy, the last one burning as a wreck), islands behind, and effect bursts on a timer.
/// </summary>
public static class GalleryModels
{
    public const float Spacing = 12f;

    public static void Build(GalleryStage stage)
    {
        var root = stage.Root.AddChild("Models");
        root.AddChild(Sea());

        // The procedural art kit's ships replace these stand-ins when it lands.
        var ships = GalleryPlaceholders.Ships();
        var turntable = GalleryPlaceholders.Turntable(4.6f);
        var startX = -Spacing * (ships.Count - 1) * 0.5f;
        for (var i = 0; i < ships.Count; i++)
        {
            var table = root.AddChild($"Turntable{i}");
            table.LocalPosition = new Vector3(startX + (i * Spacing), 0.6f, 0f);
            table.Add(new MeshRenderer { Mesh = turntable, SharedMaterial = stage.Models.DefaultMaterial });
            var ship = stage.Models.Build(ships[i]);
            ship.LocalPosition = new Vector3(0f, 0.1f, 0f);
            ship.LocalScale = new Vector3(1.15f);
            table.AddChild(ship);
            table.Add(new GalleryTurntable { DegreesPerSecond = 18f + (i * 3f), Phase = i * 40f });
        }

        // The middle ship shows a per-object material pulse; the last one its wreck effects.
        root.GetChild(1 + (ships.Count / 2)).GetChild(0).Add(new GalleryPulse());
        var wreckHull = root.GetChild(ships.Count).GetChild(0).GetChild(0);
        for (var c = 1; c <= 2; c++)
        {
            wreckHull.GetChild(c).SetShown(true);
        }

        var islands = root.AddChild("Islands");
        AddIsland(stage, islands, "IslandA", new Vector3(-38f, 0f, 70f), 9f, 8f);
        AddIsland(stage, islands, "IslandB", new Vector3(12f, 0f, 95f), 14f, 12f);
        AddIsland(stage, islands, "IslandC", new Vector3(48f, 0f, 60f), 6f, 5f);

        var effects = root.AddChild("Effects");
        effects.Add(new GalleryBursts { Factory = stage.Models, Width = Spacing * ships.Count, Depth = 16f });
    }

    private static void AddIsland(GalleryStage stage, SceneObject parent, string name, Vector3 at, float radius, float height)
    {
        var island = stage.Models.Build(GalleryPlaceholders.Island(name, radius, height));
        island.LocalPosition = at;
        parent.AddChild(island);
    }

    /// <summary>A wide sea plane with a repeating wave texture scrolled by <see cref="GalleryScroll"/>.</summary>
    private static SceneObject Sea()
    {
        const float half = 800f;
        const float repeat = 160f;
        var mesh = new MeshData("GallerySea");
        var up = Vector3.UnitY;
        var corners = new[] { new Vector3(-half, 0f, -half), new Vector3(-half, 0f, half), new Vector3(half, 0f, half), new Vector3(half, 0f, -half) };
        var uvs = new[] { new Vector2(0f, 0f), new Vector2(0f, repeat), new Vector2(repeat, repeat), new Vector2(repeat, 0f) };
        for (var i = 0; i < 4; i++)
        {
            mesh.AddVertex(corners[i], up, ColorF.White);
            mesh.TexCoords.Add(uvs[i]);
        }

        mesh.Indices.AddRange(new ushort[] { 0, 1, 2, 0, 2, 3 });
        var material = new Material("GallerySea") { MainTexture = WaveTexture() };
        var sea = new SceneObject("Sea", "Water");
        sea.Add(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
        sea.Add(new GalleryScroll());
        return sea;
    }

    private static TextureData WaveTexture()
    {
        const int size = 64;
        var t = new TextureData("GalleryWaves", size, size);
        var deep = new ColorF(0.1f, 0.32f, 0.5f);
        var light = new ColorF(0.22f, 0.5f, 0.66f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = x * MathF.Tau / size;
                var v = y * MathF.Tau / size;
                var w = (MathF.Sin(u + (MathF.Sin(v) * 1.5f)) * 0.5f) + (MathF.Sin((2f * v) + u) * 0.25f);
                t[x, y] = ColorF.Lerp(deep, light, Math.Clamp((w * 0.5f) + 0.5f, 0f, 1f));
            }
        }

        return t;
    }
}

/// <summary>Turns its object about the vertical axis at a steady rate.</summary>
internal sealed class GalleryTurntable : Behaviour
{
    public float DegreesPerSecond = 20f;
    public float Phase;

    protected override void OnFrame()
    {
        var degrees = Phase + (float)(Clock.Time * DegreesPerSecond);
        Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));
    }
}

/// <summary>Scrolls the main texture of its renderer's own material, like moving water.</summary>
internal sealed class GalleryScroll : Behaviour
{
    public float Speed = 0.05f;
    private Material? _material;

    protected override void OnStart() => _material = Owner.Get<MeshRenderer>()?.Material;

    protected override void OnFrame() => _material?.SetTextureOffset(Material.MainTextureProperty, new Vector2(-(float)Clock.Time * Speed, 0f));
}

/// <summary>Pulses its hull's own material copy between its colour and a warm highlight, for ever.</summary>
internal sealed class GalleryPulse : Behaviour
{
    protected override void OnStart()
    {
        var hull = Owner.GetInChildren<MeshRenderer>();
        if (hull is not null)
        {
            Tweens.Color(hull.Material, new ColorF(1f, 0.45f, 0.3f), 1f, Owner).Looping(-1, Platform.Tween.LoopMode.Yoyo);
        }
    }
}

/// <summary>Explosions and splashes at random spots along the row on a timer, from a small reused set of emitters.</summary>
internal sealed class GalleryBursts : Behaviour
{
    private const int Slots = 4;

    public ModelFactory Factory = null!;
    public float Width = 50f;
    public float Depth = 10f;

    private readonly ParticleEmitter[] _explosions = new ParticleEmitter[Slots];
    private readonly ParticleEmitter[] _splashes = new ParticleEmitter[Slots];
    private int _next;

    protected override void OnStart()
    {
        for (var i = 0; i < Slots; i++)
        {
            _explosions[i] = Make("explosion", $"Explosion{i}");
            _splashes[i] = Make("splash", $"Splash{i}");
        }

        CallRepeating(nameof(Burst), 0.3f, 0.7f);
    }

    public void Burst()
    {
        var r = Runtime.Random;
        var slot = _next++ % Slots;
        var x = ((float)r.NextDouble() - 0.5f) * Width;
        var z = 6f + ((float)r.NextDouble() * Depth);
        var splash = _splashes[slot];
        splash.Owner.Position = new Vector3(x, 0.2f, z);
        splash.Play();
        if (slot % 2 == 0)
        {
            var boom = _explosions[slot];
            boom.Owner.Position = new Vector3(-x * 0.7f, 1.5f, z + 3f);
            boom.Play();
        }
    }

    private ParticleEmitter Make(string look, string name)
    {
        Factory.Effects.TryCreate(look, out var emitter);
        emitter.PlayWhenShown = false;
        Owner.AddChild(name).Add(emitter);
        return emitter;
    }
}
