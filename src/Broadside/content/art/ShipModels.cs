/*
 * Computes the meshes and the node tree of a ship from the numbers of its design. Build calls the
 * part builders and hangs their meshes on nodes. The hull's shape comes from HullPoint, which
 * rests on HalfBreadth and Sheer; deck items, boats, fires and scorch marks use the same curves,
 * so a change to those moves them along with the hull. One seeded random generator runs through
 * DeckFittings and then BuildWreck, so their order and their number of draws are part of the
 * result.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;

namespace Broadside.Content.Art;

/// <summary>
/// Builds a low-poly warship from a <see cref="ShipDesign"/>. The tree:
/// <code>
/// &lt;id&gt;                       root (+Z bow, +Y up, waterline y = 0, metres)
///   Hull                       hull mesh; first child, the one that takes the wreck material
///     Superstructure           bridge, funnels, mast, boats; apart from the hull, which is recoloured on its own
///     Fire, Smoke, Wreck, FireAft   hidden until the ship is destroyed (children 1 to 4 of the hull)
///   Turret1, Turret2 [, 3, 4]  turn about Y; each holds BarrelN (mesh fixed to the turret, drawn as part of
///                              the turret's) and BarrelNPoint (muzzle, +Z out)
///                              whose first child MuzzleFlash is the flash effect anchor
///   HealthBarAnchor            above the ship
/// </code>
/// </summary>
public static class ShipModels
{
    // Stations along the hull, stern (0) to bow (1), closer together where the bow curves.
    private static readonly float[] Stations =
    {
        0f, 0.03f, 0.08f, 0.16f, 0.26f, 0.38f, 0.5f, 0.6f, 0.68f, 0.75f, 0.81f, 0.86f, 0.9f, 0.935f, 0.965f, 0.985f, 1f,
    };

    /// <summary>
    /// Heights at which the hull is sampled, from the deck edge (0) to the keel (4). HullPoint's
    /// switches and the four colours in BuildHull are written for exactly five.
    /// </summary>
    private const int Levels = 5;

    /// <summary>The whole ship model; the same design always gives the same model.</summary>
    public static ModelNode Build(ShipDesign design)
    {
        // The seed comes from the id alone, through a stable hash: string.GetHashCode differs
        // between runs of .NET and would move the hatches and wreckage each time. Renaming a
        // design therefore rearranges them.
        var rng = new Random(MeshKit.StableSeed(design.Id));
        var root = new ModelNode(design.Id);

        // The hull must be added to the root before the turrets to remain its first child. The
        // same goes for the hull's own children below: their order is the index by which the tree
        // describes them.
        var hull = root.Add(new ModelNode(ArtNames.Hull, BuildHull(design)));
        // The two out values place later nodes: superTop carries the health bar and the smoke of a
        // ship without funnels, funnelTop the smoke of one with them.
        var fittings = BuildSuperstructure(design, out var superTop, out var funnelTop);
        // Adds to the superstructure's mesh rather than making a node of its own, and has to run
        // before BuildWreck because both draw from rng.
        DeckFittings(design, fittings, rng);
        hull.Add(new ModelNode(ArtNames.Superstructure, fittings));

        // Fire on the open deck beside the bridge, midway between its wall and the ship's side.
        var fireZ = design.SuperstructureZ - (design.SuperstructureLength * 0.2f);
        // The average of the block's half width and the deck's half-breadth at fireZ. With a block
        // 4 m wide and a full half-breadth of 3.5 m, the fire burns at x = (2 + 3.5) / 2 = 2.75.
        var fireX = ((design.SuperstructureWidth * 0.5f) + (design.Beam * 0.5f * HalfBreadth(design, Math.Clamp((fireZ / design.Length) + 0.5f, 0f, 1f)))) * 0.5f;
        hull.Add(new ModelNode(ArtNames.Fire)
        {
            Position = new Vector3(fireX, DeckHeight(design, fireZ) + 0.3f, fireZ),
            Shown = false,
            Effect = ArtNames.FireEffect,
        });
        // With several funnels, funnelTop is that of the aftmost one. Without funnels the smoke
        // starts at superTop, which counts the mast.
        hull.Add(new ModelNode(ArtNames.Smoke)
        {
            Position = design.Funnels > 0 ? funnelTop : new Vector3(0f, superTop, design.SuperstructureZ),
            Shown = false,
            Effect = ArtNames.SmokeEffect,
        });
        hull.Add(new ModelNode(ArtNames.Wreck, BuildWreck(design, rng)) { Shown = false });
        // Three tenths of the length aft of amidships, so a 40 m ship has its second fire at z =
        // -12.
        var aftZ = -design.Length * 0.3f;
        hull.Add(new ModelNode(ArtNames.FireAft)
        {
            Position = new Vector3(design.Beam * 0.15f, DeckHeight(design, aftZ) + 0.3f, aftZ),
            Shown = false,
            Effect = ArtNames.FireEffect,
        });

        // Nodes are numbered from 1 in list order, so the order of the turrets in the design
        // decides which of them become Turret1 and Turret2.
        for (var i = 0; i < design.Turrets.Count; i++)
        {
            root.Add(BuildTurret(design, design.Turrets[i], i + 1));
        }

        // The superstructure's top already includes the mast.
        root.Add(new ModelNode(ArtNames.HealthBarAnchor) { Position = new Vector3(0f, superTop + 3f, 0f) });
        return root;
    }

    /// <summary>Height of the deck edge above the waterline at <paramref name="z"/> metres from amidships.</summary>
    public static float DeckHeight(ShipDesign d, float z)
    {
        // Converts metres to a station: on a 40 m hull z = 10 gives 0.75. Positions beyond the
        // ends take the height of the nearest end. The conversion is exact for the deck edge,
        // which spans the full length; the lower levels are shorter.
        var t = Math.Clamp((z / d.Length) + 0.5f, 0f, 1f);
        return d.Freeboard + Sheer(d, t);
    }

    /// <summary>
    /// Extra deck height at station t. The bow part grows with the square of the distance past 0.45
    /// and reaches the full Sheer at 1; the stern part starts below 0.3 and reaches a fifth of it
    /// at 0. In between the deck is level. With Sheer 1, t = 0.725 gives fore = 0.5 and a rise of
    /// 0.25.
    /// </summary>
    private static float Sheer(ShipDesign d, float t)
    {
        var fore = Math.Clamp((t - 0.45f) / 0.55f, 0f, 1f);
        var aft = 1f - Math.Clamp(t / 0.3f, 0f, 1f);
        return (d.Sheer * fore * fore) + (d.Sheer * 0.2f * aft * aft);
    }

    /// <summary>Half-breadth at station t as a fraction of the half beam.</summary>
    private static float HalfBreadth(ShipDesign d, float t)
    {
        // Full width holds from 0.22 to 0.55; outside that the ends narrow.
        var w = 1f;
        if (t > 0.55f)
        {
            var u = (t - 0.55f) / 0.45f;
            // The three curves start at 1 and reach 0 at the stem, so both sides meet there. The
            // exponents decide how long the hull stays broad: at u = 0.5 the pointed bow has 0.675
            // left, the clipper 0.745 and the blunt one 0.906. Math.Max keeps the base from going
            // below zero, where Pow with a fractional exponent gives NaN.
            w = d.Bow switch
            {
                BowShape.Clipper => float.Pow(Math.Max(0f, 1f - float.Pow(u, 1.7f)), 0.8f),
                BowShape.Blunt => float.Pow(Math.Max(0f, 1f - float.Pow(u, 2.6f)), 0.55f),
                _ => float.Pow(Math.Max(0f, 1f - float.Pow(u, 1.5f)), 0.9f),
            };
        }
        else if (t < 0.22f)
        {
            // v runs from 0 at station 0.22 to 1 at the stern. Neither stern closes: a round one
            // keeps 0.38 of the width and a transom 0.78, which is why BuildHull has to cover the
            // end.
            var v = (0.22f - t) / 0.22f;
            w = d.Stern == SternShape.Round ? 1f - (0.62f * float.Pow(v, 1.6f)) : 1f - (0.22f * v * v);
        }

        return w;
    }

    /// <summary>
    /// The point of the hull surface at a station and level; side is 1 or -1 and picks the sign of
    /// x. At the keel the width factor is 0, and at the last station HalfBreadth is 0, so the two
    /// sides share those points and the shell closes along the bottom and the stem.
    /// </summary>
    private static Vector3 HullPoint(ShipDesign d, int station, int level, float side)
    {
        var t = Stations[station];
        var l = d.Length;

        // How far each level's ends pull in from the deck's ends: a raked stem and a cut-up stern.
        var rake = d.Bow switch
        {
            BowShape.Clipper => level switch { 1 => 0.05f, 2 => 0.065f, 3 => 0.1f, 4 => 0.15f, _ => 0f },
            BowShape.Blunt => level switch { 1 => 0.01f, 2 => 0.015f, 3 => 0.035f, 4 => 0.06f, _ => 0f },
            _ => level switch { 1 => 0.025f, 2 => 0.035f, 3 => 0.065f, 4 => 0.1f, _ => 0f },
        };
        var cut = d.Stern == SternShape.Round
            ? level switch { 1 => 0.01f, 2 => 0.02f, 3 => 0.05f, 4 => 0.09f, _ => 0f }
            : level switch { 2 => 0.008f, 3 => 0.025f, 4 => 0.06f, _ => 0f };
        // Each level stretches the same stations between its own ends. On a 40 m hull with a
        // pointed bow and a transom, the deck runs from -20 to 20 and the keel from -17.6 to 16.
        var zStern = (-l * 0.5f) + (cut * l);
        var zBow = (l * 0.5f) - (rake * l);
        var z = zStern + (t * (zBow - zStern));

        // The boot stripe straddles the waterline. The caps keep it thin on tall hulls (freeboard
        // 2.5 gives 0.35, not 0.55), and the fractions keep it on shallow ones: freeboard 0.5
        // gives 0.11, below the deck edge.
        var bootTop = Math.Min(0.35f, d.Freeboard * 0.22f);
        var bootBottom = -Math.Min(0.3f, d.Draft * 0.2f);
        var y = level switch
        {
            0 => d.Freeboard + Sheer(d, t),
            1 => bootTop,
            2 => bootBottom,
            3 => -d.Draft * 0.72f,
            _ => -d.Draft,
        };

        // A clipper bow flares: the deck edge stands wider than the hull below it.
        var flare = d.Bow == BowShape.Clipper && t > 0.6f ? 1f - (0.18f * (t - 0.6f) / 0.4f) : 1f;
        // Width of each level as a share of the deck's. The flare narrows levels 1 to 3 towards a
        // clipper's bow, down to 0.82 at the stem, and leaves the deck edge as it is.
        var widthFactor = level switch { 0 => 1f, 1 => 0.94f * flare, 2 => 0.91f * flare, 3 => 0.7f * flare, _ => 0f };
        var x = side * d.Beam * 0.5f * widthFactor * HalfBreadth(d, t);
        return new Vector3(x, y, z);
    }

    private static MeshData BuildHull(ShipDesign d)
    {
        var mesh = new MeshData(d.Id + "." + ArtNames.Hull);
        // Colour k fills the strip between levels k and k + 1: side, boot stripe, lower hull and a
        // darker bottom.
        var bands = new[] { d.HullColor, d.TrimColor, d.LowerHullColor, MeshKit.Shade(d.LowerHullColor, -0.1f) };
        for (var s = 0; s < 2; s++)
        {
            var side = s == 0 ? 1f : -1f;
            for (var i = 0; i + 1 < Stations.Length; i++)
            {
                for (var k = 0; k + 1 < Levels; k++)
                {
                    var a = HullPoint(d, i, k, side);
                    var b = HullPoint(d, i + 1, k, side);
                    var c = HullPoint(d, i + 1, k + 1, side);
                    var e = HullPoint(d, i, k + 1, side);
                    var mid = (a + b + c + e) * 0.25f;
                    // The reference point lies on the centre line, level with the middle of the
                    // quad, and so inside the hull, which lets one call serve both sides although
                    // their corners run in opposite senses.
                    MeshKit.QuadFacing(mesh, a, b, c, e, new Vector3(0f, mid.Y, mid.Z), bands[k]);
                }
            }
        }

        // Deck: a planked top with a darker margin strip along the edges.
        var margin = Math.Min(0.35f, d.Beam * 0.06f);
        var plank = d.DeckColor;
        var edge = MeshKit.Shade(d.DeckColor, -0.18f);
        // Each section is laid as three strips across the ship: planks between the two inset edges
        // and a margin on either side. At the stem the edge points coincide, so the last section
        // shrinks to a point there.
        for (var i = 0; i + 1 < Stations.Length; i++)
        {
            var a = HullPoint(d, i, 0, 1f);
            var b = HullPoint(d, i + 1, 0, 1f);
            var c = HullPoint(d, i + 1, 0, -1f);
            var e = HullPoint(d, i, 0, -1f);
            var ai = Inset(a, margin);
            var bi = Inset(b, margin);
            var ci = Inset(c, margin);
            var ei = Inset(e, margin);
            MeshKit.QuadToward(mesh, ai, bi, ci, ei, Axes.Up, i % 2 == 0 ? plank : MeshKit.Shade(plank, -0.04f));
            MeshKit.QuadToward(mesh, a, b, bi, ai, Axes.Up, edge);
            MeshKit.QuadToward(mesh, e, ei, ci, c, Axes.Up, edge);
        }

        // A bulwark round the forecastle: the side carried up past the deck, the inside a shade darker.
        if (d.Length >= 26f)
        {
            // A fifth of the freeboard within limits: 2.5 m of freeboard gives a wall of 0.5 m.
            var wallH = Math.Clamp(d.Freeboard * 0.2f, 0.3f, 0.8f);
            var up = new Vector3(0f, wallH, 0f);
            var inner = MeshKit.Shade(d.HullColor, -0.15f);
            for (var side = -1f; side <= 1f; side += 2f)
            {
                for (var i = 0; i + 1 < Stations.Length; i++)
                {
                    // The wall starts at the first station past this mark, 0.75, and runs to the
                    // stem.
                    if (Stations[i] < 0.74f)
                    {
                        continue;
                    }

                    var a = HullPoint(d, i, 0, side);
                    var b = HullPoint(d, i + 1, 0, side);
                    var outward = new Vector3(side, 0f, 0f);
                    // The wall has no thickness. The same four corners are added twice, facing out
                    // and in, so that it shows from both sides, with a colour for each.
                    MeshKit.QuadToward(mesh, a, b, b + up, a + up, outward, d.HullColor);
                    MeshKit.QuadToward(mesh, a, b, b + up, a + up, -outward, inner);
                }
            }
        }

        // Portholes along the hull sides and an anchor at each bow.
        Fittings(d, mesh);

        // Transom: close the stern section.
        var ring = new List<Vector3>();
        // Collects the outline of station 0: levels 0 to 4 down one side, then 3 to 0 up the
        // other. The keel point is shared by both sides and must enter once, which gives nine
        // points.
        for (var k = 0; k < Levels; k++)
        {
            ring.Add(HullPoint(d, 0, k, 1f));
        }

        for (var k = Levels - 2; k >= 0; k--)
        {
            ring.Add(HullPoint(d, 0, k, -1f));
        }

        // A point well forward of the stern, a quarter of the length in, used to tell the outer
        // face of the closing triangles.
        var inside = new Vector3(0f, (d.Freeboard - d.Draft) * 0.5f, (-d.Length * 0.5f) + (d.Length * 0.25f));
        var ringArr = ring.ToArray();
        var bootTop = ringArr[1].Y;
        var centre = Vector3.Zero;
        foreach (var p in ringArr)
        {
            centre += p;
        }

        centre /= ringArr.Length;
        // Fans triangles from the average point to each edge of the outline; the modulo closes it
        // across the deck.
        for (var i = 0; i < ringArr.Length; i++)
        {
            var p = ringArr[i];
            var q = ringArr[(i + 1) % ringArr.Length];
            // An edge gets the hull colour when both its ends are at the boot top or higher, and
            // the tolerance absorbs rounding. The stripe's own edges fall below that, so the stern
            // shows two colours and no stripe.
            var col = Math.Min(p.Y, q.Y) >= bootTop - 0.01f ? d.HullColor : d.LowerHullColor;
            MeshKit.TriangleFacing(mesh, centre, p, q, inside, col);
        }

        return mesh;
    }

    // A point on the hull side between the deck edge (f = 0) and the boot top (f = 1) at station position t.
    private static Vector3 SidePoint(ShipDesign d, float t, float f, float side)
    {
        // Finds the section holding t, stopping early enough that i + 1 stays a valid index. For t
        // = 0.55 that is the section from 0.5 to 0.6, with u = 0.5. Blending the section's corner
        // points follows the flat facets of the mesh, where the smooth curve could leave a fitting
        // floating or buried.
        var i = 0;
        while (i + 2 < Stations.Length && Stations[i + 1] < t)
        {
            i++;
        }

        var u = Math.Clamp((t - Stations[i]) / (Stations[i + 1] - Stations[i]), 0f, 1f);
        var top = Vector3.Lerp(HullPoint(d, i, 0, side), HullPoint(d, i + 1, 0, side), u);
        var bottom = Vector3.Lerp(HullPoint(d, i, 1, side), HullPoint(d, i + 1, 1, side), u);
        return Vector3.Lerp(top, bottom, f);
    }

    private static void Fittings(ShipDesign d, MeshData mesh)
    {
        var glass = MeshKit.Shade(d.TrimColor, -0.2f);
        var size = Math.Clamp(d.Freeboard * 0.14f, 0.22f, 0.45f);
        // Hulls lower than 1.8 m get no portholes. Others get one per 3.2 m, rounded down: 12 on a
        // 40 m ship.
        var count = d.Freeboard >= 1.8f ? (int)(d.Length / 3.2f) : 0;
        for (var side = -1f; side <= 1f; side += 2f)
        {
            var n = new Vector3(side, 0f, 0f);
            for (var k = 0; k < count; k++)
            {
                // Spreads them evenly from station 0.22 to 0.72. Math.Max avoids a division by
                // zero when there is a single porthole.
                var t = 0.22f + (0.5f * k / Math.Max(1, count - 1));
                // Half the width in station units, so a porthole is about twice as long as it is
                // high.
                var dz = size / d.Length;
                var a = SidePoint(d, t - dz, 0.35f, side) + (n * 0.03f);
                var b = SidePoint(d, t + dz, 0.35f, side) + (n * 0.03f);
                var h = new Vector3(0f, size, 0f);
                MeshKit.QuadToward(mesh, a, b, b + h, a + h, n, glass);
            }

            // Anchor: a dark shank and crown below the deck edge near the bow.
            var at = SidePoint(d, 0.9f, 0.25f, side) + (n * 0.05f);
            var w = Math.Clamp(d.Length * 0.012f, 0.25f, 0.7f);
            var anchor = new ColorF(0.12f, 0.12f, 0.13f);
            MeshKit.QuadToward(mesh, at + new Vector3(0f, w * 0.6f, -w * 0.15f), at + new Vector3(0f, w * 0.6f, w * 0.15f), at + new Vector3(0f, -w, w * 0.15f), at + new Vector3(0f, -w, -w * 0.15f), n, anchor);
            MeshKit.QuadToward(mesh, at + new Vector3(0f, -w, -w * 0.6f), at + new Vector3(0f, -w, w * 0.6f), at + new Vector3(0f, -w * 0.7f, w * 0.6f), at + new Vector3(0f, -w * 0.7f, -w * 0.6f), n, anchor);
        }
    }

    /// <summary>
    /// Moves a deck edge point towards the centre line by margin, without crossing it: with 0.35, x
    /// = -3.5 becomes -3.15 and x = 0.2 becomes 0. The lift of 0.02 applies to the planks' corners
    /// and sets them slightly above the rim.
    /// </summary>
    private static Vector3 Inset(Vector3 deckEdge, float margin)
    {
        var x = deckEdge.X;
        var ax = float.Abs(x);
        var nx = ax > margin ? float.Sign(x) * (ax - margin) : 0f;
        return new Vector3(nx, deckEdge.Y + 0.02f, deckEdge.Z);
    }

    /// <summary>
    /// Samples the deck at both ends and the middle of a stretch and takes the lowest, so that a
    /// block standing on a sloping deck has no gap under its lower end.
    /// </summary>
    private static float MinDeck(ShipDesign d, float zFrom, float zTo) =>
        Math.Min(DeckHeight(d, zFrom), Math.Min(DeckHeight(d, zTo), DeckHeight(d, (zFrom + zTo) * 0.5f)));

    /// <summary>
    /// Stacks the block from the deck up, with y as the running top. Each style must leave y at its
    /// roof, firstTierTop at the height from which funnels are measured, and bridgeZ where the mast
    /// is to stand.
    /// </summary>
    private static MeshData BuildSuperstructure(ShipDesign d, out float topY, out Vector3 funnelTop)
    {
        var mesh = new MeshData(d.Id + "." + ArtNames.Superstructure);
        var zc = d.SuperstructureZ;
        var len = d.SuperstructureLength;
        var wid = d.SuperstructureWidth;
        var h = d.SuperstructureHeight;
        // Sunk 0.2 below the lowest deck sample; the first tier of the stacked and sleek styles is
        // made 0.2 taller to make up for it.
        var baseY = MinDeck(d, zc - (len * 0.5f), zc + (len * 0.5f)) - 0.2f;
        var wall = d.SuperstructureColor;
        var roof = MeshKit.Shade(wall, -0.12f);
        var glass = d.WindowColor;
        var y = baseY;
        var firstTierTop = baseY + h;
        var bridgeZ = zc;

        switch (d.Superstructure)
        {
            case SuperstructureStyle.Cabin:
            {
                // One cabin with a raked windscreen: the top is shorter and set back.
                var topLen = len * 0.62f;
                // Shortening the roof and moving it aft leaves the back nearly upright and slopes
                // the front: with a length of 8 the roof runs from -3.76 to 1.2 over a base from
                // -4 to 4.
                var shift = -len * 0.16f;
                MeshKit.TaperedBox(mesh, new Vector3(0f, y, zc), wid, len, h, wid * 0.84f, topLen, shift, wall, roof);
                var frontBottom = new Vector3(0f, y, zc + (len * 0.5f));
                var frontTop = new Vector3(0f, y + h, zc + shift + (topLen * 0.5f));
                Windscreen(mesh, frontBottom, frontTop, wid, wid * 0.84f, 0.45f, 0.88f, glass);
                SideWindows(mesh, zc + shift, y + (h * 0.6f), h * 0.25f, topLen * 0.8f, wid * 0.88f, glass);
                y += h;
                firstTierTop = y;
                bridgeZ = zc + shift;
                break;
            }

            case SuperstructureStyle.Sleek:
            {
                // The lower part takes 55 per cent of the height and the upper one the rest. The
                // upper part starts 0.05 inside the lower roof so that no seam shows, and y takes
                // that off again.
                var h1 = h * 0.55f;
                MeshKit.TaperedBox(mesh, new Vector3(0f, y, zc), wid, len, h1 + 0.2f, wid * 0.82f, len * 0.8f, -len * 0.04f, wall, roof);
                y += h1 + 0.2f;
                firstTierTop = y;
                var len2 = len * 0.45f;
                var z2 = zc + (len * 0.12f);
                var h2 = h - h1;
                MeshKit.TaperedBox(mesh, new Vector3(0f, y - 0.05f, z2), wid * 0.72f, len2, h2, wid * 0.55f, len2 * 0.6f, -len2 * 0.15f, wall, roof);
                var frontBottom = new Vector3(0f, y - 0.05f, z2 + (len2 * 0.5f));
                // Repeats the upper box's taper, a shift of -0.15 and half of a top 0.6 as long,
                // to find its front roof edge. Changing the box without this would lift the glass
                // off the wall.
                var frontTop = new Vector3(0f, y - 0.05f + h2, z2 - (len2 * 0.15f) + (len2 * 0.3f));
                Windscreen(mesh, frontBottom, frontTop, wid * 0.72f, wid * 0.55f, 0.5f, 0.85f, glass);
                y += h2 - 0.05f;
                bridgeZ = z2;
                break;
            }

            default:
            {
                // A tower has at least three tiers, which also keeps the division by tiers - 1
                // below from meeting zero.
                var tiers = d.Superstructure == SuperstructureStyle.Tower ? Math.Max(3, d.Tiers) : d.Tiers;
                var front = zc + (len * 0.5f);
                for (var j = 0; j < tiers; j++)
                {
                    // The tiers add up to h in both cases. A tower's first tier takes 34 per cent
                    // and the others share 66: h = 4 with three tiers gives 1.36, 1.32 and 1.32.
                    var tierH = d.Superstructure == SuperstructureStyle.Tower
                        ? h * (j == 0 ? 0.34f : 0.66f / (tiers - 1))
                        : h / tiers;
                    var shrinkL = d.Superstructure == SuperstructureStyle.Tower ? 0.26f : 0.2f;
                    var shrinkW = d.Superstructure == SuperstructureStyle.Tower ? 0.16f : 0.1f;
                    // Tiers must stay within 4: a fifth tower tier would have a length factor of 1
                    // - 0.26 * 4 = -0.04.
                    var tl = len * (1f - (shrinkL * j));
                    var tw = wid * (1f - (shrinkW * j));
                    // Places a tier by its front, which steps back 0.06 of the length per tier, so
                    // the rest of the shortening shows aft. For a block 8 m long the second tier
                    // is 6.4 long and spans -2.88 to 3.52 around zc.
                    var tz = front - (tl * 0.5f) - (len * 0.06f * j);
                    var extra = j == 0 ? 0.2f : 0f;
                    var top = tw * 0.96f;
                    MeshKit.TaperedBox(mesh, new Vector3(0f, y, tz), tw, tl, tierH + extra, top, tl * 0.96f, 0f, wall, roof);
                    // The top tier carries the bridge and tells the mast where to stand; with a
                    // single tier the first one is also the bridge.
                    if (j == tiers - 1)
                    {
                        // Bridge: a band of windows round the top tier and wings out to the sides.
                        var wy = y + extra + (tierH * 0.45f);
                        var wh = tierH * 0.3f;
                        MeshKit.Box(mesh, new Vector3(0f, wy, tz + (tl * 0.5f)), tw * 0.8f, 0.12f, wh, glass);
                        SideWindows(mesh, tz, wy, wh, tl * 0.7f, tw * 0.97f, glass);
                        MeshKit.Box(mesh, new Vector3(0f, y + extra + (tierH * 0.05f), tz + (tl * 0.32f)), Math.Min(d.Beam * 0.95f, tw * 1.5f), tl * 0.22f, 0.22f, roof);
                        bridgeZ = tz;
                    }
                    else
                    {
                        // Portholes on the lower tiers.
                        SideWindows(mesh, tz, y + extra + (tierH * 0.5f), tierH * 0.16f, tl * 0.6f, tw * 0.98f, MeshKit.Shade(glass, 0.1f));
                    }

                    y += tierH + extra;
                    if (j == 0)
                    {
                        firstTierTop = y;
                    }
                }

                break;
            }
        }

        topY = y;

        // Funnels aft of the bridge, raked back, with a dark cap.
        funnelTop = new Vector3(0f, y, zc);
        var fr = d.FunnelRadius;
        // The first funnel stands just inside the block's aft wall. A cabin has a sloping roof
        // there instead of steps, so its funnel is moved clear behind the wall.
        var fz = zc - (len * 0.5f) + (fr * 1.1f);
        if (d.Superstructure == SuperstructureStyle.Cabin)
        {
            fz = zc - (len * 0.5f) - (fr * 1.2f);
        }

        for (var f = 0; f < d.Funnels; f++)
        {
            var fBase = DeckHeight(d, fz) - 0.2f;
            // A funnel rises from the deck but its height counts from the first tier's roof, so a
            // taller block lifts the funnels with it.
            var fh = (firstTierTop - fBase) + d.FunnelHeight;
            var rake = fh * 0.18f;
            var capH = Math.Min(0.6f, fh * 0.14f);
            // Body and cap each take the share of the rake that matches their height, so the two
            // shares add up to rake and the cap continues the body's line.
            MeshKit.Prism(mesh, new Vector3(0f, fBase, fz), 8, fr, fr * 0.94f, fh - capH, wall, null, -rake * (fh - capH) / fh, 1.35f);
            var capBase = new Vector3(0f, fBase + fh - capH, fz - (rake * (fh - capH) / fh));
            MeshKit.Prism(mesh, capBase, 8, fr * 0.98f, fr * 0.98f, capH, d.TrimColor, MeshKit.Shade(d.TrimColor, -0.5f), -rake * capH / fh, 1.35f);
            // Overwritten on each pass, which leaves the top of the last funnel for the smoke.
            funnelTop = capBase + new Vector3(0f, capH, -rake * capH / fh);
            // The spacing of 2.9 radii is repeated in DeckFittings, where it keeps hatches away
            // from the funnels.
            fz -= fr * 2.9f;
        }

        // Mast on the bridge with a yard and a radar.
        if (d.MastHeight > 0f)
        {
            var mz = bridgeZ - (len * 0.05f);
            var mr = Math.Clamp(d.Length * 0.0035f, 0.07f, 0.2f);
            // Starts 0.1 below the roof so that the foot stays hidden while the mast leans aft by
            // 6 per cent of its height.
            var mBase = new Vector3(0f, y - 0.1f, mz);
            var mTop = mBase + new Vector3(0f, d.MastHeight, -d.MastHeight * 0.06f);
            MeshKit.Strut(mesh, mBase, mTop, 5, mr * 1.6f, mr * 0.7f, d.TrimColor);
            var yardAt = Vector3.Lerp(mBase, mTop, 0.7f);
            var yard = Math.Min(d.Beam * 0.8f, d.SuperstructureWidth * 1.1f);
            MeshKit.Box(mesh, yardAt, yard, mr * 1.6f, mr * 1.6f, d.TrimColor);
            if (d.Radar)
            {
                MeshKit.Box(mesh, yardAt + new Vector3(0f, d.MastHeight * 0.12f, 0f), yard * 0.45f, mr * 2.5f, mr * 3.5f, MeshKit.Shade(wall, -0.25f));
                MeshKit.Prism(mesh, mTop - new Vector3(0f, 0.05f, 0f), 6, mr * 2.6f, mr * 2.6f, mr * 2.2f, MeshKit.Shade(wall, 0.1f));
            }

            // A pennant streaming aft from the mast top.
            var fh = Math.Clamp(d.Length * 0.025f, 0.5f, 1.4f);
            var f0 = mTop - new Vector3(0f, fh * 0.1f, 0f);
            MeshKit.DoubleSidedTriangle(mesh, f0, f0 - new Vector3(0f, fh, 0f), f0 + new Vector3(0f, -fh * 0.5f, -fh * 2.2f), d.FlagColor);
            topY = Math.Max(topY, mTop.Y);
        }

        // Ship's boats in davits beside the funnels.
        for (var b = 0; b < d.Boats; b++)
        {
            // Boats are 3.8 m long at the rim, so a step of 4.4 leaves 0.6 between them.
            // DeckFittings counts the same 4.4 per boat.
            var bz = zc - (len * 0.5f) - 1.6f - (b * 4.4f);
            var t = Math.Clamp((bz / d.Length) + 0.5f, 0f, 1f);
            // Keeps a boat 0.9 m in from the deck edge, but no closer than 0.6 m to the centre
            // line where the hull is narrow.
            var bx = Math.Max(0.6f, (d.Beam * 0.5f * HalfBreadth(d, t)) - 0.9f);
            var by = DeckHeight(d, bz) + 0.35f;
            var white = MeshKit.Shade(wall, 0.35f);
            for (var s = -1; s <= 1; s += 2)
            {
                MeshKit.Box(mesh, new Vector3(s * bx, by - 0.45f, bz - 1.1f), 0.5f, 0.3f, 0.5f, d.TrimColor);
                MeshKit.Box(mesh, new Vector3(s * bx, by - 0.45f, bz + 1.1f), 0.5f, 0.3f, 0.5f, d.TrimColor);
                MeshKit.TaperedBox(mesh, new Vector3(s * bx, by, bz), 0.7f, 3f, 0.5f, 1.2f, 3.8f, 0f, white);
                MeshKit.Box(mesh, new Vector3(s * bx, by + 0.5f, bz), 0.85f, 2.8f, 0.14f, d.FlagColor);
            }
        }

        return mesh;
    }

    // Small deck furniture that makes a hull read as a ship: a breakwater ahead of the forward gun, hatches
    // where the deck is clear, bollards at bow and stern.
    private static void DeckFittings(ShipDesign d, MeshData mesh, Random rng)
    {
        var fitting = MeshKit.Shade(d.DeckColor, -0.3f);
        var steel = MeshKit.Shade(d.HullColor, -0.1f);
        // The breakwater depends on the first turret of the list facing forward, and on a hull
        // long enough to have room for it.
        if (d.Turrets.Count > 0 && d.Turrets[0] is { Facing: TurretFacing.Fore } fore && d.Length >= 34f)
        {
            var z = fore.Z + (fore.Size * 1.9f);
            var t = Math.Clamp((z / d.Length) + 0.5f, 0f, 1f);
            var half = d.Beam * 0.5f * HalfBreadth(d, t) * 0.8f;
            var y = DeckHeight(d, z) - 0.1f;
            // The wall starts 0.1 below the deck, so 0.1 is added back to the height: freeboard
            // 2.5 gives 0.725, of which 0.625 shows.
            var h = Math.Min(0.9f, d.Freeboard * 0.25f) + 0.1f;
            for (var s = -1; s <= 1; s += 2)
            {
                // A chevron: each arm a thin wall from the centre line aft to the side.
                var tipA = new Vector3(0f, y, z + 0.1f);
                var end = new Vector3(s * half, y, z - (half * 0.55f));
                var thick = new Vector3(0f, 0f, -0.15f);
                var up = new Vector3(0f, h, 0f);
                var outward = Vector3.Normalize(new Vector3(s * 0.5f, 0f, 1f));
                MeshKit.QuadToward(mesh, tipA, end, end + up, tipA + up, outward, steel);
                MeshKit.QuadToward(mesh, tipA + thick, end + thick, end + thick + up, tipA + thick + up, -outward, MeshKit.Shade(steel, -0.1f));
                MeshKit.QuadToward(mesh, tipA + up, end + up, end + thick + up, tipA + thick + up, Axes.Up, MeshKit.Shade(steel, 0.1f));
            }
        }

        // Tells whether a hatch of this margin fits at z. The funnels' and boats' stretch is added
        // to the half length of the block on both sides, so it is kept free ahead of the block
        // too. With an 8 m block, one 0.8 m funnel, no boats and margin 1, hatches stay 7.32 m
        // away from its centre.
        bool Clear(float z, float margin)
        {
            if (float.Abs(z - d.SuperstructureZ) < (d.SuperstructureLength * 0.5f) + margin + (d.Funnels * d.FunnelRadius * 2.9f) + (d.Boats * 4.4f))
            {
                return false;
            }

            foreach (var t in d.Turrets)
            {
                if (float.Abs(z - t.Z) < (t.Size * 1.3f) + margin)
                {
                    return false;
                }
            }

            return float.Abs(z) < (d.Length * 0.5f) - (margin + 2f);
        }

        var hatches = 2 + (int)(d.Length / 15f);
        // Tries random places until the hatches run out. The limit shrinks with each one placed,
        // and a crowded deck ends the loop with fewer: four hatches allow 12 tries at first. A try
        // takes two draws even when it is refused, so a change to Clear also alters the wreck.
        for (var i = 0; i < hatches * 3 && hatches > 0; i++)
        {
            var z = (((float)rng.NextDouble()) - 0.5f) * d.Length * 0.8f;
            var size = 0.6f + ((float)rng.NextDouble() * d.Beam * 0.08f);
            if (!Clear(z, size))
            {
                continue;
            }

            MeshKit.TaperedBox(mesh, new Vector3(0f, DeckHeight(d, z) - 0.1f, z), size * 1.3f, size, 0.35f, size * 1.1f, size * 0.85f, 0f, fitting, MeshKit.Shade(fitting, 0.1f));
            hatches--;
        }

        foreach (var z in new[] { (d.Length * 0.5f) - (d.Length * 0.14f), (-d.Length * 0.5f) + (d.Length * 0.05f) })
        {
            var t = Math.Clamp((z / d.Length) + 0.5f, 0f, 1f);
            var x = (d.Beam * 0.5f * HalfBreadth(d, t)) - 0.45f;
            // Near a narrow end the two bollard pairs would crowd the centre line, so that end
            // goes without.
            if (x < 0.4f)
            {
                continue;
            }

            for (var s = -1; s <= 1; s += 2)
            {
                for (var k = 0; k < 2; k++)
                {
                    MeshKit.Prism(mesh, new Vector3(s * x, DeckHeight(d, z) - 0.05f, z + (k * 0.5f)), 6, 0.14f, 0.14f, 0.4f, d.TrimColor);
                }
            }
        }
    }

    // A glass band laid on a sloped front face (bottom edge to top edge), slightly proud of it.
    private static void Windscreen(MeshData mesh, Vector3 frontBottom, Vector3 frontTop, float wBottom, float wTop, float from, float to, ColorF glass)
    {
        // from and to are fractions of the way up the slope, and the widths are blended alike so
        // that the glass tapers with the wall. The factor 0.42 is for half the width, so the band
        // covers 84 per cent of it. The two edges must differ, or the direction cannot be
        // normalised.
        var p0 = Vector3.Lerp(frontBottom, frontTop, from);
        var p1 = Vector3.Lerp(frontBottom, frontTop, to);
        var w0 = (wBottom + ((wTop - wBottom) * from)) * 0.42f;
        var w1 = (wBottom + ((wTop - wBottom) * to)) * 0.42f;
        var up = Vector3.Normalize(frontTop - frontBottom);
        var n = Vector3.Normalize(Vector3.Cross(Axes.Right, up));
        // Makes the normal point towards the bow, whichever way the cross product came out.
        if (n.Z < 0f)
        {
            n = -n;
        }

        var off = n * 0.04f;
        MeshKit.QuadToward(mesh, p0 + new Vector3(-w0, 0f, 0f) + off, p0 + new Vector3(w0, 0f, 0f) + off, p1 + new Vector3(w1, 0f, 0f) + off, p1 + new Vector3(-w1, 0f, 0f) + off, n, glass);
    }

    // Window strips on both sides of a deckhouse, proud of its walls.
    private static void SideWindows(MeshData mesh, float zCentre, float y, float height, float length, float width, ColorF glass)
    {
        // Here y is the lower edge of the strip, not its middle; the strips are upright and run
        // along the hull.
        for (var s = -1; s <= 1; s += 2)
        {
            var x = s * ((width * 0.5f) + 0.03f);
            var n = new Vector3(s, 0f, 0f);
            var a = new Vector3(x, y, zCentre - (length * 0.5f));
            var b = new Vector3(x, y, zCentre + (length * 0.5f));
            MeshKit.QuadToward(mesh, a, b, b + new Vector3(0f, height, 0f), a + new Vector3(0f, height, 0f), n, glass);
        }
    }

    private static ModelNode BuildTurret(ShipDesign d, TurretDesign t, int number)
    {
        var r = t.Size;
        var mesh = new MeshData(d.Id + "." + ArtNames.Turret(number));
        var wall = MeshKit.Shade(d.SuperstructureColor, -0.06f);
        var roof = MeshKit.Shade(d.SuperstructureColor, 0.05f);
        var ring = MeshKit.Shade(d.SuperstructureColor, -0.28f);
        // Top of the fixed-looking drum under the gunhouse. Raised lengthens the drum, and
        // everything above is measured from here, so the guns rise with it.
        var barbetteTop = (r * 0.22f) + t.Raised;
        // Reaches 0.3 below the turret's origin, which sits at deck height, so that a sloping deck
        // shows no gap beneath it.
        MeshKit.Prism(mesh, new Vector3(0f, -0.3f, 0f), 10, r * 0.95f, r * 0.95f, barbetteTop + 0.3f, ring);
        var gh = r * 0.72f;
        MeshKit.TaperedBox(mesh, new Vector3(0f, barbetteTop, -r * 0.1f), r * 1.7f, r * 2.1f, gh, r * 1.45f, r * 1.55f, -r * 0.2f, wall, roof);

        // A rangefinder bar across the rear of the roof on the bigger turrets.
        if (r >= 1.2f)
        {
            MeshKit.Box(mesh, new Vector3(0f, barbetteTop + gh, -r * 0.6f), r * 1.9f, r * 0.22f, r * 0.2f, ring);
        }

        // Parts are modelled pointing towards +Z; the half turn of an aft turret carries its
        // barrels and muzzle point along.
        var yaw = t.Facing == TurretFacing.Aft ? Quaternion.CreateFromAxisAngle(Axes.Up, float.Pi) : Quaternion.Identity;
        var node = new ModelNode(ArtNames.Turret(number), mesh)
        {
            Position = new Vector3(0f, DeckHeight(d, t.Z), t.Z),
            Rotation = yaw,
        };

        var trunnionY = barbetteTop + (gh * 0.42f);
        var barrelStart = r * 0.55f;
        var barrelMesh = new MeshData(d.Id + "." + ArtNames.Barrel(number));
        var spacing = r * 0.42f;
        var br = Math.Clamp(r * 0.085f, 0.05f, 0.22f);
        var steel = ColorF.Lerp(new ColorF(0.25f, 0.27f, 0.3f), d.SuperstructureColor, 0.2f);
        for (var b = 0; b < t.Barrels; b++)
        {
            // Centres the row on the turret: two barrels stand at plus and minus 0.21 r, three at
            // -0.42 r, 0 and 0.42 r.
            var x = (b - ((t.Barrels - 1) * 0.5f)) * spacing;
            MeshKit.PrismAlongZ(barrelMesh, new Vector3(x, 0f, 0f), 6, br * 1.5f, r * 0.35f, steel);
            // The barrel runs from the pivot, inside the gunhouse, and stops two radii short of
            // its end. The thicker muzzle ring fills that rest, so the full length is barrelStart
            // + BarrelLength.
            MeshKit.PrismAlongZ(barrelMesh, new Vector3(x, 0f, 0f), 6, br, barrelStart + t.BarrelLength - (br * 2f), steel, MeshKit.Shade(steel, -0.6f));
            MeshKit.PrismAlongZ(barrelMesh, new Vector3(x, 0f, barrelStart + t.BarrelLength - (br * 2f)), 6, br * 1.3f, br * 2f, steel, MeshKit.Shade(steel, -0.6f));
        }

        node.Add(new ModelNode(ArtNames.Barrel(number), barrelMesh) { Position = new Vector3(0f, trunnionY, 0f), FixedToParent = true });
        // One point serves the whole turret, on its centre line at the barrels' end. Its z must
        // match the length used for the mesh, or the flash leaves the muzzle.
        var point = node.Add(new ModelNode(ArtNames.BarrelPoint(number)) { Position = new Vector3(0f, trunnionY, barrelStart + t.BarrelLength) });
        point.Add(new ModelNode(ArtNames.MuzzleFlash) { Effect = ArtNames.MuzzleEffect });
        return node;
    }

    // Charred plating, scorch marks and debris laid just proud of the hull and deck: shown over the intact
    // hull once it has taken the wreck material.
    private static MeshData BuildWreck(ShipDesign d, Random rng)
    {
        var mesh = new MeshData(d.Id + "." + ArtNames.Wreck);
        var soot = new ColorF(0.08f, 0.07f, 0.07f);
        var rust = new ColorF(0.35f, 0.17f, 0.09f);
        var ember = new ColorF(0.85f, 0.3f, 0.05f);

        // Scorch patches on the deck.
        var patches = 4 + (int)(d.Length / 12f);
        // Seven patches on a 40 m ship. They lie 0.05 above the deck curve, higher than the
        // planks' lift of 0.02.
        for (var i = 0; i < patches; i++)
        {
            var z = ((float)rng.NextDouble() - 0.5f) * d.Length * 0.8f;
            var t = Math.Clamp((z / d.Length) + 0.5f, 0f, 1f);
            var half = d.Beam * 0.5f * HalfBreadth(d, t) * 0.8f;
            var x = ((float)rng.NextDouble() * 2f - 1f) * half * 0.6f;
            var y = DeckHeight(d, z) + 0.05f;
            var size = 0.6f + ((float)rng.NextDouble() * d.Beam * 0.25f);
            var corners = new Vector3[6];
            for (var k = 0; k < 6; k++)
            {
                // The angles step by about 1.05 radians and shift by less than 0.5, so the corners
                // keep their order and the fan does not fold over.
                var a = (float.Pi * 2f * k / 6f) + (float)rng.NextDouble() * 0.5f;
                var rr = size * (0.6f + ((float)rng.NextDouble() * 0.5f));
                // Stops a corner at 80 per cent of the deck's half-breadth, taken at the patch's
                // centre, so that soot does not hang over the side.
                var cx = Math.Clamp(x + (float.Cos(a) * rr), -half, half);
                corners[k] = new Vector3(cx, y, z + (float.Sin(a) * rr));
            }

            var c = new Vector3(x, y, z);
            for (var k = 0; k < 6; k++)
            {
                MeshKit.TriangleToward(mesh, c, corners[k], corners[(k + 1) % 6], Axes.Up, i % 3 == 0 ? rust : soot);
            }
        }

        // Holes blasted in the sides near the waterline, glowing at the rim.
        for (var s = -1; s <= 1; s += 2)
        {
            var holes = 1 + rng.Next(2);
            for (var h = 0; h < holes; h++)
            {
                // Picks one of the stations 4 to 12, that is 0.26 to 0.9 of the length, which
                // leaves out both ends of the hull.
                var station = 4 + rng.Next(Stations.Length - 8);
                var p = Vector3.Lerp(HullPoint(d, station, 0, s), HullPoint(d, station, 1, s), 0.5f);
                var n = new Vector3(s, 0f, 0f);
                var rr = Math.Min(d.Freeboard * 0.4f, 1.2f);
                var pts = new Vector3[7];
                for (var k = 0; k < 7; k++)
                {
                    var a = float.Pi * 2f * k / 7f;
                    var jag = rr * (0.5f + ((float)rng.NextDouble() * 0.6f));
                    // The hole is a flat, jagged seven-sided plate 0.12 outside the side,
                    // stretched 1.4 times along the hull.
                    pts[k] = p + new Vector3(s * 0.12f, float.Sin(a) * jag, float.Cos(a) * jag * 1.4f);
                }

                var centre = p + new Vector3(s * 0.12f, 0f, 0f);
                for (var k = 0; k < 7; k++)
                {
                    MeshKit.TriangleToward(mesh, centre, pts[k], pts[(k + 1) % 7], n, k % 3 == 0 ? ember : soot);
                }
            }
        }

        // Debris: twisted plates tumbled on the deck.
        var pieces = 3 + (int)(d.Length / 15f);
        for (var i = 0; i < pieces; i++)
        {
            var z = ((float)rng.NextDouble() - 0.5f) * d.Length * 0.7f;
            var t = Math.Clamp((z / d.Length) + 0.5f, 0f, 1f);
            var half = d.Beam * 0.35f * HalfBreadth(d, t);
            var x = ((float)rng.NextDouble() * 2f - 1f) * half;
            var size = new Vector3(0.3f + (float)rng.NextDouble(), 0.08f + ((float)rng.NextDouble() * 0.15f), 0.3f + (float)rng.NextDouble());
            var tilt = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6.28f, ((float)rng.NextDouble() - 0.5f) * 1.2f, ((float)rng.NextDouble() - 0.5f) * 1.2f);
            // System.Numerics applies the left matrix first, so the plate is tilted about its own
            // centre and then moved. The other order would swing it around the ship's origin.
            var xf = Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(x, DeckHeight(d, z) + size.Y + 0.1f, z);
            // The drawn size is a full extent, and the box is given half of it.
            MeshKit.OrientedBox(mesh, xf, size * 0.5f, i % 2 == 0 ? rust : soot);
        }

        return mesh;
    }
}
