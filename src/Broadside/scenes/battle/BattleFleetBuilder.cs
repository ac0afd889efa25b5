using System.Numerics;
using Broadside.Battle;
using Broadside.Content.Art;
using Broadside.Content.Battle;
using Broadside.Content.Controls;
using Broadside.Content.Garage;
using Broadside.Platform;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Platform.Vessel;

namespace Broadside.Scenes.Battle;

/// <summary>
/// The ships of a battle: one hidden vessel per garage ship at the layout's start, fitted with the vessel kit,
/// its own hit points (the garage's, else the vessel's of battle.json), its gun and the lock; and the enemy ship template the level driver spawns.
/// </summary>
public static class BattleFleetBuilder
{
    /// <summary>Mass of an enemy hull's body: light enough that the guns' push moves a wreck.</summary>
    public const float EnemyMass = 4f;

    /// <summary>Builds the player's vessels in garage order, all hidden; the level driver shows the chosen one.</summary>
    public static List<SceneObject?> PlayerShips(BattleBuild b)
    {
        var ships = new List<SceneObject?>();
        var records = b.Game.Record.ShipUgradeSystem;
        for (var i = 0; i < b.Garage.Ships.Count; i++)
        {
            var record = records is not null && i < records.Length ? records[i] : null;
            ships.Add(PlayerShip(b, i, b.Design(b.Garage.Ships[i].Design, $"{GarageContent.RelativePath}: ships[{i}].design"), record?.shipSpeed ?? 40, record?.shipBreak ?? 30));
        }

        return ships;
    }

    /// <summary>The orbit distance of each ship's battle camera, in garage order.</summary>
    public static List<float> CameraDistances(BattleBuild b)
    {
        var list = new List<float>();
        var given = b.Tuning.CamDistance.Count;
        if (given < b.Garage.Ships.Count)
        {
            b.Game.Content.WarnOnce($"{BattleContent.RelativePath}: CamDistance: {given} entries for the garage's {b.Garage.Ships.Count} ships; ships {given} to {b.Garage.Ships.Count - 1} use the last distance");
        }

        for (var i = 0; i < b.Garage.Ships.Count; i++)
        {
            list.Add(b.Tuning.CameraDistanceOf(i));
        }

        return list;
    }

    /// <summary>The kit's measurements of a design at the battle's scale.</summary>
    public static VesselFitting Fitting(ShipDesign d, float scale) => new()
    {
        Length = d.Length * scale,
        Beam = d.Beam * scale,
        Draft = d.Draft * scale,
        Freeboard = d.Freeboard * scale,
        BridgeHeight = (d.Freeboard + d.SuperstructureHeight + 1f) * scale,
        BridgeZ = d.SuperstructureZ * scale,
    };

    /// <summary>Handling from the record values, with speeds and decelerations in battle units.</summary>
    public static HandlingSettings Handling(int speedValue, int brakeValue, ShipDesign d, float scale)
    {
        var metres = HandlingSettings.FromRecordValues(speedValue, brakeValue, d.Length);
        return metres with
        {
            TopSpeed = metres.TopSpeed * scale,
            Acceleration = metres.Acceleration * scale,
            BrakeDeceleration = metres.BrakeDeceleration * scale,
            CoastDeceleration = metres.CoastDeceleration * scale,
        };
    }

    /// <summary>
    /// Raises the hull's box to the top of the superstructure: enemy turrets train level (about the vertical
    /// axis only), so their shots cross the vessel at their own muzzle height, above a small hull's deck.
    /// </summary>
    private static void StandToTopside(SceneObject ship, VesselFitting fitting, float top)
    {
        if (ship.Get<BoxCollider>() is not { } box || top <= fitting.Freeboard)
        {
            return;
        }

        box.Size = box.Size with { Y = fitting.Draft + top };
        box.Center = box.Center with { Y = (top - fitting.Draft) * 0.5f };
    }

    private static SceneObject PlayerShip(BattleBuild b, int index, ShipDesign design, int speedValue, int brakeValue)
    {
        var layout = b.Layout;
        var ship = new SceneObject("Player" + index, EnemyScript.PlayerTag)
        {
            LocalPosition = BattleBuild.At(layout.Player),
            LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, layout.PlayerHeading * float.Pi / 180f),
        };
        b.Root.AddChild(ship);
        var model = b.ShipModel(design);
        ship.AddChild(model);
        var muzzle = model.Find($"{ArtNames.Turret(1)}/{ArtNames.BarrelPoint(1)}");
        var fitting = Fitting(design, b.Scale);
        VesselKit.Fit(ship, model, fitting, Handling(speedValue, brakeValue, design, b.Scale), muzzle, b.Factory.Effects);
        var anchor = (model.Child(ArtNames.HealthBarAnchor)?.LocalPosition ?? new Vector3(0f, 8f, 0f)) * b.Scale;
        StandToTopside(ship, fitting, anchor.Y - (3f * b.Scale));

        var bars = ship.AddChild(UiBuild.Canvas("Bars", sortOrder: 4));
        var health = b.Garage.Ships[index].HitPoints(b.Tuning.PlayerHealth);
        var bar = UiBuild.HealthBar(bars, "HealthBar", ship, health, anchor, new Vector2(110f, 12f));

        var wreck = ship.AddChild("DestroyEffects");
        wreck.LocalPosition = new Vector3(0f, fitting.Freeboard, 0f);
        wreck.AddChild(b.Effects.Effect("Fire", ArtNames.FireEffect, 1.4f));
        wreck.AddChild(b.Effects.Effect("Smoke", ArtNames.SmokeEffect, 1.2f));
        wreck.SetShown(false);

        var hull = model.Child(ArtNames.Hull);
        ship.Add(new PlayerManager
        {
            health = health,
            totalhealth = health,
            helthbar = bar,
            rend = hull?.Get<MeshRenderer>(),
            DestroyMateiral = b.Wreck,
            Destroypartical = wreck,
        });
        ship.Add(new GunShooting
        {
            damage = b.Tuning.PlayerDamage,
            range = b.Tuning.PlayerRange,
            barrelOut = muzzle,
            Partical = muzzle is { ChildCount: > 0 } ? muzzle.GetChild(0).Get<ParticleEmitter>() : null,
            ImpacPartical = b.Effects.Splash,
            ExplosionPartical = b.Effects.Explosion,
        });
        ship.Add(new AutoAim
        {
            CurrentGun = model.Child(ArtNames.Turret(1)),
            barrelOut = muzzle,
            aimPosition = muzzle,
        });
        ship.SetShown(false);
        return ship;
    }

    /// <summary>
    /// The enemy ship template; from the tuning's level on, every third ship is the heavier design. In free mode,
    /// where a sunk ship's slot is filled again, the template is reusable: a respawn revives a sunk ship's instance
    /// instead of building one in the frame.
    /// </summary>
    public static Template EnemyTemplate(BattleBuild b)
    {
        var light = b.Design(b.Tuning.Enemy.Design, $"{BattleContent.RelativePath}: Enemy.Design");
        var heavy = b.Design(b.Tuning.HeavyEnemyDesign, $"{BattleContent.RelativePath}: HeavyEnemyDesign");
        var heavyOn = !b.FreeModeOn && b.SelectedLevel >= b.Tuning.HeavyEnemyFromLevel;
        var made = 0;
        return new Template("EnemyShip", () =>
        {
            var isHeavy = heavyOn && made++ % 3 == 2;
            return Enemy(b, isHeavy ? heavy : light, isHeavy ? 1.5f : 1f);
        })
        {
            Reusable = b.FreeModeOn,
        };
    }

    private static SceneObject Enemy(BattleBuild b, ShipDesign design, float toughness)
    {
        var t = b.Tuning.Enemy;
        var guns = b.Tuning.Difficulty.Of(b.Game.Difficulty.Current);
        var s = b.Scale;
        var ship = b.ShipModel(design);
        ship.Name = "EnemyShip";
        ship.Tag = EnemyScript.EnemyTag;
        var hull = ship.GetChild(0);
        hull.Add(new ColorTween());

        // Collider sizes are in the model's metres; the object's scale brings them to the battle's.
        ship.Add(new BoxCollider
        {
            Size = new Vector3(design.Beam * 0.9f, design.Draft + design.Freeboard, design.Length * 0.92f),
            Center = new Vector3(0f, (design.Freeboard - design.Draft) * 0.5f, 0f),
        });
        ship.Add(new PhysicsBody { Mass = EnemyMass, IsKinematic = true });
        ship.Add(new Buoyancy
        {
            HalfWidth = design.Beam * 0.4f * s,
            HalfLength = design.Length * 0.38f * s,
            Draft = design.Draft * s,
            SinkSeconds = 3f,
            SunkDepth = 12f,
        });
        ship.Add(new NavigationAgent
        {
            Speed = t.PatrolSpeed,
            Acceleration = t.AgentAcceleration,
            AngularSpeed = t.AgentTurnRate,
            Radius = design.Beam * s * 0.6f,
            StoppingDistance = 0.2f,
        });

        var bars = ship.AddChild(UiBuild.Canvas("Bars", sortOrder: 3));
        var anchor = (ship.Child(ArtNames.HealthBarAnchor)?.LocalPosition ?? new Vector3(0f, 8f, 0f)) * s;
        var health = t.Health * toughness;
        var bar = UiBuild.HealthBar(bars, "HealthBar", ship, health, anchor, new Vector2(96f, 10f));
        if (bar.FillRect?.Owner.Get<UiImage>() is { } fill)
        {
            fill.Color = UiTheme.Coral;
        }

        var hint = BuildHint(bars, ship, anchor);
        var state = UiBuild.Text(bar.Owner, "State", string.Empty, 15f, UiTheme.PaleGold, UiAnchor.Top, new Vector2(0f, 14f), new Vector2(120f, 18f), bold: true);
        state.RaycastTarget = false;
        state.Owner.SetShown(false);
        ship.Add(new EnemyScript
        {
            AreaToChase = t.AreaToChase,
            AreaToStop = t.AreaToStop,
            decisionDelay = t.DecisionDelay,
            PatrolSpeed = t.PatrolSpeed,
            ChaseSpeed = t.ChaseSpeed,
            WaypointReached = t.WaypointRadius,
            Gun1Period = t.Gun1Period * guns.GunPeriod,
            Gun2Period = t.Gun2Period * guns.GunPeriod,
            SinkSeconds = t.SinkSeconds,
            speed = t.TurnFactor,
            damage = t.Damage * guns.Damage,
            range = t.Range,
            health = health,
            totalhealth = health,
            helthbar = bar,
            Guns = Turrets(ship),
            Gun1barrelOut = ship.Find($"{ArtNames.Turret(1)}/{ArtNames.BarrelPoint(1)}"),
            Gun2barrelOut = ship.Find($"{ArtNames.Turret(2)}/{ArtNames.BarrelPoint(2)}"),
            ImpacPartical = b.Effects.Splash,
            ExplosionPartical = b.Effects.Explosion,
            DestroyMateiral = b.Wreck,
            clickhere = hint.Owner.Parent,
            Handimage = hint,
            StateText = state,
        });
        BattleWaters.FitEnemyLights(b, ship, design);
        return ship;
    }

    private static List<SceneObject> Turrets(SceneObject ship)
    {
        var list = new List<SceneObject>();
        for (var n = 1; n <= 2; n++)
        {
            if (ship.Child(ArtNames.Turret(n)) is { } turret)
            {
                list.Add(turret);
            }
        }

        return list;
    }

    /// <summary>
    /// The hint over each enemy ship (shown on the first level and in free mode): a bobbing tag telling the player to click it, itself a button
    /// that locks the ship. The battle's <see cref="LockHintLayout"/> places it.
    /// </summary>
    private static UiImage BuildHint(SceneObject bars, SceneObject ship, Vector3 anchor)
    {
        // Sized for its first words here; the layout fits the box to whatever the tag says (the bob needs 5 units).
        var follow = UiBuild.Element(bars, "ClickHere", UiAnchor.Center, Vector2.Zero, new Vector2(250f, 44f)).Owner;
        var hint = follow.Add(new LockHint { Ship = ship, Anchor = anchor });
        follow.Add(new UiPadFocusOff()); // the pad locks through its lock action, not the menu focus
        var hand = UiBuild.Image(follow, "Hand", UiAnchor.Center, Vector2.Zero, new Vector2(250f, 34f), UiTheme.Navy, 12f);
        hand.OutlineColor = UiTheme.Gold;
        hand.OutlineWidth = 2f;
        hand.Owner.Add(new UiButton()).Bind(hint.OnClickLockHint);
        var text = UiBuild.Text(hand.Owner, "Text", "CLICK TO LOCK ▼", 18f, UiTheme.PaleGold, UiAnchor.Center, Vector2.Zero, new Vector2(244f, 30f), bold: true);
        text.RaycastTarget = false;
        hint.Label = text;
        hint.Box = hand.Owner.Get<UiElement>();
        // After a key or the pad, the tag names the lock action's key or button instead.
        text.Owner.Add(new UiDevicePrompt { Text = text, Action = ControlBindings.NextTarget, PointerText = "CLICK TO LOCK ▼", Format = "{0} TO LOCK ▼" });
        follow.SetShown(false);
        return hand;
    }
}
