using System.Numerics;

namespace Broadside.Platform.Navigation;

/// <summary>
/// The outline of a piece of land (an island, a rock, a pier) on the sea plane, in world space. Only the X and Z
/// of the points given are used. Footprints are the input of a navigation bake, so a level can describe its land
/// without any physics.
/// </summary>
public readonly struct Footprint
{
    private readonly Vector2 _center;
    private readonly Vector2 _half;
    private readonly float _cos;
    private readonly float _sin;
    private readonly Vector2[]? _points;

    private Footprint(FootprintShape shape, Vector2 center, Vector2 half, float yaw, Vector2[]? points, Vector2 min, Vector2 max)
    {
        Shape = shape;
        _center = center;
        _half = half;
        _cos = float.Cos(yaw);
        _sin = float.Sin(yaw);
        _points = points;
        MinXZ = min;
        MaxXZ = max;
    }

    /// <summary>Which outline this is.</summary>
    public FootprintShape Shape { get; }

    /// <summary>The smallest X and Z of the outline (X in <see cref="Vector2.X"/>, Z in <see cref="Vector2.Y"/>).</summary>
    public Vector2 MinXZ { get; }

    /// <summary>The largest X and Z of the outline.</summary>
    public Vector2 MaxXZ { get; }

    /// <summary>A disc of <paramref name="radius"/> metres round <paramref name="center"/>.</summary>
    public static Footprint Circle(Vector3 center, float radius)
    {
        radius = float.Max(0f, radius);
        var c = new Vector2(center.X, center.Z);
        return new Footprint(FootprintShape.Circle, c, new Vector2(radius), 0f, null, c - new Vector2(radius), c + new Vector2(radius));
    }

    /// <summary>
    /// A rectangle centred on <paramref name="center"/>, <paramref name="halfX"/> metres to each side along its own X and
    /// <paramref name="halfZ"/> along its own Z, turned by <paramref name="yawRadians"/> about the vertical axis (+Z toward +X).
    /// </summary>
    public static Footprint OrientedBox(Vector3 center, float halfX, float halfZ, float yawRadians)
    {
        halfX = float.Max(0f, halfX);
        halfZ = float.Max(0f, halfZ);
        var c = new Vector2(center.X, center.Z);
        var cos = float.Abs(float.Cos(yawRadians));
        var sin = float.Abs(float.Sin(yawRadians));
        var reach = new Vector2((halfX * cos) + (halfZ * sin), (halfX * sin) + (halfZ * cos));
        return new Footprint(FootprintShape.OrientedBox, c, new Vector2(halfX, halfZ), yawRadians, null, c - reach, c + reach);
    }

    /// <summary>
    /// The convex outline round <paramref name="points"/> (any order; the hull of the points is taken, so a concave
    /// outline blocks a little more sea than it covers). Fewer than three distinct points give a degenerate outline
    /// that still blocks the segment or point they span.
    /// </summary>
    public static Footprint ConvexPolygon(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0)
        {
            throw new ArgumentException("a polygon footprint needs at least one point", nameof(points));
        }

        var flat = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            flat[i] = new Vector2(points[i].X, points[i].Z);
        }

        var hull = Hull(flat);
        var min = hull[0];
        var max = hull[0];
        for (var i = 1; i < hull.Length; i++)
        {
            min = Vector2.Min(min, hull[i]);
            max = Vector2.Max(max, hull[i]);
        }

        return new Footprint(FootprintShape.ConvexPolygon, (min + max) * 0.5f, Vector2.Zero, 0f, hull, min, max);
    }

    /// <summary>
    /// True for a piece of land known to lie inside other land, with the coast elsewhere: a bake only marks the
    /// cells it covers and spends no time measuring the sea round it.
    /// </summary>
    internal bool Inland { get; init; }

    /// <summary>Metres from the point (its X and Z) to the outline; 0 on or inside it.</summary>
    public float DistanceTo(Vector3 point) => DistanceXZ(point.X, point.Z);

    internal float DistanceXZ(float x, float z)
    {
        switch (Shape)
        {
            case FootprintShape.Circle:
            {
                var d = new Vector2(x, z) - _center;
                return float.Max(0f, d.Length() - _half.X);
            }

            case FootprintShape.OrientedBox:
            {
                var dx = x - _center.X;
                var dz = z - _center.Y;
                // World from local turns +Z toward +X by the yaw; undo it.
                var lx = (dx * _cos) - (dz * _sin);
                var lz = (dx * _sin) + (dz * _cos);
                var qx = float.Max(0f, float.Abs(lx) - _half.X);
                var qz = float.Max(0f, float.Abs(lz) - _half.Y);
                return float.Sqrt((qx * qx) + (qz * qz));
            }

            default:
                return PolygonDistance(_points!, new Vector2(x, z));
        }
    }

    private static float PolygonDistance(Vector2[] hull, Vector2 p)
    {
        if (hull.Length == 1)
        {
            return Vector2.Distance(hull[0], p);
        }

        // The hull winds counter-clockwise (in X-Z), so inside is to the left of every edge.
        var inside = hull.Length >= 3;
        var best = float.MaxValue;
        for (int i = 0, j = hull.Length - 1; i < hull.Length; j = i++)
        {
            var a = hull[j];
            var b = hull[i];
            var e = b - a;
            var w = p - a;
            if ((e.X * w.Y) - (e.Y * w.X) < 0f)
            {
                inside = false;
            }

            var t = Math.Clamp(Vector2.Dot(w, e) / float.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
            best = float.Min(best, Vector2.DistanceSquared(p, a + (e * t)));
        }

        return inside ? 0f : float.Sqrt(best);
    }

    // Andrew's monotone chain; counter-clockwise in X-Z, collinear points dropped.
    private static Vector2[] Hull(Vector2[] pts)
    {
        Array.Sort(pts, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[pts.Length * 2];
        var k = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0f)
            {
                k--;
            }

            hull[k++] = pts[i];
        }

        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0f)
            {
                k--;
            }

            hull[k++] = pts[i];
        }

        // The last point repeats the first (when there was more than one).
        var count = Math.Max(1, k - 1);
        return hull[..count];
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
