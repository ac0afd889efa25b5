using System.Numerics;
using Broadside.Content.Art;
using Broadside.Content.Battle;
using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Navigation;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Tween;
using Broadside.Platform.Ui;
using Broadside.Services;
using Step = Broadside.Platform.Time.Wait;
using UIManager = Broadside.Core.IInLevelScreens;

namespace Broadside.Battle;

/// <summary>
/// An enemy ship: patrols the layout's waypoints, chases the player's vessel inside its chase distance, holds
/// inside its stop distance with its turrets trained, and fires its two guns on repeating timers. A chaser
/// whose route bends (an island between it and the vessel) follows the route rather than pointing its bow at the vessel. Its hit
/// points run out into a burning wreck that sinks and leaves the battle 7 s later. Driven by the level's
/// per-frame driver through <see cref="UpdatedFunction"/>. A blast shoves it along the sea and it sails on
/// afloat; a ship that leaves the world all the same is lost to its side: destroyed, and the kill counts.
/// </summary>
public sealed class EnemyScript : Behaviour, IPushReceiver, IWorldExitReceiver
{
    public const string EnemyTag = "Enemy";
    public const string PlayerTag = "Player";
    public const string WaterTag = "Water";
    public const string WaypointsTag = "Waypoints";

    /// <summary>
    /// At most this many sets of repeating shots at once: the two of the usual patrol, chase and hold road.
    /// A vessel crossing the stop distance back and forth no longer multiplies the rate of fire.
    /// </summary>
    public const int MaxShotSets = 2;

    /// <summary>The ship's state; only the first two are entered.</summary>
    public enum EnemyStates
    {
        Patrolling = 0,
        Chasing = 1,
        Catch = 2,
        Idle = 3,
    }

    public SceneObject? clickhere;
    public NavigationAgent? agent;
    public float AreaToChase;
    public float AreaToStop;
    public float decisionDelay = 1f;
    public SceneObject? objectToChase;
    public List<SceneObject> EnemyWaypoints = new();
    public float speed;
    public List<SceneObject> Guns = new();
    public bool shootingchck;
    public float damage = 10f;
    public float range = 100f;
    public SceneObject? Gun1barrelOut;
    public SceneObject? Gun2barrelOut;
    public ParticleEmitter? Particals;
    public Template? ImpacPartical;
    public Template? ExplosionPartical;
    public UiSlider? helthbar;
    public float health = 200f;
    public float totalhealth = 200f;
    public UiImage? Handimage;
    public Material? DestroyMateiral;
    public Renderer? rend;
    public bool PlayerCaptured;
    public bool EnemyAlive = true;
    public int currentWaypoint;
    public EnemyStates state;
    public EnemyStates currentState;

    /// <summary>Agent speeds while patrolling and chasing, in world units per second.</summary>
    public float PatrolSpeed = EnemyTemplateValues.Default.PatrolSpeed;
    public float ChaseSpeed = EnemyTemplateValues.Default.ChaseSpeed;

    /// <summary>A waypoint is reached this close (inclusive).</summary>
    public float WaypointReached = EnemyTemplateValues.Default.WaypointRadius;

    /// <summary>Gun periods: each start of shooting schedules gun 1 and gun 2 every so many seconds.</summary>
    public float Gun1Period = EnemyTemplateValues.Default.Gun1Period;
    public float Gun2Period = EnemyTemplateValues.Default.Gun2Period;

    /// <summary>Seconds from destruction to the wreck leaving the battle.</summary>
    public float SinkSeconds = EnemyTemplateValues.Default.SinkSeconds;

    /// <summary>The label over the ship that the debug overlay writes its state into.</summary>
    public UiText? StateText;

    /// <summary>Chasers keep at least this bearing apart round the vessel, in radians, so they do not queue behind each other.</summary>
    public const float ChaseSpread = 0.7f;

    private int _shotSets;
    private Branch _branch;
    private bool _patrolling;
    private bool _landBetween;
    private double _nextSpread;
    private Vector3 _chaseOffset;

    // The driver's branch last frame: each line is logged when a ship enters its branch, not every frame.
    private enum Branch
    {
        None,
        Idle,
        Patrol,
        Hold,
        Chase,
    }

    /// <summary>Sets of repeating shots scheduled now (at most <see cref="MaxShotSets"/>).</summary>
    public int ShotSets => _shotSets;

    /// <summary>Times this ship has been destroyed: once at most.</summary>
    public int Deaths { get; private set; }

    /// <summary>
    /// Sets up one life. A free-mode battle's sunk ships come back as new ones (their template is reusable), so
    /// everything a life changes starts here as it was built: hit points, the live hull's look, states and guns.
    /// </summary>
    protected override void OnCreate()
    {
        var live = Owner.ChildCount > 0 ? Owner.GetChild(0).Get<Renderer>() : null;
        if (_lives++ == 0)
        {
            _builtHealth = health;
            _liveMaterial = live?.SharedMaterial;
            return;
        }

        health = _builtHealth;
        EnemyAlive = true;
        PlayerCaptured = false;
        shootingchck = false;
        currentWaypoint = 0;
        state = EnemyStates.Patrolling;
        currentState = EnemyStates.Patrolling;
        Deaths = 0;
        _shotSets = 0;
        _branch = Branch.None;
        _patrolling = false;
        _landBetween = false;
        _nextSpread = 0;
        _chaseOffset = Vector3.Zero;
        if (helthbar is not null)
        {
            helthbar.Value = health;
        }

        if (live is not null)
        {
            // A wreck's hull takes its live look back.
            live.SharedMaterial = _liveMaterial;
        }
    }

    private int _lives;
    private float _builtHealth;
    private Material? _liveMaterial;

    protected override void OnStart()
    {
        if (GameManager.instance is { SelectedLevel: 0 })
        {
            clickhere?.SetShown(true);
        }

        objectToChase = GamePlayHandler.instance?.ObjectToChase;
        EnemyWaypoints.Clear();
        if (GamePlayHandler.instance is { } battle)
        {
            battle.CopyWaypoints(EnemyWaypoints);
        }
        else
        {
            Runtime.FindAllByTag(WaypointsTag, EnemyWaypoints);
        }
        agent = Owner.Get<NavigationAgent>();
        SetAgentSpeed(PatrolSpeed);
        PrepareCall(nameof(ShootGun1));
        PrepareCall(nameof(ShootGun2));
        CallRepeating(nameof(SetDestination), 0.3f, decisionDelay);
        currentWaypoint = FreeWaypoint(GetRandomTarget());
        _patrolling = true;
        if (currentState == EnemyStates.Patrolling && EnemyWaypoints.Count > 0 && agent is not null)
        {
            agent.Destination = EnemyWaypoints[currentWaypoint].Position;
        }

        rend = Owner.ChildCount > 0 ? Owner.GetChild(0).Get<Renderer>() : null;
        if (rend is not null)
        {
            rend.Enabled = true;
        }

        if (Handimage?.Owner.Get<UiElement>() is { } hand)
        {
            // A free-mode ship's next life bobs its hand with the tween of its first.
            _handBob = _handBob is null || !ReferenceEquals(_handBob.Owner, hand.Owner)
                ? Tweens.AnchoredY(hand, -5f, 1.5f).Eased(Ease.Linear).Looping(-1, LoopMode.Restart)
                : Tweens.Replay(_handBob);
        }
    }

    private Tween? _handBob;

    /// <summary>The state machine and the patrol, called by the level's driver every frame.</summary>
    public void UpdatedFunction()
    {
        if (!EnemyAlive || PlayerCaptured)
        {
            return;
        }

        if (EnemyWaypoints.Count == 0)
        {
            if (Enter(Branch.Idle))
            {
                Log.Info("''''''''''''Enemy idle");
            }

            return;
        }

        var d = objectToChase is null ? float.PositiveInfinity : Vector3.Distance(Owner.Position, objectToChase.Position);

        // Guns need a line of sight: with land between, a ship inside its stop distance sails on to a clear line.
        _landBetween = d <= AreaToStop && LandBetween();
        if (d > AreaToChase)
        {
            if (Enter(Branch.Patrol))
            {
                Log.Info("=========Petrolling");
            }

            currentState = EnemyStates.Patrolling;
            SetAgentSpeed(PatrolSpeed);
            if (!shootingchck)
            {
                StopShooting();
                shootingchck = true;
            }
        }
        else if (d <= AreaToStop && !_landBetween)
        {
            Enter(Branch.Hold);
            GunsLookAtTarget();
            SetAgentSpeed(0f);
            if (agent is not null)
            {
                agent.Destination = Owner.Position;
            }

            if (!shootingchck)
            {
                StartSooting();
                shootingchck = true;
            }
        }
        else
        {
            // The hull turns to the vessel only while the way to it is straight: with an island between them
            // that turn would hold the bow on the shore against the route round it.
            if (WayIsStraight())
            {
                ShipLookAtTarget();
            }

            GunsLookAtTarget();
            currentState = EnemyStates.Chasing;
            SetAgentSpeed(ChaseSpeed);
            SetDestination();
            if (Enter(Branch.Chase))
            {
                Log.Info("''''''''''''Enemy run");
            }
            if (shootingchck)
            {
                StartSooting();
                shootingchck = false;
            }
        }

        if (currentState == EnemyStates.Patrolling)
        {
            if (currentWaypoint >= EnemyWaypoints.Count)
            {
                currentWaypoint = 0;
            }

            if (Vector3.Distance(Owner.Position, EnemyWaypoints[currentWaypoint].Position) <= WaypointReached)
            {
                currentWaypoint++;
                if (currentWaypoint == EnemyWaypoints.Count)
                {
                    currentWaypoint = 0;
                }
            }

            if (agent is not null)
            {
                agent.Destination = EnemyWaypoints[currentWaypoint].Position;
            }
        }
    }

    /// <summary>While chasing, sends the agent to the player's vessel.</summary>
    public void SetDestination()
    {
        if (currentState == EnemyStates.Chasing && agent is not null && objectToChase is not null)
        {
            var quarry = objectToChase.Position;
            if (Clock.Time >= _nextSpread)
            {
                // The bearing is chosen anew once a decision period; in between the ship follows the vessel with it.
                _nextSpread = Clock.Time + float.Max(0.1f, decisionDelay);
                // A point across land from the vessel (its bearing runs over an island, or the vessel lies on a shore)
                // cannot be reached: then the ship makes for the vessel itself, round whatever is between.
                var point = ChasePoint(quarry);
                var grid = NavigationWorld.For(Runtime).Grid;
                _chaseOffset = grid is null || grid.HasLineOfSight(quarry, point) ? point - quarry : Vector3.Zero;
            }

            // Land between: make for the vessel itself, so the way found leads round the island to a clear line.
            agent.Destination = _landBetween ? quarry : quarry + _chaseOffset;
        }
    }

    /// <summary>A uniformly random waypoint index.</summary>
    public int GetRandomTarget() => EnemyWaypoints.Count > 0 ? Runtime.Random.Next(EnemyWaypoints.Count) : 0;

    /// <summary>Turns the hull toward the vessel, by a share that grows with the game clock.</summary>
    public void ShipLookAtTarget()
    {
        if (objectToChase is null)
        {
            return;
        }

        var v = objectToChase.Position - Owner.Position;
        var goal = Rotations.LookFlat(v);
        var t = Math.Clamp(speed * (float)Clock.Time, 0f, 1f);
        Owner.Rotation = Quaternion.Normalize(Quaternion.Lerp(Owner.Rotation, goal, t));
    }

    /// <summary>True while the ship's route runs straight to its end (or it sails without navigation).</summary>
    public bool WayIsStraight() => agent is not { ActiveAndEnabled: true, HasPath: true } || agent.Corners.Length <= 1;

    /// <summary>Trains both turrets on the vessel, about the vertical axis only.</summary>
    public void GunsLookAtTarget()
    {
        if (objectToChase is null)
        {
            return;
        }

        for (var i = 0; i < Guns.Count && i < 2; i++)
        {
            var gun = Guns[i];
            gun.Rotation = Rotations.LookFlat(objectToChase.Position - gun.Position);
        }
    }

    /// <summary>Schedules one more set of the two guns' repeating shots, up to <see cref="MaxShotSets"/>.</summary>
    public void StartSooting()
    {
        if (_shotSets >= MaxShotSets)
        {
            return;
        }

        _shotSets++;
        CallRepeating(nameof(ShootGun1), Gun1Period, Gun1Period);
        CallRepeating(nameof(ShootGun2), Gun2Period, Gun2Period);
    }

    /// <summary>Cancels every set of repeating shots.</summary>
    public void StopShooting()
    {
        _shotSets = 0;
        CancelCalls(nameof(ShootGun1));
        CancelCalls(nameof(ShootGun2));
    }

    public void ShootGun1() => Shoot(Gun1barrelOut);

    public void ShootGun2() => Shoot(Gun2barrelOut);

    /// <summary>Removes hit points; the ship is destroyed once, when they first reach 0.</summary>
    public void TakeDamage(float amount)
    {
        health -= amount;
        if (helthbar is not null)
        {
            helthbar.Value = health;
        }

        if (health <= 0f && EnemyAlive)
        {
            EnemyAlive = false;
            Die();
        }

        if (health < totalhealth * 0.5f && Owner.ChildCount > 0)
        {
            Owner.GetChild(0).SetShown(true);
        }

        PlayEffect(AudioClipsSource.Instance?.Blast);
    }

    /// <summary>A blast's push: the helm rides it out on the water, the hull stays held by the navigation.</summary>
    public void OnPushed(Vector3 velocityChange) => agent?.Push(velocityChange);

    /// <summary>A ship that left the world is out of the battle: it is destroyed the usual way, so its kill counts.</summary>
    public void OnLeftWorld()
    {
        if (!EnemyAlive)
        {
            return;
        }

        Log.Warn($"battle: enemy '{Owner.Name}' left the world; counted as sunk");
        TakeDamage(health);
    }

    /// <summary>Destruction: the kill counts, the ship burns, its body is released to sink.</summary>
    public void Die()
    {
        Deaths++;
        var battle = GamePlayHandler.instance;
        var manager = GameManager.instance;

        // The kill just made counts towards the target: a level of N ships wants N kills.
        if (battle is not null && manager is { FreeMode: false }
            && battle.LayoutInPlay(false, manager.SelectedLevel) is { } level
            && battle.countEnemy + 1 >= level.NumberOfEnemy)
        {
            UIManager.instance?.LevelCompleted();
        }

        if (battle is not null)
        {
            battle.countEnemy++;
        }

        PlayEffect(AudioClipsSource.Instance?.Blast);
        ShipDestroy();
        helthbar?.Owner.SetShown(false);
        if (Owner.ChildCount > 0)
        {
            var hull = Owner.GetChild(0);
            if (hull.Get<ColorTween>() is { } highlight)
            {
                highlight.Enabled = false;
            }

            if (rend is not null && DestroyMateiral is not null)
            {
                rend.SharedMaterial = DestroyMateiral;
            }

            for (var i = 1; i <= 4 && i < hull.ChildCount; i++)
            {
                hull.GetChild(i).SetShown(true);
            }
        }

        if (Owner.Get<PhysicsBody>() is { } body)
        {
            body.IsKinematic = false;
        }

        SinkingLastScene();
    }

    /// <summary>Stops the ship's navigation, its decisions and its guns; its operations stay callable.</summary>
    public void ShipDestroy()
    {
        CancelCalls(nameof(SetDestination));
        StopShooting();
        if (agent is not null)
        {
            agent.Enabled = false;
        }

        Enabled = false;
    }

    /// <summary>Starts the sequence that takes the wreck out of the battle 7 s later.</summary>
    public void SinkingLastScene() => StartSequence(Sinking());

    private IEnumerator<Step> Sinking()
    {
        yield return Step.Seconds(SinkSeconds);
        Owner.SetShown(false);
        Owner.Tag = SceneObject.Untagged;
    }

    // The battle's HUD, found at the first shot rather than searched for among every behaviour at each one.
    private BattleHud? _hud;

    private void Shoot(SceneObject? barrel)
    {
        if (GamePlayHandler.instance is { stoopshooting: true })
        {
            return;
        }

        if (barrel is not null)
        {
            if (_hud is not { IsRemoved: false, Owner.ShownInHierarchy: true })
            {
                _hud = BattleHud.Of(Runtime);
            }

            _hud?.OnEnemyShot(barrel.Position);
        }

        if (Gunfire.Cast(Runtime, barrel, range, out var hit, Owner))
        {
            var target = hit.Object;
            if (target.Get<PlayerManager>() is { health: >= 0f } vessel)
            {
                PlayEffect(AudioClipsSource.Instance?.Bullet);
                vessel.TakeDamage(damage);
            }

            Gunfire.Push(hit);
            Log.Info(target.Name);
            var effect = target.Tag switch
            {
                SceneObject.Untagged or PlayerTag or ArtNames.MountainTag => ExplosionPartical,
                WaterTag => ImpacPartical,
                _ => null,
            };
            Gunfire.Impact(Runtime, effect, hit);
            Log.Info($"Name Gun2{target.Name}");
        }

        if (barrel is { ChildCount: > 0 } && barrel.GetChild(0).Get<ParticleEmitter>() is { } flash)
        {
            flash.Play();
        }
    }

    /// <summary>True once the ship has picked its first waypoint.</summary>
    public bool HasPatrolPoint => _patrolling;

    // The first waypoint no other ship of the battle starts at or sails to, from the drawn one on; the drawn one
    // when every point is taken. Ships of one route so sail it spaced out rather than stacked.
    private int FreeWaypoint(int drawn)
    {
        var count = EnemyWaypoints.Count;
        if (count == 0 || GamePlayHandler.instance is not { } battle)
        {
            return drawn;
        }

        for (var step = 0; step < count; step++)
        {
            var candidate = (drawn + step) % count;
            if (!TakenByOther(battle, candidate))
            {
                return candidate;
            }
        }

        return drawn;
    }

    private bool TakenByOther(GamePlayHandler battle, int waypoint)
    {
        foreach (var slot in battle.EnemyRobot)
        {
            if (slot is { } other && other != Owner && other.Get<EnemyScript>() is { EnemyAlive: true, HasPatrolPoint: true } ship
                && ship.currentState == EnemyStates.Patrolling && ship.currentWaypoint == waypoint)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Where a chaser makes for: a point inside its stop distance on its own bearing from the vessel, turned away
    /// from any other chaser or holder that comes from nearly the same side, so that they close in round the
    /// vessel rather than in a queue.
    /// </summary>
    public Vector3 ChasePoint(Vector3 quarry)
    {
        var bearing = Bearing(Owner.Position - quarry);
        if (GamePlayHandler.instance is { } battle)
        {
            foreach (var slot in battle.EnemyRobot)
            {
                if (slot is not { } other || other == Owner || other.Get<EnemyScript>() is not { EnemyAlive: true } ship
                    || Vector3.Distance(other.Position, quarry) > AreaToChase)
                {
                    continue;
                }

                var apart = WrapAngle(bearing - Bearing(other.Position - quarry));
                var mine = Vector3.DistanceSquared(Owner.Position, quarry);
                var theirs = Vector3.DistanceSquared(other.Position, quarry);

                // The one further out gives way; a tie goes by name order so that exactly one of the two turns.
                if (float.Abs(apart) < ChaseSpread && (mine > theirs || (mine == theirs && string.CompareOrdinal(Owner.Name, ship.Owner.Name) > 0)))
                {
                    bearing += (apart >= 0f ? 1f : -1f) * (ChaseSpread - float.Abs(apart));
                }
            }
        }

        var standoff = AreaToStop * 0.8f;
        return quarry + new Vector3(float.Sin(bearing) * standoff, 0f, float.Cos(bearing) * standoff);
    }

    private static float Bearing(Vector3 v) => float.Atan2(v.X, v.Z);

    private static float WrapAngle(float a) => a - (float.Tau * float.Round(a / float.Tau));

    /// <summary>True when land stands between this ship's guns and the vessel: a ray from the guns' height meets land first.</summary>
    public bool LandBetween()
    {
        if (objectToChase is null)
        {
            return false;
        }

        var from = (Gun1barrelOut ?? Owner).Position;
        var to = objectToChase.Position with { Y = from.Y };
        var along = to - from;
        var length = along.Length();
        if (!(length > 0.01f))
        {
            return false;
        }

        // The guns sit inside the ship's own hull box: the line starts where it leaves the box.
        along /= length;
        var skip = Owner.Get<Collider>() is { IsInWorld: true } own ? Gunfire.ExitDistance(own.Bounds, from, along) : 0f;
        var physics = Runtime.GetService<PhysicsWorld>();
        return physics is not null && skip < length && physics.RayCast(from + (along * skip), along, out var hit, length - skip) && IsLand(hit.Object);
    }

    private static bool IsLand(SceneObject o) => o.Tag == ArtNames.MountainTag;

    private bool Enter(Branch branch)
    {
        if (_branch == branch)
        {
            return false;
        }

        _branch = branch;
        return true;
    }

    private void SetAgentSpeed(float value)
    {
        if (agent is not null)
        {
            agent.Speed = value;
        }
    }

    private void PlayEffect(Platform.Audio.AudioClip? clip) => SoundManager.Instance(Runtime)?.PlayEffect(clip);
}
