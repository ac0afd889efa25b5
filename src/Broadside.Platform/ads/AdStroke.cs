using System.Numerics;

namespace Broadside.Platform.Ads;

/// <summary>A straight line of a silhouette, in ship lengths; <see cref="Width"/> too (never under one pixel).</summary>
/// <param name="From">One end.</param>
/// <param name="To">The other end.</param>
/// <param name="Width">Thickness as a fraction of the ship's length.</param>
public readonly record struct AdStroke(Vector2 From, Vector2 To, float Width);
