using Broadside.Core;
using Broadside.Platform.Runtime;
using Broadside.Platform.Vessel;

namespace Broadside.Battle;

/// <summary>
/// Points the battle's orbit camera at the chosen ship when the battle starts: it follows
/// <c>Player[SelectedShipIndex]</c> of the level driver at <c>CamDistance[SelectedShipIndex]</c>.
/// </summary>
public sealed class BattleCamera : Behaviour
{
    protected override void OnStart()
    {
        var orbit = Owner.Get<OrbitCamera>();
        var battle = GamePlayHandler.instance;
        var index = GameManager.instance?.SelectedShipIndex ?? 0;
        if (orbit is null || battle is null)
        {
            return;
        }

        if (index >= 0 && index < battle.Player.Count && battle.Player[index] is { } ship)
        {
            orbit.Target = ship;
        }
        else
        {
            Log.Info($"BattleCamera: no ship object for ship {index}; the camera stays where it is");
        }

        if (index >= 0 && index < battle.CamDistance.Count)
        {
            orbit.Distance = battle.CamDistance[index];
        }
    }
}
