using System.Numerics;

namespace Broadside.Content.Levels;

/// <summary>A scenery prop ("lighthouse", "windmill", "buoy", "flag", "radar", "barrel") with an optional spin in degrees per frame.</summary>
public sealed record LevelProp(string Prop, SeaPoint At, Vector3 Spin);
