/*
 * Builds island and rock models from a seed. Each builder makes an Outline, defines a local height
 * function and a local paint function, and passes them to Terrain, which lays rings of points
 * around the centre and joins them with coloured triangles. The two larger islands then plant
 * trees by calling the same height function, so plants follow the ground. One Random runs through
 * outline, faces and plants in turn, so adding, removing or reordering a draw changes everything
 * generated after it for existing seeds.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;

namespace Broadside.Content.Art;

/// <summary>
/// Seeded islands and rocks. Each model's root and its "Terrain" child carry the tag "Mountain" (what a ship
/// runs aground on); vegetation is plain scenery. The same seed always gives the same shape.
/// </summary>
public static class IslandModels
{
    private static readonly ColorF Seabed = new(0.55f, 0.5f, 0.36f);
    private static readonly ColorF Sand = new(0.93f, 0.84f, 0.6f);
    private static readonly ColorF Grass = new(0.38f, 0.62f, 0.28f);
    private static readonly ColorF DarkGrass = new(0.27f, 0.5f, 0.22f);
    private static readonly ColorF Rock = new(0.52f, 0.5f, 0.47f);
    private static readonly ColorF DarkRock = new(0.38f, 0.36f, 0.34f);
    private static readonly ColorF Snow = new(0.95f, 0.96f, 0.98f);
    private static readonly ColorF Bark = new(0.45f, 0.32f, 0.2f);
    private static readonly ColorF Leaf = new(0.25f, 0.58f, 0.22f);
    private static readonly ColorF Pine = new(0.16f, 0.4f, 0.22f);

    /// <summary>A rocky island with a sand beach ring, green hills and palms and trees; about <paramref name="radius"/> metres across its waterline radius.</summary>
    public static ModelNode RockyIsland(int seed, float radius = 40f)
    {
        var rng = new Random(seed);
        var shape = new Outline(rng, 24, 0.22f);
        // A scale, not the summit height: it is 0.22 to 0.34 of the radius (8.8 to 13.6 for 40),
        // and at the centre Height gives 0.8 + 0.8 * peak, so 8.8 yields 7.84.
        var peak = radius * (0.22f + ((float)rng.NextDouble() * 0.12f));
        float Height(float r, float a)
        {
            // r is 0..1 of the local shoreline radius: seabed, beach, then hills.
            if (r >= 1f)
            {
                // Slopes from 0 at the shoreline to -3.5 at r 1.25, where the last ring lies; r
                // 1.12 gives -1.68.
                return -3.5f * Math.Clamp((r - 1f) / 0.25f, 0f, 1f);
            }

            if (r > 0.86f)
            {
                // Rises from 0 at the shoreline to 0.8 at r 0.86, which is also where the hill
                // formula starts, so the two meet without a step.
                return 0.8f * (1f - r) / 0.14f;
            }

            var q = r / 0.86f;
            // Runs from 1 at the centre to 0 at the beach's inner edge (q = 1).
            var hill = (1f - (q * q)) * (1f - (0.35f * q));
            // Knolls and saddles grow away from the summit so the top stays a dome.
            var bump = 0.3f * Math.Min(1f, r / 0.45f) * shape.Bump(a * 2f);
            return 0.8f + (peak * hill * (0.8f + bump));
        }

        ColorF Paint(float y, float slope, Random r)
        {
            if (y < -0.05f)
            {
                return MeshKit.Jitter(Seabed, r, 0.05f);
            }

            if (y < 1.1f)
            {
                return MeshKit.Jitter(Sand, r, 0.04f);
            }

            // The order of these tests matters: sand has already claimed everything low, so steep
            // faces near the water stay beach. A slope of 1.4 is about 54 degrees.
            if (y > peak * 0.72f || slope > 1.4f)
            {
                return MeshKit.Jitter(y > peak * 0.85f ? DarkRock : Rock, r, 0.06f);
            }

            // This branch draws one extra random number, so moving a threshold above also shifts
            // the plants made later from the same seed.
            return MeshKit.Jitter(r.Next(3) == 0 ? DarkGrass : Grass, r, 0.05f);
        }

        var root = new ModelNode("RockyIsland") { Tag = ArtNames.MountainTag };
        // Fractions of the shoreline radius. 0.86 and 1 repeat the break points in Height so that
        // mesh edges fall on them; change them together. The leading 0 is what Terrain needs to
        // form a summit.
        var rings = new[] { 0f, 0.18f, 0.36f, 0.52f, 0.66f, 0.78f, 0.86f, 0.93f, 1f, 1.12f, 1.25f };
        var terrain = Terrain("RockyIsland.Terrain", shape, radius, rings, Height, Paint, rng);
        root.Add(new ModelNode("Terrain", terrain) { Tag = ArtNames.MountainTag });

        var plants = new MeshData("RockyIsland.Vegetation");
        var palms = 4 + rng.Next(5);
        for (var i = 0; i < palms; i++)
        {
            var a = (float)rng.NextDouble() * float.Pi * 2f;
            // Palms stand at r 0.7 to 0.82, just inland of the beach edge at 0.86.
            var r = 0.7f + ((float)rng.NextDouble() * 0.12f);
            Palm(plants, shape.Point(a, r * radius, Height(r, a)), rng);
        }

        var trees = 5 + rng.Next(6);
        for (var i = 0; i < trees; i++)
        {
            var a = (float)rng.NextDouble() * float.Pi * 2f;
            var r = 0.3f + ((float)rng.NextDouble() * 0.35f);
            // The foot is sunk 0.2 because flat triangles can lie below the curved height
            // function, which would leave a trunk hanging.
            Conifer(plants, shape.Point(a, r * radius, Height(r, a) - 0.2f), 3f + ((float)rng.NextDouble() * 3f), rng);
        }

        root.Add(new ModelNode("Vegetation", plants));
        return root;
    }

    /// <summary>A tall mountain island with rock faces and a snow cap.</summary>
    public static ModelNode Mountain(int seed, float radius = 60f, float height = 70f)
    {
        var rng = new Random(seed);
        var shape = new Outline(rng, 28, 0.28f);
        float Height(float r, float a)
        {
            if (r >= 1f)
            {
                return -4f * Math.Clamp((r - 1f) / 0.2f, 0f, 1f);
            }

            if (r > 0.92f)
            {
                return 0.6f * (1f - r) / 0.08f;
            }

            var h = float.Pow((0.92f - r) / 0.92f, 1.35f);
            // The bump repeats three times around the island and twists slightly with r, forming
            // ridges. Its factor runs from 0.45 to 1.15, so height is a nominal figure that the
            // summit can miss either way.
            return 0.6f + (height * h * (0.8f + (0.35f * shape.Bump((a * 3f) + r))));
        }

        ColorF Paint(float y, float slope, Random r)
        {
            if (y < -0.05f)
            {
                return MeshKit.Jitter(Seabed, r, 0.05f);
            }

            if (y < 1f)
            {
                return MeshKit.Jitter(Sand, r, 0.04f);
            }

            if (y > height * 0.7f)
            {
                return MeshKit.Jitter(Snow, r, 0.03f);
            }

            if (y < height * 0.22f && slope < 1.2f)
            {
                return MeshKit.Jitter(DarkGrass, r, 0.05f);
            }

            return MeshKit.Jitter(r.Next(4) == 0 ? DarkRock : Rock, r, 0.06f);
        }

        var root = new ModelNode("Mountain") { Tag = ArtNames.MountainTag };
        // 0.92 and 1 match the break points in Height, and 1.2 is where its seabed reaches -4.
        var rings = new[] { 0f, 0.08f, 0.18f, 0.3f, 0.42f, 0.55f, 0.68f, 0.8f, 0.92f, 1f, 1.1f, 1.2f };
        root.Add(new ModelNode("Terrain", Terrain("Mountain.Terrain", shape, radius, rings, Height, Paint, rng)) { Tag = ArtNames.MountainTag });

        var plants = new MeshData("Mountain.Vegetation");
        var trees = 8 + rng.Next(8);
        for (var i = 0; i < trees; i++)
        {
            var a = (float)rng.NextDouble() * float.Pi * 2f;
            var r = 0.66f + ((float)rng.NextDouble() * 0.22f);
            Conifer(plants, shape.Point(a, r * radius, Height(r, a) - 0.3f), 4f + ((float)rng.NextDouble() * 4f), rng);
        }

        root.Add(new ModelNode("Vegetation", plants));
        return root;
    }

    /// <summary>A small lumpy rock standing out of the sea, about <paramref name="size"/> metres across.</summary>
    public static ModelNode SmallRock(int seed, float size = 6f)
    {
        var rng = new Random(seed);
        var shape = new Outline(rng, 9, 0.35f);
        var top = size * (0.35f + ((float)rng.NextDouble() * 0.35f));
        // Only the values at the rings count, so the jump at r 1 becomes a steep face between
        // rings 0.8 and 1, and the two outer rings form a flat skirt at -1.5.
        float Height(float r, float a) => r >= 1f ? -1.5f : -0.5f + (top * (1f - (r * r)) * (0.7f + (0.3f * shape.Bump(a * 2f))));
        ColorF Paint(float y, float slope, Random r) => MeshKit.Jitter(r.Next(3) == 0 ? DarkRock : Rock, r, 0.08f);
        var root = new ModelNode("SmallRock") { Tag = ArtNames.MountainTag };
        var rings = new[] { 0f, 0.45f, 0.8f, 1f, 1.2f };
        // Terrain takes a radius while size is a width, hence the half.
        root.Add(new ModelNode("Terrain", Terrain("SmallRock.Terrain", shape, size * 0.5f, rings, Height, Paint, rng)) { Tag = ArtNames.MountainTag });
        return root;
    }

    // Triangles between rings of the outline, each painted by its mean height and steepness.
    private static MeshData Terrain(
        string name, Outline shape, float radius, float[] rings, Func<float, float, float> height,
        Func<float, float, Random, ColorF> paint, Random rng)
    {
        var mesh = new MeshData(name);
        var n = shape.Sides;
        var grid = new Vector3[rings.Length, n];
        for (var j = 0; j < rings.Length; j++)
        {
            for (var i = 0; i < n; i++)
            {
                // Stagger alternate rings half a step for a less regular, faceted look.
                var a = ((i + ((j % 2) * 0.5f)) / n) * float.Pi * 2f;
                grid[j, i] = shape.Point(a, rings[j] * radius, height(rings[j], a));
            }
        }

        // The innermost ring is the summit: one point, whatever the outline's wobble says there.
        if (rings[0] == 0f)
        {
            // The mean settles the summit height where the bump still varies with angle at r 0, as
            // it does for Mountain and SmallRock.
            var top = 0f;
            for (var i = 0; i < n; i++)
            {
                top += grid[0, i].Y;
            }

            for (var i = 0; i < n; i++)
            {
                grid[0, i] = new Vector3(0f, top / n, 0f);
            }
        }

        void Face(Vector3 a, Vector3 b, Vector3 c)
        {
            var centre = (a + b + c) / 3f;
            var nrm = Vector3.Cross(b - a, c - a);
            // Corners arrive in either winding, so the normal is turned upward before measuring.
            // Slope is then the tangent of the steepness: 0 is level, 1 is 45 degrees, and the
            // floor on Y turns a vertical face into a very large number instead of a division by
            // zero.
            if (nrm.Y < 0f)
            {
                nrm = -nrm;
            }

            var horiz = float.Sqrt((nrm.X * nrm.X) + (nrm.Z * nrm.Z));
            var slope = horiz / Math.Max(1e-5f, nrm.Y);
            MeshKit.TriangleToward(mesh, a, b, c, Axes.Up, paint(centre.Y, slope, rng));
        }

        for (var j = 0; j + 1 < rings.Length; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var i1 = (i + 1) % n;
                var a = grid[j, i];
                var b = grid[j, i1];
                var c = grid[j + 1, i1];
                var d = grid[j + 1, i];
                // Points a and b coincide at the summit, so one triangle fills the sector. This
                // relies on the first ring being 0; any other start would leave gaps.
                if (j == 0)
                {
                    Face(a, d, c);
                    continue;
                }

                // Odd rings sit half a step ahead, so the shorter diagonal alternates. With j odd,
                // a is at i + 0.5 and c at i + 1, half a step apart, while b and d are 1.5 apart;
                // with j even it is the reverse.
                if (j % 2 == 1)
                {
                    Face(a, b, c);
                    Face(a, c, d);
                }
                else
                {
                    Face(a, b, d);
                    Face(b, c, d);
                }
            }
        }

        return mesh;
    }

    private static void Palm(MeshData mesh, Vector3 foot, Random rng)
    {
        var h = 4f + ((float)rng.NextDouble() * 3f);
        var lean = (float)rng.NextDouble() * float.Pi * 2f;
        var dir = new Vector3(float.Cos(lean), 0f, float.Sin(lean));
        var prev = foot - new Vector3(0f, 0.3f, 0f);
        Vector3 top = prev;
        for (var s = 1; s <= 4; s++)
        {
            var t = s / 4f;
            // The sideways offset grows with t squared, so the trunk curves: for h 5 it is 0.375
            // halfway up and 1.5 at the top. After the loop, top is the crown the fronds grow
            // from.
            top = foot + new Vector3(0f, h * t, 0f) + (dir * h * 0.3f * t * t);
            // Each segment's second size equals the next one's first (0.24 to 0.20, then 0.20 to
            // 0.16), so the taper has no steps.
            MeshKit.Strut(mesh, prev, top, 5, 0.28f - (0.04f * s), 0.24f - (0.04f * s), MeshKit.Jitter(Bark, rng, 0.08f));
            prev = top;
        }

        var fronds = 6 + rng.Next(3);
        for (var f = 0; f < fronds; f++)
        {
            // Spacing is at least 0.785 radians with eight fronds, so the random turn of up to 0.3
            // cannot make them swap places.
            var a = (float.Pi * 2f * f / fronds) + ((float)rng.NextDouble() * 0.3f);
            var out1 = new Vector3(float.Cos(a), 0f, float.Sin(a));
            var side = new Vector3(-out1.Z, 0f, out1.X) * 0.55f;
            var mid = top + (out1 * 1.6f) + new Vector3(0f, 0.35f, 0f);
            // The middle rises 0.35 above the crown and the tip drops 1.1 below it, giving the
            // droop.
            var tip = top + (out1 * 3.1f) - new Vector3(0f, 1.1f, 0f);
            var col = MeshKit.Jitter(Leaf, rng, 0.08f);
            MeshKit.DoubleSidedTriangle(mesh, top, mid + side, mid - side, col);
            MeshKit.DoubleSidedTriangle(mesh, mid + side, tip, mid - side, MeshKit.Shade(col, -0.08f));
        }
    }

    private static void Conifer(MeshData mesh, Vector3 foot, float h, Random rng)
    {
        MeshKit.Prism(mesh, foot, 5, h * 0.07f, h * 0.05f, h * 0.3f, Bark);
        var col = MeshKit.Jitter(Pine, rng, 0.08f);
        // The lower tier starts at 0.22 h, below the 0.3 h given to the trunk, and the upper tier
        // starts at 0.5 h, inside the lower one, so no gap shows between them.
        MeshKit.Prism(mesh, foot + new Vector3(0f, h * 0.22f, 0f), 7, h * 0.32f, 0f, h * 0.5f, col, MeshKit.Shade(col, -0.2f));
        MeshKit.Prism(mesh, foot + new Vector3(0f, h * 0.5f, 0f), 7, h * 0.24f, 0f, h * 0.5f, MeshKit.Shade(col, 0.06f), MeshKit.Shade(col, -0.2f));
    }

    // A wobbly closed outline: the radius varies smoothly with the angle, the same seed, the same wobble.
    private sealed class Outline
    {
        private readonly float[] _radius;
        private readonly float[] _bump;

        public Outline(Random rng, int sides, float wobble)
        {
            Sides = sides;
            _radius = new float[8];
            _bump = new float[11];
            for (var i = 0; i < _radius.Length; i++)
            {
                // Gives factors from 1 - wobble to 1 + wobble, 0.78 to 1.22 for 0.22; wobble must
                // stay below 1 to keep the radius positive.
                _radius[i] = 1f + (((float)rng.NextDouble() * 2f) - 1f) * wobble;
            }

            for (var i = 0; i < _bump.Length; i++)
            {
                _bump[i] = ((float)rng.NextDouble() * 2f) - 1f;
            }
        }

        public int Sides { get; }

        public Vector3 Point(float angle, float distance, float y)
        {
            // The factor depends on the angle alone, so rings are scaled copies of one outline and
            // do not cross.
            var r = distance * Sample(_radius, angle);
            return new Vector3(float.Cos(angle) * r, y, float.Sin(angle) * r);
        }

        /// <summary>Smooth periodic noise in -1..1 over the angle.</summary>
        public float Bump(float angle) => Sample(_bump, angle);

        private static float Sample(float[] table, float angle)
        {
            var u = angle / (float.Pi * 2f) * table.Length;
            // Wraps any angle, negative ones included, into one turn of the table: with 8 entries,
            // 5 pi gives u 20, less 16, so entry 4.
            u -= float.Floor(u / table.Length) * table.Length;
            var i = (int)float.Floor(u);
            var f = u - i;
            // Smoothstep flattens the curve at each entry, so neighbouring spans join without a
            // kink and results stay between the two entries. The modulo joins the last entry to
            // the first.
            var s = f * f * (3f - (2f * f));
            return table[i % table.Length] + ((table[(i + 1) % table.Length] - table[i % table.Length]) * s);
        }
    }
}
