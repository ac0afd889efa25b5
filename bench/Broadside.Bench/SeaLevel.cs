using System.Numerics;
using Broadside.Platform.Navigation;

namespace Broadside.Bench;

/// <summary>A seeded level's worth of land for the navigation benchmarks: a kilometre of sea, islands, rocks and piers.</summary>
public static class SeaLevel
{
    public static readonly NavigationGridSettings Settings = new()
    {
        Min = new Vector3(-500f, 0f, -500f),
        Max = new Vector3(500f, 0f, 500f),
        CellSize = 4f,
        AgentRadius = 8f,
    };

    /// <summary>Eleven islands (one across the map's diagonal), thirty rocks and four piers.</summary>
    public static Footprint[] Land(int seed = 7)
    {
        var rng = new Random(seed);
        var land = new List<Footprint>
        {
            // Across the diagonal, so a corner-to-corner search must go round.
            Outline(rng, Vector3.Zero, 70f),
        };

        for (var i = 0; i < 10; i++)
        {
            var angle = i * float.Tau / 10f;
            var at = new Vector3(float.Cos(angle) * 280f, 0f, float.Sin(angle) * 280f);
            land.Add(i % 2 == 0 ? Outline(rng, at, 30f + (rng.NextSingle() * 30f)) : Footprint.Circle(at, 25f + (rng.NextSingle() * 25f)));
        }

        for (var i = 0; i < 30; i++)
        {
            var at = new Vector3((rng.NextSingle() * 900f) - 450f, 0f, (rng.NextSingle() * 900f) - 450f);
            land.Add(Footprint.Circle(at, 3f + (rng.NextSingle() * 5f)));
        }

        for (var i = 0; i < 4; i++)
        {
            var at = new Vector3((rng.NextSingle() * 700f) - 350f, 0f, (rng.NextSingle() * 700f) - 350f);
            land.Add(Footprint.OrientedBox(at, 4f, 30f, rng.NextSingle() * float.Pi));
        }

        return land.ToArray();
    }

    private static Footprint Outline(Random rng, Vector3 at, float radius)
    {
        var points = new Vector3[24];
        for (var i = 0; i < points.Length; i++)
        {
            var a = i * float.Tau / points.Length;
            var r = radius * (0.8f + (rng.NextSingle() * 0.4f));
            points[i] = at + new Vector3(float.Cos(a) * r, 0f, float.Sin(a) * r);
        }

        return Footprint.ConvexPolygon(points);
    }
}
