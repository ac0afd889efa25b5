using System.Numerics;

namespace Broadside.Platform.Ads;

/// <summary>
/// A flat side view drawn in one colour: convex shapes (each filled as a fan from its first corner) and
/// strokes, in ship lengths around the waterline's midpoint, +x towards the bow and +y downwards.
/// </summary>
public sealed class AdSilhouette
{
    /// <summary>Makes a silhouette from its shapes and strokes.</summary>
    public AdSilhouette(IReadOnlyList<Vector2[]> shapes, IReadOnlyList<AdStroke> strokes)
    {
        Shapes = shapes;
        Strokes = strokes;
    }

    /// <summary>An outline with nothing in it.</summary>
    public static AdSilhouette Empty { get; } = new(Array.Empty<Vector2[]>(), Array.Empty<AdStroke>());

    /// <summary>Convex shapes, each at least three corners.</summary>
    public IReadOnlyList<Vector2[]> Shapes { get; }

    /// <summary>Lines drawn over the shapes.</summary>
    public IReadOnlyList<AdStroke> Strokes { get; }
}
