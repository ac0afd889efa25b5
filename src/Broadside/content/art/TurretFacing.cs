namespace Broadside.Content.Art;

/// <summary>Which way a turret points at rest.</summary>
public enum TurretFacing
{
    Fore,
    Aft,
}
