using Broadside.Battle;
using Broadside.Core;
using Broadside.Platform.Replay;
using Broadside.Platform.Runtime;

namespace Broadside;

/// <summary>
/// The game's part of a replay's state hash: the progress record (coins, levels won, switches, every ship's unlock and
/// upgrades) and the hit points of the vessel and of every enemy ship. The lists are reused: nothing is allocated.
/// </summary>
internal sealed class RunStateHash : IStateHashContributor
{
    private readonly GameRuntime _runtime;
    private readonly GameData _record;
    private readonly List<PlayerManager> _vessels = new(1);
    private readonly List<EnemyScript> _enemies = new(64);

    public RunStateHash(GameRuntime runtime, GameData record)
    {
        _runtime = runtime;
        _record = record;
    }

    public void AddTo(ref StateHash hash)
    {
        var r = _record;
        hash.Add(r.Coins);
        hash.Add(r.LevelCompleted);
        hash.Add(r.FirstTime);
        hash.Add(r.Music);
        hash.Add(r.Sound);
        var ships = r.ShipUgradeSystem;
        hash.Add(ships?.Length ?? -1);
        for (var i = 0; ships is not null && i < ships.Length; i++)
        {
            var s = ships[i];
            hash.Add(s is not null && s.unlock);
            hash.Add(s?.shipSpeed ?? -1);
            hash.Add(s?.shipBreak ?? -1);
        }

        _vessels.Clear();
        _runtime.FindBehaviours(_vessels);
        for (var i = 0; i < _vessels.Count; i++)
        {
            hash.Add(_vessels[i].health);
        }

        _enemies.Clear();
        _runtime.FindBehaviours(_enemies);
        for (var i = 0; i < _enemies.Count; i++)
        {
            hash.Add(_enemies[i].health);
            hash.Add((int)_enemies[i].currentState);
        }
    }
}
