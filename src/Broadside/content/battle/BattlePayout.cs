namespace Broadside.Content.Battle;

/// <summary>What a level pays and offers, as <c>content/battle/battle.json</c> gives it (<c>Payout</c>).</summary>
public sealed record BattlePayout
{
    /// <summary>The game's own payout when no file says otherwise.</summary>
    public static BattlePayout Default { get; } = new();

    /// <summary>Coins paid per enemy ship sunk, when a level is completed and when it is failed.</summary>
    public int CoinsPerShip { get; init; } = 100;

    /// <summary>Seconds the extra-time reward puts on the clock.</summary>
    public float ExtraTime { get; init; } = 300f;

    /// <summary>The garage ship the level-complete panel offers for a video.</summary>
    public int OfferedShip { get; init; } = 1;

    /// <summary>The members of the file's <c>Payout</c> object.</summary>
    public static ContentShape<BattlePayout> Shape { get; } = new ContentShape<BattlePayout>(static () => new())
        .Whole("CoinsPerShip", 0, 1_000_000, "coins", "paid per enemy ship sunk, on completion and on failure alike", p => p.CoinsPerShip, (p, x) => p with { CoinsPerShip = x }, optional: true)
        .Number("ExtraTime", 1f, 6000f, "seconds", "put on the clock by the extra-time reward", p => p.ExtraTime, (p, x) => p with { ExtraTime = x }, optional: true)
        .Whole("OfferedShip", 0, 999, "garage index", "the ship the level-complete panel offers for a video", p => p.OfferedShip, (p, x) => p with { OfferedShip = x }, optional: true);
}
