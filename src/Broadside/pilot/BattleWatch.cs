using System.Numerics;
using Broadside.Battle;
using Broadside.Platform.Runtime;
using Broadside.Screens;

namespace Broadside.Pilot;

/// <summary>
/// Watches one battle for the pilot's record: first contact, hits each way, kills, the end and the coins it paid.
/// It reads the battle's state; it changes nothing.
/// </summary>
internal sealed class BattleWatch
{
    private readonly Dictionary<SceneObject, float> _enemyHealth = new();
    private readonly double _start;
    private readonly int _coinsAtStart;
    private float _vesselHealth = float.NaN;
    private bool _completing;
    private bool _failing;
    private bool _offered;

    public BattleWatch(BattleResult result, double start, int coins)
    {
        Result = result;
        _start = start;
        _coinsAtStart = coins;
    }

    public BattleResult Result { get; }

    /// <summary>Battle seconds of the last sign of progress: a hit, a kill, the vessel moving on.</summary>
    public double LastProgress { get; private set; }

    /// <summary>True once the result has been taken.</summary>
    public bool Finished { get; private set; }

    public Vector3 ProgressMark { get; set; }

    public double Time(double now) => now - _start;

    /// <summary>Takes this frame's state into the record.</summary>
    public void Observe(double now, GamePlayHandler battle, SceneObject vessel, PlayerManager player, float range, UIManager? screens)
    {
        var t = Time(now);
        if (float.IsNaN(_vesselHealth))
        {
            _vesselHealth = player.health;
        }
        else if (player.health < _vesselHealth)
        {
            Result.HitsTaken++;
            _vesselHealth = player.health;
        }

        foreach (var ship in battle.EnemyRobot)
        {
            if (ship is not { IsRemoved: false } || ship.Get<EnemyScript>() is not { } enemy)
            {
                continue;
            }

            if (_enemyHealth.TryGetValue(ship, out var last) && enemy.health < last)
            {
                Result.Hits++;
                LastProgress = t;
            }

            _enemyHealth[ship] = enemy.health;
            if (Result.FirstContact is null && enemy.EnemyAlive && ship.ShownInHierarchy
                && Vector3.Distance(ship.Position, vessel.Position) <= range)
            {
                Result.FirstContact = Math.Round(t, 2);
            }
        }

        if (battle.countEnemy > Result.ShipsSunk)
        {
            Result.ShipsSunk = battle.countEnemy;
            LastProgress = t;
        }

        if (Vector3.Distance(vessel.Position, ProgressMark) >= 8f)
        {
            ProgressMark = vessel.Position;
            LastProgress = t;
        }

        switch (screens?.State)
        {
            case UIManager.Ending.Completing when !_completing:
                _completing = true;
                Result.TimeToWin = Math.Round(t, 2);
                break;
            case UIManager.Ending.Failing:
                _failing = true;
                break;
            case UIManager.Ending.Offer:
                _offered = true;
                break;
        }
    }

    /// <summary>Closes the record as a result panel opens (or the pilot gives up); returns it.</summary>
    public BattleResult Finish(double now, int coins, bool freeMode, bool stuck)
    {
        Finished = true;
        Result.Duration = Math.Round(Time(now), 2);
        Result.Coins = coins - _coinsAtStart;
        if (stuck)
        {
            Result.End = BattleResult.Stuck;
        }
        else if (_failing)
        {
            Result.End = BattleResult.Sunk;
        }
        else if (_completing)
        {
            Result.End = BattleResult.Win;
            Result.Won = true;
        }
        else
        {
            // Free mode ends at its time limit; a challenge level that ran out of time was offered extra time first.
            Result.End = BattleResult.TimeOut;
            Result.Won = freeMode && !_offered;
        }

        if (Result.TimeToWin is not null && !Result.Won)
        {
            Result.TimeToWin = null;
        }

        return Result;
    }
}
