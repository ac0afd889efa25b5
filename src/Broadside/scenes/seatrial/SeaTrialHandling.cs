using Broadside.Core;
using Broadside.Platform.Runtime;
using Broadside.Platform.Vessel;

namespace Broadside.Scenes.SeaTrial;

/// <summary>
/// Sets the driven vessel's handling from its ship's speed and brake values in the progress record, on the
/// trial's first frame: by then the progress store has read the saved record, so a garage upgrade is felt here
/// as in the battle.
/// </summary>
internal sealed class SeaTrialHandling : Behaviour
{
    public VesselController Vessel = null!;
    public GameData Record = null!;
    public int Ship;
    public float HullLength = 40f;
    public string Title = "";

    protected override void OnFrame()
    {
        Enabled = false;
        var ships = Record.ShipUgradeSystem;
        var values = ships is not null && Ship < ships.Length ? ships[Ship] : null;
        Vessel.Handling = HandlingSettings.FromRecordValues(values?.shipSpeed ?? 40, values?.shipBreak ?? 30, HullLength);
        Log.Info($"SeaTrial: driving {Title}: speed {values?.shipSpeed ?? 40} and brake {values?.shipBreak ?? 30} give top speed {Vessel.Handling.TopSpeed:0.0} m/s, braking {Vessel.Handling.BrakeDeceleration:0.00} m/s²");
    }
}
