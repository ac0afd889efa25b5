using System.Numerics;
using Broadside.Battle;
using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Platform.Vessel;
using Broadside.Scenes.Battle;
using Broadside.Scenes.Shared;

namespace Broadside.Scenes;

/// <summary>
/// "GamePlay": the battle. The world of the layout in play, the player's ships in garage order (the chosen one
/// is shown by the level driver), the enemy template, every layout's waypoint group, the orbit camera, the
/// aim cue, the lock hints, tracers, the debug overlay, the in-level screens and the player controls on them.
/// The battle's clock holds while a full-window ad covers it.
/// </summary>
public static class GamePlayScene
{
    public static void Build(GameRuntime runtime, GameContext game)
    {
        CoreObjects.EnsureFor(runtime, game);
        var b = BattleBuild.Begin(runtime, game);
        BattleWorldBuilder.Build(b);

        var handler = new GamePlayHandler
        {
            Player = BattleFleetBuilder.PlayerShips(b),
            CamDistance = BattleFleetBuilder.CameraDistances(b),
            RobotAIPrefab = BattleFleetBuilder.EnemyTemplate(b),
        };
        for (var i = 0; i < b.Levels.Count; i++)
        {
            handler.GameLevels.Add(Layout(new Level(), b, "Level" + i, b.Levels[i]));
        }

        Layout(handler.freeMode, b, "FreeMode", b.FreeMode);
        var largest = handler.GameLevels.Select(l => l.EnemyPos.Count).Append(handler.freeMode.EnemyPos.Count).Max();
        for (var i = 0; i < largest; i++)
        {
            handler.EnemyRobot.Add(null);
        }

        // What this battle plays with, so a designer's --content change can be seen in the log.
        var t = b.Tuning;
        var chosen = Math.Clamp(Core.GameManager.instance?.SelectedShipIndex ?? 0, 0, Math.Max(0, b.Garage.Ships.Count - 1));
        var hull = chosen < b.Garage.Ships.Count ? b.Garage.Ships[chosen].HitPoints(t.PlayerHealth) : t.PlayerHealth;
        runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"battle: {(b.FreeModeOn ? "free mode" : $"level {b.SelectedLevel}")} '{b.Layout.Name}': {b.Layout.EnemyPos.Count} enemy ships, {t.Payout.CoinsPerShip} coins per ship sunk; enemies patrol at {t.Enemy.PatrolSpeed} and chase at {t.Enemy.ChaseSpeed}, guns every {t.Enemy.Gun1Period} s and {t.Enemy.Gun2Period} s; vessel (ship {chosen}) {hull} hit points"));

        var battle = new SceneObject("GamePlayHandler");
        battle.Add(handler);
        battle.Add(new AdHold());
        runtime.Add(battle);

        var selected = Math.Clamp(Core.GameManager.instance?.SelectedShipIndex ?? 0, 0, Math.Max(0, handler.Player.Count - 1));
        var vessel = handler.Player.Count > 0 ? handler.Player[selected] : null;
        BattleWaters.AddRain(b, AddCamera(b, vessel));
        BattleWaters.LightUp(b, handler.Player);
        runtime.Log.Info($"battle: the water is '{b.Water.Id}'");
        b.Root.AddChild("Tracers").Add(new ShotTracers { Thickness = 0.1f });

        // The lock marker and the overlay's text go with the player's controls, under the in-level panels.
        var screens = InLevelScreens.Build(runtime, game, out _);
        var controls = screens.Owner.Require(screens.PlayerControlPanel, nameof(screens.PlayerControlPanel));
        var marks = UiBuild.Stretch(controls, "BattleHud").Owner;
        AimCue.Build(b.Root, marks, b.Tuning.PlayerRange);
        var hints = b.Root.AddChild("LockHints").Add(new LockHintLayout { MostTags = b.Tuning.LockTags });
        foreach (var path in InLevelScreens.HudPaths)
        {
            if (runtime.FindPath(path)?.Get<UiElement>() is { } piece)
            {
                hints.Avoid.Add(piece);
            }
        }

        var clearance = BannerClearance.Of(controls);
        hints.BannerHeight = () => clearance?.BannerHeight ?? 0f;

        var hud = Broadside.Battle.BattleHud.Build(marks, b.Tuning.PlayerRange, b.Tuning.ShipNames);
        foreach (var island in b.Layout.Islands)
        {
            hud.Islands.Add((BattleBuild.At(island.At), island.Size * b.Scale * 1.4f));
        }

        hud.Finish = BattleBuild.At(b.Layout.Finish);

        // The lock tags keep clear of the radar and the status panel under it as of the rest of the HUD.
        foreach (var piece in new[] { hud.Radar, hud.Status })
        {
            if (piece is not null)
            {
                hints.Avoid.Add(piece);
            }
        }
        b.Root.AddChild("Overlay").Add(new BattleDebugOverlay { Hud = marks, Shown = game.Options.DebugOverlay, WaypointRadius = b.Tuning.Enemy.WaypointRadius });
        var fire = BattleControlsBuilder.Build(controls, vessel?.Get<GunShooting>());
        foreach (var ship in handler.Player)
        {
            if (ship?.Get<PlayerManager>() is { } player)
            {
                player.FireButton = fire;
            }
        }
    }

    /// <summary>Fills a level driver's layout record and builds its hidden waypoint group.</summary>
    private static T Layout<T>(T level, BattleBuild b, string name, Content.Levels.LevelLayout layout)
        where T : Level
    {
        level.EnemyPos = layout.EnemyPos.Select(BattleBuild.At).ToList();
        level.NumberOfEnemy = layout.NumberOfEnemy;
        level.Time = layout.Time;
        level.WayPoint = layout.WayPoint.Count > 0 ? BattleWorldBuilder.WaypointGroup(b, name, layout) : null;
        return level;
    }

    private static SceneObject AddCamera(BattleBuild b, SceneObject? vessel)
    {
        var rig = b.Root.AddChild("MainCamera");
        rig.Add(new Camera { FieldOfView = 55f, NearClip = 0.2f, FarClip = 1400f, KeepWidthBelowAspect = 16f / 9f });
        rig.Add(new CameraShake());
        var start = vessel?.Position ?? Vector3.Zero;
        rig.LocalPosition = start + new Vector3(0f, 12f, -30f);
        rig.Add(new OrbitCamera
        {
            Distance = 30f,
            MinDistance = 10f,
            MaxDistance = 90f,
            PivotHeight = 2.5f,
            Pitch = 16f,
            Obstacles = new PhysicsSightLine(PhysicsWorld.Of(b.Runtime)),
        });
        rig.Add(new BattleCamera());
        return rig;
    }
}
