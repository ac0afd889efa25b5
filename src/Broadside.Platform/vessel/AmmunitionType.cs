namespace Broadside.Platform.Vessel;

/// <summary>One kind of shell a <see cref="VesselCannon"/> fires: how fast and how heavy it flies, and how its blast pushes.</summary>
public sealed record AmmunitionType
{
    /// <summary>Shown on the dashboard readout.</summary>
    public string Name { get; init; } = "round shot";

    /// <summary>Speed leaving the muzzle, in metres per second.</summary>
    public float MuzzleSpeed { get; init; } = 140f;

    /// <summary>Degrees the barrel is raised above its own axis.</summary>
    public float Elevation { get; init; } = 3f;

    /// <summary>Mass of the shell in kilograms.</summary>
    public float ShellMass { get; init; } = 20f;

    /// <summary>Bodies within this many metres of the burst are pushed and released.</summary>
    public float BlastRadius { get; init; } = 14f;

    /// <summary>Speed a body at the centre of the burst is given, in metres per second, fading to 0 at the edge (the impulse is this times its mass).</summary>
    public float BlastSpeed { get; init; } = 3f;

    /// <summary>The built-in loads, in the order the ammunition button steps through them.</summary>
    public static IReadOnlyList<AmmunitionType> Standard { get; } =
    [
        new AmmunitionType(),
        new AmmunitionType { Name = "explosive shell", MuzzleSpeed = 120f, Elevation = 4f, ShellMass = 30f, BlastRadius = 24f, BlastSpeed = 4f },
        new AmmunitionType { Name = "armour piercing", MuzzleSpeed = 190f, Elevation = 2f, ShellMass = 40f, BlastRadius = 8f, BlastSpeed = 7f },
    ];
}
