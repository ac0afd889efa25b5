using System.Numerics;
using Broadside.Content.Art;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Tween;
using Broadside.Scenes.Shared;

namespace Broadside.Scenes.Gallery;

/// <summary>
/// The models section: the art kit's sea with a scrolling texture; every ship design on a turntable in two
/// rows, small ones in front (one pulsing its own material copy, one burning as a wreck); islands and props
/// behind and beside; the emblem on a sign; explosions and splashes on a timer.
/// </summary>
public static class GalleryModels
{
    /// <summary>Metres of open water between neighbouring turntables.</summary>
    public const float Gap = 8f;

    /// <summary>Distance between the front and the back row.</summary>
    public const float RowDepth = 80f;

    public static void Build(GalleryStage stage)
    {
        var factory = stage.Models;
        var root = stage.Root.AddChild("Models");
        AddSea(root, factory);

        var designs = ShipDesigns.Load(stage.Game.Content)
            .OrderBy(d => d.Length)
            .ToList();
        var front = designs.Take((designs.Count + 1) / 2).ToList();
        var back = designs.Skip(front.Count).ToList();
        var tables = new List<SceneObject>();
        AddRow(root, factory, front, 0f, tables);
        AddRow(root, factory, back, RowDepth, tables);

        // A mid-sized ship pulses its own material copy; the largest of the front row burns as a wreck.
        if (tables.Count > 1)
        {
            tables[1].GetChild(0).Add(new GalleryPulse());
        }

        if (front.Count > 0)
        {
            var hull = tables[front.Count - 1].GetChild(0).Child(ArtNames.Hull);
            foreach (var name in new[] { ArtNames.Fire, ArtNames.Smoke, ArtNames.Wreck, ArtNames.FireAft })
            {
                hull?.Child(name)?.SetShown(true);
            }
        }

        var scenery = root.AddChild("Scenery");
        Place(scenery, factory.Build(IslandModels.Mountain(3)), new Vector3(-170f, 0f, 330f));
        Place(scenery, factory.Build(IslandModels.RockyIsland(5, 45f)), new Vector3(60f, 0f, 260f));
        Place(scenery, factory.Build(IslandModels.RockyIsland(11, 30f)), new Vector3(230f, 0f, 200f));
        Place(scenery, factory.Build(IslandModels.SmallRock(2)), new Vector3(-120f, 0f, 150f));
        Place(scenery, factory.Build(PropModels.Lighthouse()), new Vector3(60f, 6f, 260f));
        Place(scenery, factory.Build(PropModels.Windmill()), new Vector3(230f, 5f, 200f));
        var gate = factory.Build(PropModels.FinishGate());
        gate.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, float.Pi * 0.3f);
        Place(scenery, gate, new Vector3(-150f, 0f, 40f));
        var props = new[] { PropModels.Buoy(), PropModels.FloatingBarrel(), PropModels.WaypointMarker(), PropModels.RadarDish(), PropModels.FlagPole(new ColorF(0.8f, 0.15f, 0.12f)), PropModels.Buoy() };
        for (var i = 0; i < props.Length; i++)
        {
            Place(scenery, factory.Build(props[i]), new Vector3(-75f + (i * 30f), 0f, -40f));
        }

        AddEmblem(scenery);

        var effects = root.AddChild("Effects");
        effects.Add(new GalleryBursts { Factory = factory, Width = 220f, NearZ = 25f, FarZ = 60f });
    }

    private static void AddRow(SceneObject root, ModelFactory factory, List<ShipDesign> row, float z, List<SceneObject> tables)
    {
        var radii = row.Select(d => TurntableStand.RadiusFor(d.Length)).ToList();
        var width = radii.Sum() * 2f + (Gap * Math.Max(0, row.Count - 1));
        var x = -width * 0.5f;
        for (var i = 0; i < row.Count; i++)
        {
            x += radii[i];
            var table = root.AddChild($"Turntable{tables.Count}");
            table.LocalPosition = new Vector3(x, 0f, z);
            table.Add(new MeshRenderer { Mesh = TurntableStand.Mesh(radii[i]), SharedMaterial = factory.DefaultMaterial });

            // Keel on the stand, so the whole hull shows.
            var ship = factory.Build(ShipModels.Build(row[i]));
            ship.LocalPosition = new Vector3(0f, row[i].Draft + TurntableStand.Height, 0f);
            table.AddChild(ship);
            table.Add(new GalleryTurntable { DegreesPerSecond = 10f + (tables.Count * 2f), Phase = 30f + (tables.Count * 47f) });
            tables.Add(table);
            x += radii[i] + Gap;
        }
    }

    private static void Place(SceneObject parent, SceneObject model, Vector3 at)
    {
        model.LocalPosition = at;
        parent.AddChild(model);
    }

    /// <summary>The art kit's sea, textured and scrolled; wide enough that its edge sits deep in the fog.</summary>
    private static void AddSea(SceneObject root, ModelFactory factory)
    {
        var image = SeaModels.Texture();
        var material = new Material("GallerySea") { MainTexture = TextureData.FromRgba("SeaTexture", image.Width, image.Height, image.Rgba) };
        var sea = factory.Build(SeaModels.Surface(tilesX: 16, tilesZ: 16, tileSize: 100f, cells: 2, repeats: 4f), material);
        sea.LocalPosition = new Vector3(0f, 0f, 300f);
        sea.Add(new GalleryScroll());
        root.AddChild(sea);
    }

    /// <summary>The emblem on an unlit sign behind the back row (its transparent corners are cut out).</summary>
    private static void AddEmblem(SceneObject parent)
    {
        var image = LogoArt.Generate(256);
        var mesh = new MeshData("EmblemSign");
        const float half = 22f;
        var back = -Axes.Forward;
        mesh.AddVertex(new Vector3(-half, -half, 0f), back, ColorF.White);
        mesh.AddVertex(new Vector3(half, -half, 0f), back, ColorF.White);
        mesh.AddVertex(new Vector3(half, half, 0f), back, ColorF.White);
        mesh.AddVertex(new Vector3(-half, half, 0f), back, ColorF.White);
        mesh.TexCoords.AddRange(new[] { new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f) });

        // Faces the camera (-Z): (b - a) x (c - a) points along -Z for a, c, b.
        mesh.Indices.AddRange(new ushort[] { 0, 2, 1, 0, 3, 2 });
        var sign = parent.AddChild("Emblem");
        sign.LocalPosition = new Vector3(-60f, 55f, 200f);
        sign.Add(new MeshRenderer
        {
            Mesh = mesh,
            SharedMaterial = new Material("Emblem") { MainTexture = TextureData.FromRgba("Emblem", image.Width, image.Height, image.Rgba), Lit = false },
        });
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
        Owner.LocalRotation = Rotations.Euler(new Vector3(0f, degrees, 0f));
    }
}

/// <summary>Scrolls the main texture of every tile below its object through each tile's own material.</summary>
internal sealed class GalleryScroll : Behaviour
{
    public float Speed = 0.02f;
    private readonly List<Renderer> _tiles = new();

    protected override void OnStart() => Renderer.CollectInChildren(Owner, _tiles);

    protected override void OnFrame()
    {
        var offset = new Vector2(-(float)Clock.Time * Speed, 0f);
        for (var i = 0; i < _tiles.Count; i++)
        {
            _tiles[i].Material.SetTextureOffset(Material.MainTextureProperty, offset);
        }
    }
}

/// <summary>Pulses its hull's own material copy between its colour and a warm highlight, for ever.</summary>
internal sealed class GalleryPulse : Behaviour
{
    protected override void OnStart()
    {
        var hull = Owner.Child(ArtNames.Hull)?.Get<MeshRenderer>();
        if (hull is not null)
        {
            Tweens.Color(hull.Material, new ColorF(1f, 0.45f, 0.3f), 1f, Owner).Looping(-1, LoopMode.Yoyo);
        }
    }
}

/// <summary>Explosions and splashes at random spots between the rows on a timer, from a small reused set of emitters.</summary>
internal sealed class GalleryBursts : Behaviour
{
    private const int Slots = 4;

    public ModelFactory Factory = null!;
    public float Width = 200f;
    public float NearZ = 20f;
    public float FarZ = 60f;

    private readonly ParticleEmitter[] _explosions = new ParticleEmitter[Slots];
    private readonly ParticleEmitter[] _splashes = new ParticleEmitter[Slots];
    private int _next;

    protected override void OnStart()
    {
        for (var i = 0; i < Slots; i++)
        {
            _explosions[i] = Make(ArtNames.ExplosionEffect, $"Explosion{i}");
            _splashes[i] = Make(ArtNames.SplashEffect, $"Splash{i}");
        }

        CallRepeating(nameof(Burst), 0.3f, 0.7f);
    }

    public void Burst()
    {
        var r = Runtime.Random;
        var slot = _next++ % Slots;
        var x = ((float)r.NextDouble() - 0.5f) * Width;
        var z = NearZ + ((float)r.NextDouble() * (FarZ - NearZ));
        var splash = _splashes[slot];
        splash.Owner.Position = new Vector3(x, 0.3f, z);
        splash.Play();
        if (slot % 2 == 0)
        {
            var boom = _explosions[slot];
            boom.Owner.Position = new Vector3(-x * 0.7f, 4f, z + 10f);
            boom.Play();
        }
    }

    private ParticleEmitter Make(string look, string name)
    {
        if (!Factory.Effects.TryCreate(look, out var emitter))
        {
            Log.Warn($"gallery: no particle effect named '{look}'; a plain one stands in");
            emitter = new ParticleEmitter();
        }

        emitter.PlayWhenShown = false;
        Owner.AddChild(name).Add(emitter);
        return emitter;
    }
}
