/*
 * Holds one ship's saved state, whose null upgrade steps a load fills from the initial data.
 */
namespace Broadside.Core;

/// <summary>One ship's ownership and upgrades.</summary>
public sealed class UpgradeShipCounter
{
    public bool unlock;
    public int shipSpeed;
    public int shipBreak;
    public ShipUpgarde? Firstupgrade;
    public ShipUpgarde? Secondupgrade;

    /// <summary>
    /// Clones the steps too, so edits to a copy never reach its template; null steps stay null.
    /// </summary>
    public UpgradeShipCounter Clone() => new()
    {
        unlock = unlock,
        shipSpeed = shipSpeed,
        shipBreak = shipBreak,
        Firstupgrade = Firstupgrade?.Clone(),
        Secondupgrade = Secondupgrade?.Clone(),
    };
}
