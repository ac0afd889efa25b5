using Broadside.Platform;

namespace Broadside.Content.Art;

/// <summary>
/// A parametric warship: every number a designer sets in <c>content/ships/designs.json</c>. Lengths are
/// metres, the ship lies along +Z (bow forward) with the waterline at y = 0.
/// </summary>
public sealed record ShipDesign
{
    public string Id { get; init; } = "";

    /// <summary>Name shown to the player.</summary>
    public string Name { get; init; } = "";

    public float Length { get; init; } = 40f;

    public float Beam { get; init; } = 7f;

    /// <summary>Hull height above the waterline amidships.</summary>
    public float Freeboard { get; init; } = 2.5f;

    /// <summary>Hull depth below the waterline.</summary>
    public float Draft { get; init; } = 2f;

    /// <summary>Extra deck height at the bow.</summary>
    public float Sheer { get; init; } = 1f;

    public BowShape Bow { get; init; } = BowShape.Pointed;

    public SternShape Stern { get; init; } = SternShape.Transom;

    public ColorF HullColor { get; init; } = new(0.55f, 0.58f, 0.62f);

    public ColorF DeckColor { get; init; } = new(0.62f, 0.52f, 0.38f);

    public ColorF SuperstructureColor { get; init; } = new(0.78f, 0.8f, 0.82f);

    /// <summary>Boot-topping stripe, funnel caps and fittings.</summary>
    public ColorF TrimColor { get; init; } = new(0.15f, 0.15f, 0.17f);

    /// <summary>The hull below the waterline.</summary>
    public ColorF LowerHullColor { get; init; } = new(0.55f, 0.16f, 0.13f);

    public ColorF WindowColor { get; init; } = new(0.1f, 0.16f, 0.24f);

    /// <summary>The mast pennant and boat covers.</summary>
    public ColorF FlagColor { get; init; } = new(0.16f, 0.36f, 0.75f);

    public SuperstructureStyle Superstructure { get; init; } = SuperstructureStyle.Block;

    /// <summary>Centre of the bridge block along the hull, metres from amidships.</summary>
    public float SuperstructureZ { get; init; }

    public float SuperstructureLength { get; init; } = 8f;

    public float SuperstructureWidth { get; init; } = 4f;

    public float SuperstructureHeight { get; init; } = 4f;

    /// <summary>Stacked tiers of the bridge block, 1 to 4.</summary>
    public int Tiers { get; init; } = 2;

    /// <summary>Funnels aft of the bridge, 0 to 3.</summary>
    public int Funnels { get; init; } = 1;

    public float FunnelHeight { get; init; } = 3f;

    public float FunnelRadius { get; init; } = 0.8f;

    /// <summary>Mast height above the bridge top; 0 for none.</summary>
    public float MastHeight { get; init; } = 4f;

    /// <summary>A radar box on the mast top.</summary>
    public bool Radar { get; init; } = true;

    /// <summary>Ship's boats along the deck, per side (0 to 3).</summary>
    public int Boats { get; init; }

    /// <summary>Gun turrets, 2 to 4; the first two are the working guns (Turret1, Turret2).</summary>
    public IReadOnlyList<TurretDesign> Turrets { get; init; } = new[]
    {
        new TurretDesign { Z = 12f },
        new TurretDesign { Z = -12f, Facing = TurretFacing.Aft },
    };
}
