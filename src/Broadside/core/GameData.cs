namespace Broadside.Core;

/// <summary>
/// The player's whole progress: one object for the run, shared by reference by every holder of a
/// <c>Gdata</c> field. Stored as one JSON document whose members are these public fields, in this order.
/// </summary>
public sealed class GameData
{
    public UpgradeShipCounter[]? ShipUgradeSystem;
    public int LevelCompleted;
    public int Coins;
    public bool FirstTime;
    public bool Music;
    public bool Sound;

    /// <summary>A deep copy, so content templates are never shared with the live record.</summary>
    public GameData Clone() => new()
    {
        ShipUgradeSystem = ShipUgradeSystem is null ? null : Array.ConvertAll(ShipUgradeSystem, s => s?.Clone()!),
        LevelCompleted = LevelCompleted,
        Coins = Coins,
        FirstTime = FirstTime,
        Music = Music,
        Sound = Sound,
    };
}
