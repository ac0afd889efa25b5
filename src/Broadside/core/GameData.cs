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

/// <summary>One ship's ownership and upgrades.</summary>
public sealed class UpgradeShipCounter
{
    public bool unlock;
    public int shipSpeed;
    public int shipBreak;
    public ShipUpgarde? Firstupgrade;
    public ShipUpgarde? Secondupgrade;

    public UpgradeShipCounter Clone() => new()
    {
        unlock = unlock,
        shipSpeed = shipSpeed,
        shipBreak = shipBreak,
        Firstupgrade = Firstupgrade?.Clone(),
        Secondupgrade = Secondupgrade?.Clone(),
    };
}

/// <summary>One upgrade step of a ship: whether its speed and brake parts are taken, and the values they give.</summary>
public sealed class ShipUpgarde
{
    public bool shipspeed;
    public bool shipBreak;
    public int upGradeshipSpeed;
    public int upGradeshipBreak;

    public ShipUpgarde Clone() => new()
    {
        shipspeed = shipspeed,
        shipBreak = shipBreak,
        upGradeshipSpeed = upGradeshipSpeed,
        upGradeshipBreak = upGradeshipBreak,
    };
}
