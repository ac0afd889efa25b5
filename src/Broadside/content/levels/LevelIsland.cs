namespace Broadside.Content.Levels;

/// <summary>An island or rock of a layout: its kind ("rocky", "mountain", "small"), centre, radius in world units and shape seed.</summary>
public sealed record LevelIsland(string Kind, SeaPoint At, float Size, int Seed);
