namespace Broadside.Platform.Vessel;

/// <summary>The measurements the kit needs to fit out a hull, in metres and tonnes; the game takes them from its ship designs.</summary>
public sealed record VesselFitting
{
    /// <summary>Length overall.</summary>
    public float Length { get; init; } = 40f;

    /// <summary>Greatest breadth.</summary>
    public float Beam { get; init; } = 7f;

    /// <summary>Depth of the keel below the waterline.</summary>
    public float Draft { get; init; } = 2f;

    /// <summary>Height of the deck edge above the waterline.</summary>
    public float Freeboard { get; init; } = 2.5f;

    /// <summary>Height of the bridge windows above the waterline (the bridge view and the masthead light).</summary>
    public float BridgeHeight { get; init; } = 8f;

    /// <summary>How far forward of amidships the bridge stands.</summary>
    public float BridgeZ { get; init; }

    /// <summary>Displacement in tonnes; 0 works it out from the hull's size.</summary>
    public float Tonnes { get; init; }

    /// <summary>The displacement used: <see cref="Tonnes"/>, or a block of water the size of the hull below the waterline.</summary>
    public float MassKilograms => (Tonnes > 0f ? Tonnes : Length * Beam * Draft * 0.55f) * 1000f;
}
