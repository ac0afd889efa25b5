using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Broadside.Battle;
using Broadside.Content.Art;
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Garage;
using Broadside.Platform.Ads;
using Broadside.Platform.Automation;
using Broadside.Platform.Input;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;
using Broadside.Platform.Vessel;
using Broadside.Scenes;
using Broadside.Screens;
using Broadside.Services;

namespace Broadside.Pilot;

/// <summary>
/// Plays the game as a player would, through the player's input path only: it reads the screens and the battle
/// to decide, and acts by clicking the buttons and ships it sees on screen and by holding and tapping keys,
/// every event posted to the run's input queue with the pilot as its source. It goes from the menu through the
/// garage (buying and upgrading what it can afford) to the challenge levels in order, or to free mode; it sails
/// toward the enemies round the islands, locks on, fires, keeps its distance and breaks off when hurt, as its
/// <see cref="PilotSkill"/> allows. It waits out full-window ads and closes them once their close button shows.
/// A pilot that makes no progress for <see cref="StuckSeconds"/> says so once and restarts the level.
/// With a single <see cref="AutoplayBattle"/> it plays that one battle, logs its result and quits.
/// </summary>
public sealed class GamePilot : IFrameSystem
{
    /// <summary>The line prefix a single battle's result is logged with (JSON follows).</summary>
    public const string ResultLine = "autoplay result: ";

    /// <summary>Stepped after scripts and before the input state, so what it posts is seen the same frame.</summary>
    public const int FrameOrder = -80;

    private const float CornerReached = 8f;
    private const float RudderDeadBand = 0.12f;

    /// <summary>Share of top speed below which the ship counts as lying still (the brake is let go).</summary>
    private const float MovingShare = 0.1f;

    /// <summary>A turning circle wider than this share of the distance to a ship ahead makes turning away carry the hull into it.</summary>
    private const float WideTurnShare = 0.25f;

    private readonly GameContext _game;
    private readonly PilotSkill _skill;
    private readonly bool _free;
    private readonly AutoplayBattle? _only;
    private readonly int _seed;
    private readonly Random _random;
    private readonly PilotHands _hands;
    private readonly List<SceneObject> _buttons = new();
    private readonly NavigationPath _path = new(64);
    private string? _scene;
    private double _nextAction;
    private double _progressAt;
    private bool _stuckSaid;
    private bool _modeChosen;
    private BattleWatch? _watch;
    private GamePlayHandler? _battle;
    private bool _restarting;
    private double _adCloseAt = double.NaN;
    private double _nextPlan;
    private Vector3 _plannedGoal;
    private bool _hasPath;
    private SceneObject? _lockWanted;
    private double _lockAt;
    private double _nextFire;
    private double _slowSince = double.NaN;
    private double _backingUntil;
    private float _backingRudder;

    /// <summary>A pilot of <paramref name="skill"/> for the run of <paramref name="game"/>.</summary>
    public GamePilot(GameContext game, InputState input, PilotSkill skill, bool freeMode, AutoplayBattle? only, int seed)
    {
        _game = game;
        _skill = skill;
        _free = only?.FreeMode ?? freeMode;
        _only = only;
        _seed = seed;
        _random = new Random(unchecked((seed * 7919) + 104729));
        _hands = new PilotHands(input.Queue);
    }

    /// <summary>Seconds of the unscaled clock without progress before the pilot restarts the level.</summary>
    public double StuckSeconds { get; set; } = 60;

    /// <summary>The battles played so far, in order.</summary>
    public List<BattleResult> Results { get; } = new();

    /// <summary>Adds a pilot to the runtime when the options ask for one; sets the record a single battle needs.</summary>
    public static GamePilot? Install(GameRuntime runtime, GameContext game)
    {
        var options = game.Options;
        if (!options.Autoplay && options.AutoplayBattle is null)
        {
            return null;
        }

        var only = options.AutoplayBattle is { } chosen ? AutoplayBattle.Parse(chosen, out _) : null;
        if (only is not null)
        {
            Prepare(game.Record, only);
        }

        var skill = PilotSkill.Named(options.AutoplaySkill) ?? PilotSkill.Good;
        var pilot = new GamePilot(game, runtime.RequireService<InputState>(), skill, options.AutoplayFree, only, options.Seed);
        runtime.AddSystem(FrameStage.Input, pilot, FrameOrder);
        runtime.SetService(pilot);
        runtime.Log.Info($"pilot: {skill.Name} skill, {(only is not null ? $"one battle ({only})" : options.AutoplayFree ? "free mode" : "the campaign")}, seed {options.Seed}");
        return pilot;
    }

    /// <summary>The record a report's battle starts from: the level open, the ship owned (fully upgraded when asked), no coins to spend.</summary>
    public static void Prepare(GameData record, AutoplayBattle battle)
    {
        record.Coins = 0;
        record.FirstTime = false;
        if (!battle.FreeMode)
        {
            record.LevelCompleted = battle.Level;
        }

        if (record.ShipUgradeSystem is { } ships && battle.Ship < ships.Length && ships[battle.Ship] is { } ship)
        {
            ship.unlock = true;
            if (battle.Upgraded && ship.Firstupgrade is { } first && ship.Secondupgrade is { } second)
            {
                first.shipspeed = first.shipBreak = second.shipspeed = second.shipBreak = true;
                ship.shipSpeed = second.upGradeshipSpeed;
                ship.shipBreak = second.upGradeshipBreak;
            }
        }
    }

    /// <summary>One frame of play.</summary>
    public void Step(GameRuntime runtime)
    {
        var now = runtime.Clock.UnscaledTime;
        _hands.Step(now);
        if (_hands.Clicking)
        {
            return;
        }

        var scene = runtime.CurrentScene;
        if (!string.Equals(scene, _scene, StringComparison.Ordinal))
        {
            _scene = scene;
            _nextAction = now + 1.0 + _skill.ReactionSeconds;
            _modeChosen = false;
            _restarting = false;
            _watch = null;
            Progress(now);
            _hands.LetGo(now);
        }

        if (WaitOutAd(runtime, now))
        {
            return;
        }

        if (now - _progressAt >= StuckSeconds)
        {
            Stuck(runtime, now);
        }

        switch (scene)
        {
            case SceneNames.MainMenu when now >= _nextAction:
                Press(runtime, now, nameof(MainMenuHandler.OnClickPlayButton));
                break;
            case SceneNames.ShipSelection when now >= _nextAction:
                Garage(runtime, now);
                break;
            case SceneNames.ModeSelection when now >= _nextAction:
                Modes(runtime, now);
                break;
            case SceneNames.LevelSelection when now >= _nextAction:
                var level = _only?.Level ?? Math.Min(_game.Record.LevelCompleted, 9);
                if (!Press(runtime, now, nameof(LevelSelector.LevelSelection), level.ToString(CultureInfo.InvariantCulture)))
                {
                    Press(runtime, now, nameof(LevelSelector.LevelSelection), "0");
                }

                break;
            case SceneNames.GamePlay:
                Battle(runtime, now);
                break;
        }
    }

    // ---- ads, progress ----------------------------------------------------------------------------------

    private bool WaitOutAd(GameRuntime runtime, double now)
    {
        if (runtime.GetService<LocalAdService>() is not { IsShowingFullScreen: true } ads)
        {
            _adCloseAt = double.NaN;
            return false;
        }

        _hands.LetGo(now);
        var state = ads.FullScreen;
        if (state.CloseAvailable)
        {
            if (double.IsNaN(_adCloseAt))
            {
                _adCloseAt = now + _skill.ReactionSeconds;
            }
            else if (now >= _adCloseAt)
            {
                _hands.Click(now, AdLayout.CloseButton(ads.Viewport).Centre);
                _adCloseAt = now + 1.0;
            }
        }

        // An ad is no lack of progress on the pilot's part.
        Progress(now);
        _nextAction = Math.Max(_nextAction, now + _skill.ReactionSeconds);
        return true;
    }

    private void Progress(double now)
    {
        _progressAt = now;
        _stuckSaid = false;
    }

    private void Stuck(GameRuntime runtime, double now)
    {
        if (!_stuckSaid)
        {
            _stuckSaid = true;
            runtime.Log.Warn(string.Create(CultureInfo.InvariantCulture,
                $"pilot: stuck: no progress for {StuckSeconds:0} s in {_scene}{(_scene == SceneNames.GamePlay ? $" (level {Level()})" : string.Empty)}; restarting the level"));
            if (_watch is { Finished: false } watch)
            {
                Finish(runtime, watch, now, stuck: true);
            }
        }

        if (_only is not null)
        {
            return;
        }

        _hands.LetGo(now);
        _restarting = true;
        Progress(now);
        if (_scene != SceneNames.GamePlay)
        {
            // Out of a battle the way on is the menu's play button: back to it with Esc.
            _hands.Tap(now, Key.Escape);
        }
    }

    private string Level() => _free ? "free mode" : (GameManager.instance?.SelectedLevel ?? 0).ToString(CultureInfo.InvariantCulture);

    // ---- menus --------------------------------------------------------------------------------------

    private bool Press(GameRuntime runtime, double now, string handler, string? argument = null)
    {
        var surface = runtime.GetService<IAutomationSurface>();
        if (surface is null)
        {
            return false;
        }

        surface.FindButtons(handler, argument, _buttons);
        if (_buttons.Count == 0 || !surface.TryLocate(_buttons[0], out var at))
        {
            return false;
        }

        _hands.Click(now, at);
        _nextAction = now + Math.Max(0.6, _skill.ReactionSeconds);
        return true;
    }

    private void Garage(GameRuntime runtime, double now)
    {
        if (CharacterSelectionHandler.instance is not { IsAlive: true } garage || !ReferenceEquals(garage.Owner.Runtime, runtime)
            || _game.Record.ShipUgradeSystem is not { } ships)
        {
            return;
        }

        var target = _only?.Ship ?? BestShip(garage, ships);
        if (garage.index < target)
        {
            Press(runtime, now, nameof(CharacterSelectionHandler.OnNextButtonClick));
        }
        else if (garage.index > target)
        {
            Press(runtime, now, nameof(CharacterSelectionHandler.OnPreviouseButtonClick));
        }
        else if (target < ships.Length && ships[target] is { unlock: false })
        {
            Press(runtime, now, nameof(CharacterSelectionHandler.OnClickUnloackButton));
        }
        else if (_only is null && UpgradePrice(garage, ships, target, speed: true) <= _game.Record.Coins)
        {
            Press(runtime, now, nameof(CharacterSelectionHandler.BikeSpeedUpgarde));
        }
        else if (_only is null && UpgradePrice(garage, ships, target, speed: false) <= _game.Record.Coins)
        {
            Press(runtime, now, nameof(CharacterSelectionHandler.BikeBreakUpgarde));
        }
        else
        {
            Press(runtime, now, nameof(CharacterSelectionHandler.OnClickSelectButton));
        }
    }

    /// <summary>The last ship of the garage that is owned or that the coins buy.</summary>
    private int BestShip(CharacterSelectionHandler garage, UpgradeShipCounter[] ships)
    {
        for (var i = Math.Min(ships.Length, garage.MTruckList.Length) - 1; i > 0; i--)
        {
            if (ships[i] is { unlock: true })
            {
                return i;
            }

            if (i >= garage.FirstCoinShip && i <= garage.LastCoinShip && i != garage.VideoOnlyShip
                && i < garage.BikePrice.Length && garage.BikePrice[i] > 0 && garage.BikePrice[i] <= _game.Record.Coins)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>What the next upgrade tier of that kind costs; int.MaxValue when both are bought.</summary>
    private static int UpgradePrice(CharacterSelectionHandler garage, UpgradeShipCounter[] ships, int index, bool speed)
    {
        if (index >= ships.Length || ships[index] is not { unlock: true, Firstupgrade: { } first, Secondupgrade: { } second })
        {
            return int.MaxValue;
        }

        bool Bought(ShipUpgarde tier) => speed ? tier.shipspeed : tier.shipBreak;
        return !Bought(first) ? garage.FirstTierPrice : !Bought(second) ? garage.SecondTierPrice : int.MaxValue;
    }

    /// <summary>Picking a garage ship that the coins allow: a new one, or an upgrade of the best owned one.</summary>
    private bool GarageHasSomething()
    {
        if (_game.Record.ShipUgradeSystem is not { } ships || _only is not null)
        {
            return false;
        }

        var prices = CharacterSelectionPrices();
        for (var i = 1; i < ships.Length && i < prices.Length; i++)
        {
            if (ships[i] is { unlock: false } && prices[i] > 0 && prices[i] <= _game.Record.Coins)
            {
                return true;
            }
        }

        var best = 0;
        for (var i = ships.Length - 1; i >= 0; i--)
        {
            if (ships[i] is { unlock: true })
            {
                best = i;
                break;
            }
        }

        return ships[best] is { Firstupgrade: { } f, Secondupgrade: { } s }
            && (!f.shipspeed || !f.shipBreak || !s.shipspeed || !s.shipBreak)
            && _game.Record.Coins >= Content.Garage.GarageContent.Load(_game.Content).SecondTierPrice;
    }

    private int[]? _prices;

    private int[] CharacterSelectionPrices() => _prices ??= Content.Garage.GarageContent.Load(_game.Content).Prices();

    private void Modes(GameRuntime runtime, double now)
    {
        if (runtime.FindBehaviour<ModeHandler>() is { EnvironmentShown: true })
        {
            Press(runtime, now, nameof(ModeHandler.selectEnv), "0");
        }
        else if (!_modeChosen)
        {
            _modeChosen = Press(runtime, now, _free ? nameof(ModeSelection.ChooseFreeMode) : nameof(ModeSelection.ChooseChallngMode));
        }
        else
        {
            Press(runtime, now, nameof(ModeHandler.checkModeClick));
        }
    }

    // ---- the battle ---------------------------------------------------------------------------------

    private void Battle(GameRuntime runtime, double now)
    {
        if (GamePlayHandler.instance is not { IsAlive: true } battle || !ReferenceEquals(battle.Owner.Runtime, runtime)
            || battle.ObjectToChase is not { } vessel || vessel.Get<PlayerManager>() is not { } player)
        {
            return;
        }

        if (!ReferenceEquals(battle, _battle))
        {
            // A battle scene loaded afresh under the same name (restart, again): a new battle to watch.
            _battle = battle;
            _watch = null;
            _restarting = false;
            _nextAction = now + 1.0 + _skill.ReactionSeconds;
            _lockWanted = null;
            _backingUntil = 0;
            Progress(now);
            _hands.LetGo(now);
        }

        var screens = UIManager.instance is { IsAlive: true } s && ReferenceEquals(s.Owner.Runtime, runtime) ? s : null;
        var range = vessel.Get<GunShooting>()?.range ?? 100f;
        var time = runtime.Clock.Time;
        if (_watch is null)
        {
            var manager = GameManager.instance;
            _watch = new BattleWatch(
                new BattleResult
                {
                    Level = _free ? AutoplayBattle.Free : manager?.SelectedLevel ?? 0,
                    Ship = manager?.SelectedShipIndex ?? 0,
                    Upgraded = _only?.Upgraded ?? false,
                    Skill = _skill.Name,
                    Seed = _seed,
                },
                time,
                _game.Record.Coins) { ProgressMark = vessel.Position };
        }

        var watch = _watch;
        if (!watch.Finished)
        {
            var before = watch.LastProgress;
            watch.Observe(time, battle, vessel, player, range, screens);
            if (watch.LastProgress > before)
            {
                Progress(now);
            }
        }

        if (screens is null)
        {
            return;
        }

        if (_restarting)
        {
            _hands.LetGo(now);
            if (now >= _nextAction && !Press(runtime, now, nameof(UIManager.OnRestartLevel)))
            {
                Press(runtime, now, nameof(UIManager.OnGamePausePannelShow));
            }

            return;
        }

        var complete = screens.LevelCompletePannel is { Shown: true };
        var failed = screens.LevelFailedPannel is { Shown: true };
        if (complete || failed)
        {
            _hands.LetGo(now);
            if (!watch.Finished)
            {
                Finish(runtime, watch, now, stuck: false);
                _nextAction = now + 1.0 + _skill.ReactionSeconds;
            }

            if (now >= _nextAction && _only is null)
            {
                AfterBattle(runtime, now, complete);
            }

            return;
        }

        if (screens.WatchVideoPannel is { Shown: true })
        {
            _hands.LetGo(now);
            if (now >= _nextAction)
            {
                Press(runtime, now, nameof(UIManager.NoThanks));
            }

            return;
        }

        if (screens.State != UIManager.Ending.None || player.health <= 0f || screens.IsPaused)
        {
            _hands.LetGo(now);
            if (screens.IsPaused && now >= _nextAction)
            {
                Press(runtime, now, nameof(UIManager.OnGameResume));
            }

            return;
        }

        Fight(runtime, now, battle, vessel, player, range);
    }

    private void Finish(GameRuntime runtime, BattleWatch watch, double now, bool stuck)
    {
        var result = watch.Finish(runtime.Clock.Time, _game.Record.Coins, _free, stuck);
        Results.Add(result);
        runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"pilot: {(_free ? "free mode" : $"level {result.Level}")} ended ({result.End}) after {result.Duration:0.0} s: {result.ShipsSunk} sunk, {result.Hits}/{result.ShotsFired} shots hit, {result.HitsTaken} hits taken, {result.Coins} coins"));
        if (_only is not null)
        {
            runtime.Log.Info(ResultLine + JsonSerializer.Serialize(result));
            runtime.RequestQuit();
        }
    }

    private void AfterBattle(GameRuntime runtime, double now, bool won)
    {
        if (won && !_free && GarageHasSomething())
        {
            // Coins to spend: through the menu to the garage, then on to the next level from the chooser.
            Press(runtime, now, nameof(UIManager.OnMainMenuButtonClick));
        }
        else if (!(won && !_free && Press(runtime, now, nameof(UIManager.OnNextLevel))))
        {
            Press(runtime, now, nameof(UIManager.OnRestartLevel));
        }
    }

    private void Fight(GameRuntime runtime, double now, GamePlayHandler battle, SceneObject vessel, PlayerManager player, float range)
    {
        var at = vessel.Position;
        SceneObject? nearest = null;
        var nearestD = float.PositiveInfinity;
        var chaseArea = 0f;
        foreach (var ship in battle.EnemyRobot)
        {
            if (ship is { IsRemoved: false, ShownInHierarchy: true, Tag: EnemyScript.EnemyTag } && ship.Get<EnemyScript>() is { EnemyAlive: true } enemy)
            {
                chaseArea = float.Max(chaseArea, enemy.AreaToChase);
                var d = Vector3.Distance(ship.Position, at);
                if (d < nearestD)
                {
                    nearest = ship;
                    nearestD = d;
                }
            }
        }

        var aim = vessel.Get<AutoAim>();
        var locked = aim is { isAiming: true, CurrentTarget: { IsRemoved: false } t } && t.Get<EnemyScript>() is { EnemyAlive: true } ? aim.CurrentTarget : null;
        var target = locked is not null && Vector3.Distance(locked.Position, at) <= nearestD + 25f ? locked : nearest;
        var targetD = target is null ? float.PositiveInfinity : Vector3.Distance(target.Position, at);
        var grid = NavigationWorld.For(runtime).Grid;
        var clear = target is null || grid is null || ShotLineClear(grid, at, target.Position) || InSight(runtime, vessel, target);

        // Where to go and how fast.
        var controller = vessel.Get<VesselController>();
        var speed = controller?.Speed ?? 0f;
        var handling = controller?.Handling;
        Vector3 goal;
        var throttle = 1f;
        var steer = true;
        var hurt = _skill.Evades && player.totalhealth > 0f && player.health / player.totalhealth < _skill.BreakOffHealth;
        if (target is null)
        {
            goal = EnemyCentre(battle, at);
        }
        else if (hurt && nearest is not null && nearestD < chaseArea + 15f)
        {
            goal = at + (Flat(at - nearest.Position) * 40f);
            (throttle, steer) = Away(handling, Ahead(vessel, nearest.Position), nearestD);
        }
        else if (targetD > range * _skill.CloseTo || !clear)
        {
            // Out of reach, or land between: sail at it (round the islands) until the way is clear.
            goal = target.Position;
            if (_skill.Evades && !clear && targetD <= chaseArea)
            {
                // A roused ship behind land comes round to the vessel: wait for it rather than sail into its friends.
                throttle = Holding(handling, speed);
            }
            else if (_skill.Evades)
            {
                // Stop at the edge of reach, and short of the chase area of a ship not yet roused.
                var room = clear ? targetD - (range * _skill.CloseTo) : float.PositiveInfinity;
                var other = NearestOther(battle, target, at) - chaseArea;
                throttle = Closing(handling, speed, other > 0f ? float.Min(room, other) : room);
            }
        }
        else if (_skill.Evades && targetD < range * (_skill.CloseTo - 0.12f))
        {
            goal = at + (Flat(at - target.Position) * 40f);
            (throttle, steer) = Away(handling, Ahead(vessel, target.Position), targetD);
        }
        else
        {
            goal = target.Position;
            throttle = _skill.Evades ? Holding(handling, speed) : 0f;
        }

        Steer(runtime, now, vessel, goal, throttle, steer);
        if (target is not null)
        {
            Engage(runtime, now, target, locked, targetD, range, player, clear);
        }
    }

    /// <summary>
    /// True when no land lies on the straight line from <paramref name="from"/> to <paramref name="to"/>. The chart's
    /// own line of sight counts the shore band a hull keeps off as land, so it would call a shot that passes close by
    /// a rock blocked, and a vessel lying near a shore could never see past it; a shot is only stopped by land itself.
    /// </summary>
    internal static bool ShotLineClear(NavigationGrid grid, Vector3 from, Vector3 to)
    {
        var step = grid.CellSize * 0.5f;
        var length = Vector3.Distance(Flat2(from), Flat2(to));
        var samples = (int)float.Ceiling(length / step);
        for (var i = 0; i <= samples; i++)
        {
            var p = samples == 0 ? from : Vector3.Lerp(from, to, i / (float)samples);
            if (grid.ClearanceAt(p) < step)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The distance to the nearest live enemy ship other than <paramref name="target"/>; infinity when there is none.</summary>
    private static float NearestOther(GamePlayHandler battle, SceneObject target, Vector3 at)
    {
        var best = float.PositiveInfinity;
        foreach (var ship in battle.EnemyRobot)
        {
            if (ship is { IsRemoved: false, ShownInHierarchy: true, Tag: EnemyScript.EnemyTag } && !ReferenceEquals(ship, target) && ship.Get<EnemyScript>() is { EnemyAlive: true })
            {
                best = float.Min(best, Vector3.Distance(ship.Position, at));
            }
        }

        return best;
    }

    /// <summary>
    /// True when the view from the vessel's muzzle to <paramref name="target"/> passes no land: a shot over a low
    /// point of the shore that the chart counts as land still carries, and the ship beyond it is firing back.
    /// </summary>
    private static bool InSight(GameRuntime runtime, SceneObject vessel, SceneObject target)
    {
        var from = (vessel.Get<GunShooting>()?.barrelOut ?? vessel).Position;
        var along = (target.Position with { Y = from.Y }) - from;
        var length = along.Length();
        if (!(length > 0.01f))
        {
            return true;
        }

        along /= length;
        var skip = vessel.Get<Collider>() is { IsInWorld: true } own ? Gunfire.ExitDistance(own.Bounds, from, along) : 0f;
        return !(skip < length && PhysicsWorld.Of(runtime).RayCast(from + (along * skip), along, out var hit, length - skip) && hit.Object.Tag == ArtNames.MountainTag);
    }

    private static Vector3 EnemyCentre(GamePlayHandler battle, Vector3 from)
    {
        var layout = battle.CurrentLayout;
        if (layout is null || layout.EnemyPos.Count == 0)
        {
            return from;
        }

        var sum = Vector3.Zero;
        foreach (var p in layout.EnemyPos)
        {
            sum += p;
        }

        return sum / layout.EnemyPos.Count;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    /// <summary>True when <paramref name="point"/> lies ahead of the vessel's beam.</summary>
    private static bool Ahead(SceneObject vessel, Vector3 point) => Vector3.Dot(Flat(vessel.Forward), Flat(point - vessel.Position)) > 0f;

    /// <summary>
    /// The throttle on the way in: full ahead, or the brake once the way still on the ship would carry it more than
    /// <paramref name="room"/> further (so a fast hull stops at the edge of reach instead of sailing into the enemies).
    /// </summary>
    internal static float Closing(HandlingSettings? handling, float speed, float room) =>
        handling is not null && speed > handling.TopSpeed * MovingShare && handling.StoppingDistance(speed) >= room ? -1f : 1f;

    /// <summary>The throttle at the chosen distance: the brake while the ship still has way on, then closed.</summary>
    internal static float Holding(HandlingSettings? handling, float speed) =>
        handling is not null && speed > handling.TopSpeed * MovingShare ? -1f : 0f;

    /// <summary>
    /// How to open the distance to a ship <paramref name="distance"/> away: a hull whose turning circle is large
    /// beside that distance backs away astern from a ship ahead (turning would carry it into it); otherwise it
    /// turns away under full ahead. Returns the throttle and whether to steer.
    /// </summary>
    internal static (float Throttle, bool Steer) Away(HandlingSettings? handling, bool ahead, float distance)
    {
        if (!ahead || handling is not { TurnRate: > 0f })
        {
            return (1f, true);
        }

        var turningRadius = handling.TopSpeed / handling.TurnRate;
        return turningRadius > distance * WideTurnShare ? (-1f, false) : (1f, true);
    }

    private void Steer(GameRuntime runtime, double now, SceneObject vessel, Vector3 goal, float throttle, bool steer)
    {
        var at = vessel.Position;
        if (now >= _nextPlan || Vector3.Distance(goal, _plannedGoal) > 10f)
        {
            _nextPlan = now + 0.5;
            _plannedGoal = goal;
            var search = NavigationWorld.For(runtime).Search;
            _hasPath = search is not null && search.FindPath(at, goal, _path) && _path.Count > 0;
        }

        var toward = goal;
        if (_hasPath)
        {
            foreach (var corner in _path.Corners)
            {
                toward = corner;
                if (Vector3.Distance(Flat2(corner), Flat2(at)) > CornerReached)
                {
                    break;
                }
            }
        }

        var forward = Flat(vessel.Forward);
        var want = Flat(toward - at);
        var cross = (forward.Z * want.X) - (forward.X * want.Z);
        var dot = Vector3.Dot(forward, want);
        var rudder = !steer ? 0f : dot < 0f ? (cross >= 0f ? 1f : -1f) : float.Abs(cross) < RudderDeadBand ? 0f : float.Sign(cross);

        // Aground or against a ship: full astern with the rudder the other way for a while.
        var speed = vessel.Get<VesselController>()?.Speed ?? 1f;
        if (throttle > 0f && float.Abs(speed) < 0.3f)
        {
            if (double.IsNaN(_slowSince))
            {
                _slowSince = now;
            }
            else if (now - _slowSince > 2.5 && now >= _backingUntil)
            {
                _backingUntil = now + BackingSeconds(vessel.Get<VesselController>()?.Handling);
                _backingRudder = rudder == 0f ? 1f : -rudder;
                _slowSince = double.NaN;
            }
        }
        else
        {
            _slowSince = double.NaN;
        }

        if (now < _backingUntil)
        {
            throttle = -1f;
            rudder = _backingRudder;
        }

        _hands.Hold(now, Key.W, throttle > 0f);
        _hands.Hold(now, Key.S, throttle < 0f);
        _hands.Hold(now, Key.D, rudder > 0f);
        _hands.Hold(now, Key.A, rudder < 0f);
    }

    /// <summary>
    /// How long to back off a shore or a ship: 2.5 s, longer for a hull that turns wide (a long hull lodged on a
    /// corner of the way must come well clear before its bow can swing round the corner).
    /// </summary>
    internal static double BackingSeconds(HandlingSettings? handling) =>
        handling is { TurnRate: > 0f } h ? Math.Clamp(h.TopSpeed / h.TurnRate / 8f, 2.5, 8.0) : 2.5;

    private static Vector3 Flat2(Vector3 v) => new(v.X, 0f, v.Z);

    private void Engage(GameRuntime runtime, double now, SceneObject target, SceneObject? locked, float d, float range, PlayerManager player, bool clear)
    {
        var reach = _skill.FiresOutOfRange ? range * 1.3f : range;
        if (!ReferenceEquals(locked, target))
        {
            if (!ReferenceEquals(_lockWanted, target))
            {
                _lockWanted = target;
                _lockAt = now + _skill.LockSeconds;
            }

            if (now >= _lockAt && d <= reach && OnScreen(runtime, target, out var where))
            {
                _hands.Click(now, where);
                _lockAt = now + _skill.LockSeconds;
            }

            return;
        }

        // A practised player holds fire while land stands between; a newcomer fires all the same.
        if (d <= reach && (clear || _skill.FiresOutOfRange) && now >= _nextFire && player.FireButton is { ShownInHierarchy: true })
        {
            _hands.Tap(now, Key.Space);
            _watch!.Result.ShotsFired++;
            _nextFire = now + (_skill.FireSeconds * (0.8 + (0.4 * _random.NextDouble())));
        }
    }

    private static bool OnScreen(GameRuntime runtime, SceneObject target, out Vector2 where)
    {
        where = default;
        var surface = runtime.GetService<IAutomationSurface>();
        if (surface is null || !surface.TryLocate(target, out where))
        {
            return false;
        }

        var size = surface.ReferenceToWindow(new Vector2(1280f, 720f));
        return where.X > 4f && where.Y > 4f && where.X < size.X - 4f && where.Y < size.Y - 4f;
    }
}
