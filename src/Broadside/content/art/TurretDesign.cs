namespace Broadside.Content.Art;

/// <summary>One gun turret: where it sits and how big it is.</summary>
public sealed record TurretDesign
{
    /// <summary>Position along the hull in metres from amidships, positive towards the bow.</summary>
    public float Z { get; init; }

    /// <summary>Radius of the turret base in metres.</summary>
    public float Size { get; init; } = 1.5f;

    /// <summary>Guns in the turret, 1 to 3.</summary>
    public int Barrels { get; init; } = 2;

    /// <summary>Barrel length in metres.</summary>
    public float BarrelLength { get; init; } = 3f;

    public TurretFacing Facing { get; init; } = TurretFacing.Fore;

    /// <summary>Height of the barbette above the deck in metres (a superfiring turret stands higher).</summary>
    public float Raised { get; init; }
}
