/*
 * Builds low-poly models in code from flat-shaded boxes, wedges and cones, with no asset files.
 * The public builders (ships, island, turntable, single box) create a MeshData, and the Add
 * helpers append coloured faces to it, so one mesh can hold many parts. Ships and islands come
 * back wrapped in ModelNode trees, while the turntable and box come back as bare meshes. Models
 * share one frame: Y is up, a ship's bow points along +Z and its waterline lies at y = 0. Nothing
 * is cached, so each call builds new meshes.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;

namespace Broadside.Scenes.Gallery;

/// <summary>
/// Stand-in models made of boxes, wedges and cones, so the gallery shows something before the procedural
/// art kit exists. Only the gallery uses them.
/// </summary>
internal static class GalleryPlaceholders
{
    /// <summary>
    /// One ship is built per entry, so adding a colour also adds a longer ship.
    /// </summary>
    private static readonly ColorF[] HullColours =
    {
        new(0.55f, 0.57f, 0.6f), new(0.35f, 0.4f, 0.34f), new(0.62f, 0.22f, 0.18f), new(0.2f, 0.28f, 0.45f), new(0.72f, 0.68f, 0.58f),
    };

    /// <summary>Five ship stand-ins of growing length: hull, bow wedge, deck house, funnel, two turrets, mast; wreck effects hidden.</summary>
    public static IReadOnlyList<ModelNode> Ships()
    {
        var ships = new List<ModelNode>();
        for (var i = 0; i < HullColours.Length; i++)
        {
            // Lengths run 5, 5.9, 6.8, 7.7 and 8.6.
            ships.Add(Ship($"PlaceholderShip{i}", 5f + (i * 0.9f), HullColours[i]));
        }

        return ships;
    }

    /// <summary>
    /// Builds a root node with the hull as child 0 and the two guns as children 1 and 2. Every
    /// lengthwise offset is a fraction of length, while heights and turret sizes are fixed, so a
    /// longer ship keeps the same deck level.
    /// </summary>
    public static ModelNode Ship(string name, float length, ColorF hull)
    {
        // Width grows more slowly than length: 1.8 at length 5, 2.16 at length 8.6.
        var beam = 1.3f + (length * 0.1f);
        var root = new ModelNode(name);
        var hullMesh = new MeshData(name + "Hull");
        AddBox(hullMesh, new Vector3(0f, 0.35f, -length * 0.1f), new Vector3(beam, 0.9f, length * 0.8f), hull);
        // The box runs from -0.5 to 0.3 of the length and the wedge from 0.1 to 0.5, so the
        // wedge's open back is buried in the box and together they span the full length.
        AddWedge(hullMesh, new Vector3(0f, 0.35f, length * 0.3f), new Vector3(beam, 0.9f, length * 0.4f), hull);
        // The planking spans y 0.79 to 0.85, overlapping the hull top at 0.8 so that the two
        // surfaces do not coincide.
        AddBox(hullMesh, new Vector3(0f, 0.82f, 0f), new Vector3(beam * 1.02f, 0.06f, length), new ColorF(0.55f, 0.42f, 0.28f));
        AddBox(hullMesh, new Vector3(0f, 1.3f, -length * 0.08f), new Vector3(beam * 0.6f, 0.9f, length * 0.22f), new ColorF(0.88f, 0.88f, 0.84f));
        AddBox(hullMesh, new Vector3(0f, 2.0f, -length * 0.2f), new Vector3(0.35f, 0.9f, 0.45f), new ColorF(0.2f, 0.2f, 0.22f));
        AddBox(hullMesh, new Vector3(0f, 2.4f, length * 0.02f), new Vector3(0.08f, 2.2f, 0.08f), new ColorF(0.3f, 0.25f, 0.2f));
        var model = root.Add(new ModelNode("Hull", hullMesh));

        // Children 1..4 of the hull are the wreck effects, hidden until destruction (index 0 is the waterline).
        model.Add(new ModelNode("Waterline", Box(name + "Waterline", new Vector3(0f, 0f, 0f), new Vector3(beam * 1.04f, 0.12f, length * 0.98f), new ColorF(0.6f, 0.12f, 0.1f))));
        model.Add(new ModelNode("Fire") { Effect = "fire", Position = new Vector3(0f, 1.2f, length * 0.2f), Shown = false });
        model.Add(new ModelNode("Smoke") { Effect = "smoke", Position = new Vector3(0f, 1.8f, 0f), Shown = false });
        model.Add(new ModelNode("Sparks") { Effect = "sparks", Position = new Vector3(0f, 1f, -length * 0.3f), Shown = false });
        model.Add(new ModelNode("Blast") { Effect = "explosion", Position = new Vector3(0f, 1f, 0f), Shown = false });

        // Both turret nodes share this mesh; a change to it shows on both guns.
        var gun = new MeshData(name + "Turret");
        AddBox(gun, new Vector3(0f, 0.2f, 0f), new Vector3(0.7f, 0.4f, 0.8f), new ColorF(0.4f, 0.42f, 0.45f));
        AddBox(gun, new Vector3(0f, 0.25f, 0.7f), new Vector3(0.12f, 0.12f, 0.9f), new ColorF(0.25f, 0.25f, 0.27f));
        for (var g = 0; g < 2; g++)
        {
            // 0.85 is the top of the planking, and the turret mesh starts at its own y = 0, so it
            // rests on the deck.
            var turret = root.Add(new ModelNode($"Gun{g + 1}", gun) { Position = new Vector3(0f, 0.85f, g == 0 ? length * 0.28f : -length * 0.38f) });
            if (g == 1)
            {
                // The barrel is modelled along +Z, so the after gun needs a half turn to face the
                // stern.
                turret.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            }

            // The barrel ends at z = 1.15, so this node sits just past the muzzle. As a child of
            // the turret it turns with it.
            var barrel = turret.Add(new ModelNode($"Gun{g + 1}barrelOut") { Position = new Vector3(0f, 0.25f, 1.2f) });
            barrel.Add(new ModelNode("MuzzleFlash") { Effect = "muzzle" });
        }

        return root;
    }

    /// <summary>A rocky island: stacked cones of sand, grass and rock.</summary>
    public static ModelNode Island(string name, float radius, float height)
    {
        var mesh = new MeshData(name);
        AddCone(mesh, new Vector3(0f, -0.5f, 0f), radius, radius * 0.8f, 0.9f, 9, new ColorF(0.86f, 0.78f, 0.55f));
        // Each layer starts at the height and radius where the one below ends. With height 10 the
        // joins lie at y 0.4 and 6.4 and the peak at 10.4, so the summit stands 0.4 above the
        // given height.
        AddCone(mesh, new Vector3(0f, 0.4f, 0f), radius * 0.8f, radius * 0.35f, height * 0.6f, 9, new ColorF(0.36f, 0.55f, 0.28f));
        AddCone(mesh, new Vector3(radius * 0.1f, 0.4f + (height * 0.6f), 0f), radius * 0.35f, 0.05f, height * 0.4f, 7, new ColorF(0.5f, 0.48f, 0.45f));
        return new ModelNode(name, mesh) { Tag = "Mountain" };
    }

    /// <summary>A low round platform for a model to turn on.</summary>
    public static MeshData Turntable(float radius)
    {
        var mesh = new MeshData("Turntable");
        AddCone(mesh, new Vector3(0f, -0.6f, 0f), radius, radius, 0.6f, 20, new ColorF(0.24f, 0.25f, 0.28f));
        // The gold disc rises to 0.02 and the narrower grey one to 0.04, leaving a gold rim a
        // tenth of the radius wide and keeping the tops from sharing a plane.
        AddCone(mesh, Vector3.Zero, radius, radius, 0.02f, 20, new ColorF(0.85f, 0.66f, 0.22f));
        AddCone(mesh, Vector3.Zero, radius * 0.9f, radius * 0.9f, 0.04f, 20, new ColorF(0.4f, 0.42f, 0.46f));
        return mesh;
    }

    public static MeshData Box(string name, Vector3 centre, Vector3 size, ColorF color)
    {
        var mesh = new MeshData(name);
        AddBox(mesh, centre, size, color);
        return mesh;
    }

    /// <summary>Six outward faces, counter-clockwise seen from outside.</summary>
    public static void AddBox(MeshData mesh, Vector3 centre, Vector3 size, ColorF color)
    {
        // Half extents: size (2, 4, 6) gives (1, 2, 3), so the +X face lies 1 from the centre and
        // reaches 2 up and down and 3 along Z.
        var h = size * 0.5f;
        Face(mesh, centre, Vector3.UnitX, Vector3.UnitZ * -h.Z, Vector3.UnitY * h.Y, h.X, Shade(color, 0.96f));
        Face(mesh, centre, -Vector3.UnitX, Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, h.X, Shade(color, 0.96f));
        Face(mesh, centre, Vector3.UnitY, Vector3.UnitX * h.X, Vector3.UnitZ * -h.Z, h.Y, color);
        Face(mesh, centre, -Vector3.UnitY, Vector3.UnitX * h.X, Vector3.UnitZ * h.Z, h.Y, Shade(color, 0.8f));
        Face(mesh, centre, Vector3.UnitZ, Vector3.UnitX * h.X, Vector3.UnitY * h.Y, h.Z, color);
        Face(mesh, centre, -Vector3.UnitZ, Vector3.UnitX * -h.X, Vector3.UnitY * h.Y, h.Z, color);
    }

    /// <summary>A bow: a box whose front narrows to a vertical edge.</summary>
    public static void AddWedge(MeshData mesh, Vector3 centre, Vector3 size, ColorF color)
    {
        var h = size * 0.5f;
        var bl = centre + new Vector3(-h.X, -h.Y, -h.Z);
        var br = centre + new Vector3(h.X, -h.Y, -h.Z);
        var tl = centre + new Vector3(-h.X, h.Y, -h.Z);
        var tr = centre + new Vector3(h.X, h.Y, -h.Z);
        var nb = centre + new Vector3(0f, -h.Y, h.Z);
        var nt = centre + new Vector3(0f, h.Y, h.Z);
        // Corner order sets which way a face points, so keep it when editing. No face closes the
        // back at -Z; the caller has to cover it.
        mesh.AddFlatQuad(br, tr, nt, nb, Shade(color, 0.96f));
        mesh.AddFlatQuad(bl, nb, nt, tl, Shade(color, 0.96f));
        mesh.AddFlatTriangle(tl, nt, tr, color);
        mesh.AddFlatTriangle(bl, br, nb, Shade(color, 0.8f));
    }

    /// <summary>A truncated cone (or cylinder) standing on <paramref name="baseCentre"/>, with its top closed.</summary>
    public static void AddCone(MeshData mesh, Vector3 baseCentre, float bottomRadius, float topRadius, float height, int sides, ColorF color)
    {
        var top = baseCentre + new Vector3(0f, height, 0f);
        for (var i = 0; i < sides; i++)
        {
            // Computed from the index rather than by adding a step, so rounding does not build up
            // and neighbouring sides get identical corners.
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var b0 = baseCentre + (d0 * bottomRadius);
            var b1 = baseCentre + (d1 * bottomRadius);
            var t0 = top + (d0 * topRadius);
            var t1 = top + (d1 * topRadius);
            // Varies the sides between 0.8 and 1 of the colour so the facets stand out. With 9
            // sides the factors repeat as 0.9, 0.987, 0.813.
            var shade = Shade(color, 0.9f + (0.1f * MathF.Sin(a0 * 3f)));
            mesh.AddFlatQuad(b0, t0, t1, b1, shade);
            // The lid is a fan around the top centre. The underside stays open.
            mesh.AddFlatTriangle(top, t1, t0, color);
        }
    }

    private static void Face(MeshData mesh, Vector3 centre, Vector3 normal, Vector3 u, Vector3 v, float distance, ColorF color)
    {
        // u × v points along the normal, so a, b, c, d run counter-clockwise seen from outside.
        if (Vector3.Dot(Vector3.Cross(u, v), normal) < 0f)
        {
            // Flipping one edge vector reverses the winding. For positive sizes the pairs AddBox
            // passes already agree with their normals.
            u = -u;
        }

        var c = centre + (normal * distance);
        mesh.AddFlatQuad(c - u - v, c + u - v, c + u + v, c - u + v, color);
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha. Callers here pass 0.8 to 1, so it only darkens.
    /// </summary>
    private static ColorF Shade(ColorF c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
