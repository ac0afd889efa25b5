using System.Numerics;

namespace Broadside.Platform.Navigation;

/// <summary>What a navigation bake covers and how finely: the map's bounds on the sea plane, the cell size and the agents' radius.</summary>
public sealed record NavigationGridSettings
{
    /// <summary>The corner of the map with the smallest X and Z (Y is ignored).</summary>
    public Vector3 Min { get; init; } = new(-500f, 0f, -500f);

    /// <summary>The corner of the map with the largest X and Z (Y is ignored).</summary>
    public Vector3 Max { get; init; } = new(500f, 0f, 500f);

    /// <summary>Edge of one square cell, in metres.</summary>
    public float CellSize { get; init; } = 4f;

    /// <summary>How far an agent's centre keeps from land and from the map's edge when it plans, in metres.</summary>
    public float AgentRadius { get; init; } = 6f;
}
