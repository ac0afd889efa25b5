using System.Numerics;
using Broadside.Content.Art;
using Broadside.Content.Battle;
using Broadside.Content.Garage;
using Broadside.Core;
using Broadside.Garage;
using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Scenes.Shared;
using Broadside.Content.Effects;

namespace Broadside.Scenes;

/// <summary>
/// "ShipSelection", the garage: the sea setting, one turntable per ship of <c>content/garage/ships.json</c>
/// (hidden until shown) placed so that the preview rig's sideways framing move centres it, and the screen
/// (<c>Canvas/...</c>): back, the balance, previous and next, the hull with its hit points, the speed and brake
/// bars with their upgrade buttons, select, the coin unlock with its price and the rewarded offer, over a drag area that turns the
/// ship on show. Esc backs out, Enter selects, Left and Right browse.
/// </summary>
public static class ShipSelectionScene
{
    /// <summary>The preview rig's starting position: the base every framing move starts from.</summary>
    public static readonly Vector3 RigStart = new(-14f, 5.5f, -24f);

    /// <summary>How far the preview rig looks down, in degrees.</summary>
    public const float RigPitchDegrees = 3.5f;

    /// <summary>The top of the speed and brake bars.</summary>
    public const float BarMaximum = 100f;

    public static void Build(GameRuntime runtime, GameContext game)
    {
        CoreObjects.EnsureFor(runtime, game);
        var content = GarageContent.Sailable(game.Content, game.InitialRecord.ShipUgradeSystem?.Length ?? 0);
        var designs = ShipDesigns.Load(game.Content);
        SeaBackdrop.Build(runtime, game, shipId: null, withCamera: false);

        var garage = runtime.Add(new SceneObject("Garage"));
        var rig = garage.AddChild("RotateCamera");
        rig.LocalPosition = RigStart;
        rig.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Right, RigPitchDegrees * (float.Pi / 180f));
        // A window narrower than the canvas's 16:9 sees as far to the sides, so the stand stays between the browse buttons.
        rig.Add(new Camera { FieldOfView = FieldOfViewDegrees, FarClip = 1500f, KeepWidthBelowAspect = 16f / 9f });
        var particles = AddParticles(rig);

        var canvas = UiBuild.Canvas("Canvas");
        canvas.Require<UiCanvas>().MinSize = new Vector2(1080f, 600f);
        canvas.Add(new BannerClearance());
        var touch = UiBuild.Stretch(canvas, "TouchField");
        touch.Owner.Add(new UiImage { Color = ColorF.Clear });
        var field = touch.Owner.Add(new FixedTouchField());

        var models = AddTurntables(runtime, EffectLooks.Load(game.Content), designs, garage, content, field);
        var handler = BuildScreen(canvas, game, content, models, rig, particles);
        runtime.Add(canvas);

        var screen = runtime.Add(new SceneObject("CharacterSelectionHandler"));
        screen.Add(handler);
        screen.Add(new ShipNameplate { Handler = handler, Names = ShipNames(designs, content), Label = canvas.Require<UiText>("Header/ShipName") });
        screen.Add(new ButtonKeys()
            .Map(Key.Escape, canvas.Require<UiButton>("BackButton"))
            .Map(Key.Enter, handler.SelectButton.Require<UiButton>())
            .Map(Key.Left, handler.PreButton.Require<UiButton>())
            .Map(Key.Right, handler.NextButton.Require<UiButton>()));
    }

    /// <summary>The preview lens's vertical field of view, in degrees.</summary>
    public const float FieldOfViewDegrees = 40f;

    /// <summary>The share of the banner's height the header moves down while the banner is up (its title hidden then).</summary>
    public const float HeaderDropShare = 0.25f;

    /// <summary>
    /// The lowest the header (the title and the ship's name) reaches, in canvas units from the top of the 720-unit
    /// canvas, while the banner is up above it, with a little room under it: a ship's highest point stays below.
    /// </summary>
    public const float HeaderBottom = 62f + 55f + (80f * HeaderDropShare) + 10f;

    /// <summary>How far ahead of the rig a ship of <paramref name="length"/> metres stands, so that it fills the middle of the view.</summary>
    public static float StandDistance(float length) => (1.3f * length) + 8f;

    /// <summary>
    /// How far ahead of the rig a ship stands: as <see cref="StandDistance(float)"/>, or further for a tall ship, so
    /// that no point of <paramref name="model"/> (standing <paramref name="height"/> metres above the water) reaches
    /// above the header however the ship is turned: a point <c>r</c> metres from the turntable's axis comes that much
    /// nearer the lens when turned towards it.
    /// </summary>
    public static float StandDistance(float length, SceneObject model, float height)
    {
        var halfView = FieldOfViewDegrees * 0.5f * (float.Pi / 180f);
        var aboveAxis = float.Atan((360f - HeaderBottom) / 360f * float.Tan(halfView));
        var rise = float.Tan(aboveAxis - (RigPitchDegrees * (float.Pi / 180f)));
        Matrix4x4.Invert(model.WorldMatrix, out var toRoot);
        var need = StandDistance(length);
        Measure(model, toRoot, height - RigStart.Y, rise, ref need);
        return need;
    }

    private static void Measure(SceneObject node, Matrix4x4 toRoot, float lift, float rise, ref float need)
    {
        if (node.Get<MeshRenderer>()?.Mesh is { } mesh)
        {
            var m = node.WorldMatrix * toRoot;
            foreach (var p in mesh.Positions)
            {
                var q = Vector3.Transform(p, m);
                var above = q.Y + lift;
                if (above > 0f)
                {
                    need = float.Max(need, float.Sqrt((q.X * q.X) + (q.Z * q.Z)) + (above / rise));
                }
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Measure(node.GetChild(i), toRoot, lift, rise, ref need);
        }
    }

    private static SceneObject?[] AddTurntables(GameRuntime runtime, EffectLibrary effects, IReadOnlyList<ShipDesign> designs, SceneObject garage, GarageContent content, FixedTouchField field)
    {
        var factory = new ModelFactory(runtime.Log, effects);
        var models = new SceneObject?[content.Ships.Count];
        for (var i = 0; i < models.Length; i++)
        {
            var id = content.Ships[i].Design;
            var design = designs.FirstOrDefault(d => d.Id == id);
            if (design is null)
            {
                runtime.Log.Error($"{GarageContent.RelativePath}: ships[{i}].design: no ship design '{id}'; the ship has no model");
                continue;
            }

            // Bow towards the lens at a quarter, its sunlit side showing.
            var ship = factory.Build(ShipModels.Build(design));
            ship.LocalPosition = new Vector3(0f, design.Draft + TurntableStand.Height, 0f);
            ship.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, 215f * (float.Pi / 180f));

            // The rig's framing move for ship i puts it straight in front of the lens; bigger ships stand further
            // off, and taller ones further still, so the mast stays clear of the title and the ship's name.
            var offset = content.Ships[i].Framing;
            var table = garage.AddChild($"Turntable{i}");
            var stand = TurntableStand.RadiusFor(design.Length);
            table.LocalPosition = new Vector3(RigStart.X + offset, 0f, RigStart.Z + StandDistance(design.Length, ship, ship.LocalPosition.Y));
            table.Add(new MeshRenderer { Mesh = TurntableStand.Mesh(stand), SharedMaterial = factory.DefaultMaterial });
            table.Add(new rotateThroughFinger { TouchField = field });
            table.AddChild(ship);
            table.SetShown(false);
            models[i] = table;
        }

        return models;
    }

    private static string[] ShipNames(IReadOnlyList<ShipDesign> designs, GarageContent content)
    {
        var names = new string[content.Ships.Count];
        for (var i = 0; i < names.Length; i++)
        {
            var id = content.Ships[i].Design;
            names[i] = (designs.FirstOrDefault(d => d.Id == id)?.Name ?? id).ToUpperInvariant();
        }

        return names;
    }

    // Sea glints drifting up in front of the lens; they move with the rig, so every ship has them.
    private static SceneObject[] AddParticles(SceneObject rig)
    {
        var result = new SceneObject[2];
        for (var i = 0; i < result.Length; i++)
        {
            var obj = rig.AddChild($"Partical{i}");
            obj.LocalPosition = new Vector3(i == 0 ? -12f : 12f, -6f, 34f);
            obj.Add(new ParticleEmitter
            {
                StartColor = ColorF.White,
                EndColor = new ColorF(0.8f, 0.9f, 1f, 0f),
                Glow = 0.6f,
                LifetimeMin = 2.5f,
                LifetimeMax = 4f,
                SpeedMin = 0.6f,
                SpeedMax = 1.4f,
                Spread = 30f,
                ShapeRadius = 9f,
                StartSize = 0.35f,
                EndSize = 0.1f,
                Rate = 5f,
                Capacity = 24,
            });
            result[i] = obj;
        }

        return result;
    }

    private static CharacterSelectionHandler BuildScreen(SceneObject canvas, GameContext game, GarageContent content, SceneObject?[] models, SceneObject rig, SceneObject[] particles)
    {
        var handler = new CharacterSelectionHandler
        {
            MTruckList = models,
            Gdata = game.Record,
            BikePrice = content.Prices(),
            CameraOffsets = content.Framings(),
            FirstTierPrice = content.FirstTierPrice,
            SecondTierPrice = content.SecondTierPrice,
            FirstCoinShip = content.FirstCoinShip,
            LastCoinShip = content.LastCoinShip,
            VideoOnlyShip = content.VideoOnlyShip,
            RotateCamera = rig,
            Partical = particles,
        };

        // Header: the title and the name of the ship on show. While the banner is up the title gives the name its
        // room, so the header reaches only a little lower and the ships keep their size below it.
        var header = UiBuild.Element(canvas, "Header", UiAnchor.Top, new Vector2(0f, -62f), new Vector2(560f, 110f));
        var title = UiBuild.Text(header.Owner, "Title", "SHIPYARD", 46f, UiTheme.PaleGold, UiAnchor.Top, new Vector2(0f, -28f), new Vector2(560f, 56f), bold: true);
        UiBuild.Text(header.Owner, "ShipName", string.Empty, 28f, UiTheme.Text, UiAnchor.Bottom, new Vector2(0f, 18f), new Vector2(560f, 36f), bold: true);
        if (BannerClearance.Of(canvas) is { } clearance)
        {
            clearance.Keep(header, HeaderDropShare);
            clearance.HideWhileUp(title.Owner);
        }

        var back = UiBuild.Button(canvas, "BackButton", "BACK", UiAnchor.TopLeft, new Vector2(100f, -52f), new Vector2(150f, 58f), fontSize: 24f);
        back.Bind(handler.OnClickBackButton);
        MenuKit.ClearOfBanner(back);

        // The balance, top right: a coin and the amount.
        var purse = UiBuild.Panel(canvas, "Coins", UiAnchor.TopRight, new Vector2(-125f, -52f), new Vector2(210f, 58f));
        purse.CornerRadius = 29f;
        MenuKit.ClearOfBanner(purse);
        AddCoin(purse.Owner, new Vector2(-72f, 0f), 38f);
        handler.CoinTextC = UiBuild.Text(purse.Owner, "CoinTextC", "0", 28f, UiTheme.PaleGold, UiAnchor.Center, new Vector2(22f, 0f), new Vector2(140f, 44f), bold: true);

        // Browsing, at the sides of the ship.
        var pre = UiBuild.Button(canvas, "PreButton", "<", UiAnchor.Left, new Vector2(70f, 40f), new Vector2(84f, 84f), fontSize: 44f);
        pre.Owner.Require<UiImage>().CornerRadius = 42f;
        pre.Bind(handler.OnPreviouseButtonClick);
        handler.PreButton = pre.Owner;
        var next = UiBuild.Button(canvas, "NextButton", ">", UiAnchor.Right, new Vector2(-70f, 40f), new Vector2(84f, 84f), fontSize: 44f);
        next.Owner.Require<UiImage>().CornerRadius = 42f;
        next.Bind(handler.OnNextButtonClick);
        handler.NextButton = next.Owner;

        // Stats, bottom left: the hull with its hit points, then a bar and a button per upgrade kind, the tier prices underneath.
        var stats = UiBuild.Panel(canvas, "Upgrades", UiAnchor.BottomLeft, new Vector2(215f, 140f), new Vector2(390f, 236f));
        HullRow(stats.Owner, handler, content.HitPoints(BattleContent.Load(game.Content).PlayerHealth), 74f);
        handler.SpeedAndBreak = new[]
        {
            StatRow(stats.Owner, "Speed", "SPEED", 18f, handler.BikeSpeedUpgarde, out var speedCaption),
            StatRow(stats.Owner, "Brake", "BRAKES", -40f, handler.BikeBreakUpgarde, out var brakeCaption),
        };
        stats.Owner.Add(new UpgradeCaptions { Handler = handler, Gdata = game.Record, SpeedCaption = speedCaption, BrakeCaption = brakeCaption });
        UiBuild.Text(stats.Owner, "Prices", $"Tier 1: {content.FirstTierPrice}   Tier 2: {content.SecondTierPrice} coins", 18f, UiTheme.PaleGold, UiAnchor.Bottom, new Vector2(0f, 24f), new Vector2(360f, 26f));

        // Actions, bottom right: select, or the coin unlock with the rewarded offer above it.
        var select = UiBuild.Button(canvas, "SelectButton", "SELECT", UiAnchor.BottomRight, new Vector2(-165f, 80f), new Vector2(270f, 82f), UiTheme.Gold, 34f);
        select.Owner.Require<UiText>("Label").Color = UiTheme.Abyss;
        select.Bind(handler.OnClickSelectButton);
        handler.SelectButton = select.Owner;

        var unlock = UiBuild.Button(canvas, "lockButton", string.Empty, UiAnchor.BottomRight, new Vector2(-165f, 80f), new Vector2(270f, 82f), UiTheme.Teal);
        unlock.Bind(handler.OnClickUnloackButton);
        UiBuild.Text(unlock.Owner, "Caption", "UNLOCK", 22f, UiTheme.Text, UiAnchor.Top, new Vector2(0f, -22f), new Vector2(250f, 30f), bold: true);
        AddCoin(unlock.Owner, new Vector2(-46f, -14f), 28f);
        handler.BPriceText = UiBuild.Text(unlock.Owner, "BPriceText", "0", 28f, UiTheme.PaleGold, UiAnchor.Center, new Vector2(48f, -14f), new Vector2(150f, 36f), TextAlign.Left, bold: true);
        unlock.Owner.SetShown(false);
        handler.lockButton = unlock.Owner;

        var video = UiBuild.Button(canvas, "WatchVideo", "FREE: WATCH A VIDEO", UiAnchor.BottomRight, new Vector2(-165f, 168f), new Vector2(270f, 60f), UiTheme.Coral, 20f);
        video.Bind(handler.WatchVideoAd);
        video.Owner.SetShown(false);
        handler.WatchVideo = video.Owner;

        UiBuild.Text(canvas, "DragHint", "Drag to turn the ship", 18f, UiTheme.Text.WithAlpha(0.8f), UiAnchor.Bottom, new Vector2(0f, 26f), new Vector2(360f, 26f));
        return handler;
    }

    private static void HullRow(SceneObject panel, CharacterSelectionHandler handler, float[] hitPoints, float y)
    {
        UiBuild.Text(panel, "HullLabel", "HULL", 20f, UiTheme.PaleGold, UiAnchor.Center, new Vector2(-138f, y), new Vector2(100f, 30f), TextAlign.Left, bold: true);
        var bar = UiBuild.Slider(panel, "HullBar", UiAnchor.Center, new Vector2(-12f, y), new Vector2(140f, 16f), 0f, 1f, 0f);
        var figure = UiBuild.Text(panel, "HullPoints", string.Empty, 20f, UiTheme.Text, UiAnchor.Center, new Vector2(122f, y), new Vector2(116f, 30f), bold: true);
        panel.Add(new HullReadout { Handler = handler, HitPoints = hitPoints, Bar = bar, Label = figure });
    }

    private static UiSlider StatRow(SceneObject panel, string name, string caption, float y, Action upgrade, out UiText buttonCaption)
    {
        UiBuild.Text(panel, name + "Label", caption, 20f, UiTheme.PaleGold, UiAnchor.Center, new Vector2(-138f, y), new Vector2(100f, 30f), TextAlign.Left, bold: true);
        var bar = UiBuild.Slider(panel, name + "Bar", UiAnchor.Center, new Vector2(-12f, y), new Vector2(140f, 16f), 0f, BarMaximum, 0f);
        var button = UiBuild.Button(panel, name + "Upgrade", "UPGRADE", UiAnchor.Center, new Vector2(122f, y), new Vector2(116f, 42f), fontSize: 18f);
        button.Bind(upgrade);
        buttonCaption = button.Owner.Require<UiText>("Label");
        return bar;
    }

    private static void AddCoin(SceneObject parent, Vector2 at, float size)
    {
        var coin = UiBuild.Image(parent, "Coin", UiAnchor.Center, at, new Vector2(size, size), UiTheme.Gold, size * 0.5f);
        coin.OutlineColor = UiTheme.PaleGold;
        coin.OutlineWidth = 2f;
        coin.RaycastTarget = false;
        var inner = UiBuild.Image(coin.Owner, "Face", UiAnchor.Center, Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f), ColorF.FromBytes(200, 140, 40), size * 0.275f);
        inner.RaycastTarget = false;
    }
}
