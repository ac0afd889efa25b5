namespace Broadside.Content.Battle;

/// <summary>What one difficulty does to the enemy guns: factors on their damage per hit and on their periods.</summary>
public sealed record DifficultyFactors
{
    /// <summary>Factors that leave the enemy guns as the template has them.</summary>
    public static DifficultyFactors None { get; } = new();

    /// <summary>Factor on the hit points an enemy shot takes from the vessel.</summary>
    public float Damage { get; init; } = 1f;

    /// <summary>Factor on the seconds between an enemy gun's shots (above 1: slower fire).</summary>
    public float GunPeriod { get; init; } = 1f;

    /// <summary>The members of one difficulty's object.</summary>
    public static ContentShape<DifficultyFactors> Shape { get; } = new ContentShape<DifficultyFactors>(static () => new())
        .Number("Damage", 0.05f, 20f, "factor", "on the hit points each enemy shot takes from the vessel", f => f.Damage, (f, x) => f with { Damage = x }, optional: true)
        .Number("GunPeriod", 0.05f, 20f, "factor", "on the seconds between an enemy gun's shots", f => f.GunPeriod, (f, x) => f with { GunPeriod = x }, optional: true);
}
