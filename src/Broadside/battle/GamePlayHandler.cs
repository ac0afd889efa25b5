using System.Numerics;
using Broadside.Core;
using Broadside.Platform.Runtime;
using Step = Broadside.Platform.Time.Wait;

namespace Broadside.Battle;

/// <summary>
/// Sets up a battle and drives its enemy ships: shows the layout's waypoints and the chosen ship, creates the
/// enemy ships at the spawn points 3 s after the start, and from 4 s on calls each live ship's
/// <see cref="EnemyScript.UpdatedFunction"/> every frame; in free mode a sunk ship's slot is filled again.
/// The battle's meeting point: enemy ships, the vessel, the timer and the in-level screens reach it through
/// <see cref="instance"/>.
/// </summary>
public sealed class GamePlayHandler : Behaviour
{
    /// <summary>Impacts of each kind built ahead for the vessel's shots: four a second through an impact's two seconds.</summary>
    public const int VesselImpactsAhead = 8;

    /// <summary>Free-mode ships built ahead for the respawns of one frame.</summary>
    public const int RespawnsAhead = 2;

    /// <summary>Enemy ships appear this far off their spawn point, on x and on z.</summary>
    public static readonly Vector3 SpawnOffset = new(5f, 0f, 5f);

    /// <summary>The handler of the current battle scene: taken at creation when none live is held, never cleared.</summary>
    public static GamePlayHandler? instance => SingleInstance<GamePlayHandler>();

    public List<SceneObject?> Player = new();
    public List<float> CamDistance = new();
    public List<Level> GameLevels = new();
    public FreeMode freeMode = new();
    public Template? RobotAIPrefab;
    public List<SceneObject?> EnemyRobot = new();
    public SceneObject? ObjectToChase;
    public bool stoopshooting;
    public int countEnemy;
    public bool activeEnemy;

    protected override void OnCreate() => TakeSingleInstanceIfFree();

    protected override void OnStart()
    {
        activeEnemy = false;
        ActiveWayPoints();
        ActivePlayer();
        StartSequence(ActiveEnm());
    }

    /// <summary>The layout being played: the free-mode one or the selected campaign level (null when out of range).</summary>
    public Level? LayoutInPlay(bool freeModeOn, int selectedLevel)
    {
        if (freeModeOn)
        {
            return freeMode;
        }

        return selectedLevel >= 0 && selectedLevel < GameLevels.Count ? GameLevels[selectedLevel] : null;
    }

    /// <summary>The layout of this battle's mode and level.</summary>
    public Level? CurrentLayout => GameManager.instance is { } m ? LayoutInPlay(m.FreeMode, m.SelectedLevel) : null;

    /// <summary>Shows the waypoint group of the layout in use.</summary>
    public void ActiveWayPoints()
    {
        var layout = CurrentLayout;
        if (layout is null)
        {
            Log.Info($"GamePlayHandler: no layout for level {GameManager.instance?.SelectedLevel}");
            return;
        }

        layout.WayPoint?.SetShown(true);
    }

    /// <summary>Shows the ship chosen in the garage; enemy ships chase it.</summary>
    public void ActivePlayer()
    {
        var index = GameManager.instance?.SelectedShipIndex ?? 0;
        if (index < 0 || index >= Player.Count || Player[index] is null)
        {
            Log.Info($"GamePlayHandler: no ship object for ship {index}");
            return;
        }

        var ship = Player[index]!;
        ship.SetShown(true);
        ObjectToChase = ship;
    }

    /// <summary>The spawning sequence: ships after 3 s, driven from 1 s later.</summary>
    public IEnumerator<Step> ActiveEnm()
    {
        yield return Step.Seconds(3);
        InstantsiateAIRobot();
        yield return Step.Seconds(1);
        activeEnemy = true;
    }

    /// <summary>Creates one enemy ship per spawn point of the layout in use.</summary>
    public void InstantsiateAIRobot()
    {
        var layout = CurrentLayout;
        if (layout is null || RobotAIPrefab is null)
        {
            return;
        }

        // Each ship's decision timer and up to two sets of its two guns' timers, with room for those cancelled in a frame.
        _slotScripts.EnsureCapacity(layout.EnemyPos.Count);
        Runtime.ReserveCalls(Runtime.PendingCallCount + (layout.EnemyPos.Count * 2 * (1 + (2 * EnemyScript.MaxShotSets))));
        for (var i = 0; i < layout.EnemyPos.Count; i++)
        {
            Spawn(layout, i);
        }

        // Free mode fills a sunk ship's slot in the frame its wreck goes, before that wreck waits for reuse: ships
        // built ahead take those respawns, so none is built in a frame of the battle.
        if (GameManager.instance is { FreeMode: true } && layout.EnemyPos.Count > 0)
        {
            Runtime.Prewarm(RobotAIPrefab, RespawnsAhead);
        }

        // An impact of each kind per ship, and for the vessel's own quick shots, waits ready, so the battle's shots
        // take their effects from the pool, not the heap.
        for (var i = 0; i < EnemyRobot.Count; i++)
        {
            if (EnemyRobot[i]?.Get<EnemyScript>() is { } enemy)
            {
                PrewarmEffect(enemy.ImpacPartical, layout.EnemyPos.Count + VesselImpactsAhead);
                PrewarmEffect(enemy.ExplosionPartical, layout.EnemyPos.Count + VesselImpactsAhead);
                break;
            }
        }
    }

    private void PrewarmEffect(Template? effect, int count)
    {
        if (effect is not null)
        {
            Runtime.Prewarm(effect, count);
        }
    }

    /// <summary>A uniformly random spawn-point index of the selected campaign level.</summary>
    public int GetRandomTarget()
    {
        var level = GameManager.instance?.SelectedLevel ?? 0;
        var count = level >= 0 && level < GameLevels.Count ? GameLevels[level].EnemyPos.Count : 0;
        return count > 0 ? Runtime.Random.Next(count) : 0;
    }

    protected override void OnFrame()
    {
        if (!activeEnemy || GameManager.instance is not { } manager)
        {
            return;
        }

        var layout = LayoutInPlay(manager.FreeMode, manager.SelectedLevel);
        if (layout is null)
        {
            return;
        }

        var count = Math.Min(layout.EnemyPos.Count, EnemyRobot.Count);
        for (var i = 0; i < count; i++)
        {
            var ship = EnemyRobot[i];
            if (ship is { IsRemoved: false, ShownInHierarchy: true, Tag: EnemyScript.EnemyTag })
            {
                ScriptOf(i, ship)?.UpdatedFunction();
            }

            if (manager.FreeMode && ship is not { IsRemoved: false, Tag: EnemyScript.EnemyTag })
            {
                // The sunk ship's object goes with its slot; keeping every one would grow the scene for ever.
                if (ship is { IsRemoved: false })
                {
                    Runtime.Remove(ship);
                }

                Spawn(layout, i);
            }
        }
    }

    private void Spawn(Level layout, int slot)
    {
        while (EnemyRobot.Count <= slot)
        {
            EnemyRobot.Add(null);
        }

        var ship = Runtime.Spawn(RobotAIPrefab!, layout.EnemyPos[slot] + SpawnOffset, Quaternion.Identity);

        // Named by slot, so a script or a log line can tell the ships apart; a slot's name is made once.
        while (_slotNames.Count <= slot)
        {
            var name = RobotAIPrefab!.Name + _slotNames.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _slotNames.Add(name);
        }

        ship.Name = _slotNames[slot];
        EnemyRobot[slot] = ship;
    }

    private readonly List<string> _slotNames = new();
    private readonly List<SceneObject> _waypoints = new();

    /// <summary>
    /// Fills <paramref name="into"/> with the shown waypoints of the battle (what a search of the scene for the tag
    /// finds), searched once and kept while each is still a shown waypoint: a fleet's ships and every respawn would
    /// otherwise each walk the whole scene.
    /// </summary>
    public void CopyWaypoints(List<SceneObject> into)
    {
        var valid = _waypoints.Count > 0;
        for (var i = 0; valid && i < _waypoints.Count; i++)
        {
            valid = _waypoints[i] is { IsRemoved: false, ShownInHierarchy: true, Tag: EnemyScript.WaypointsTag };
        }

        if (!valid)
        {
            Runtime.FindAllByTag(EnemyScript.WaypointsTag, _waypoints);
        }

        into.AddRange(_waypoints);
    }

    // Each slot's ship and its script as last looked up: the driver finds a ship's script without a search every frame.
    private readonly List<(SceneObject? Ship, EnemyScript? Script)> _slotScripts = new();

    /// <summary>The enemy script of the ship in fleet slot <paramref name="slot"/>, found once per ship that fills the slot.</summary>
    internal EnemyScript? ScriptOf(int slot, SceneObject ship)
    {
        while (_slotScripts.Count <= slot)
        {
            _slotScripts.Add(default);
        }

        var (known, script) = _slotScripts[slot];
        if (!ReferenceEquals(known, ship) || script is null || script.IsRemoved || !ReferenceEquals(script.Owner, ship))
        {
            script = ship.Get<EnemyScript>();
            _slotScripts[slot] = (ship, script);
        }

        return script;
    }
}
