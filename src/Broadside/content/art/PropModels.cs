using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;

namespace Broadside.Content.Art;

/// <summary>
/// Scenery props. Parts meant to spin are child nodes of their own ("Rotor", "Dish", "Lamp") so a spinning
/// behaviour turns just them; attachment points are mesh-less children.
/// </summary>
public static class PropModels
{
    private static readonly ColorF Red = new(0.82f, 0.16f, 0.13f);
    private static readonly ColorF White = new(0.94f, 0.94f, 0.92f);
    private static readonly ColorF Iron = new(0.2f, 0.21f, 0.23f);
    private static readonly ColorF Lamp = new(1f, 0.86f, 0.35f);
    private static readonly ColorF Wood = new(0.55f, 0.38f, 0.22f);
    private static readonly ColorF Stone = new(0.55f, 0.53f, 0.5f);

    /// <summary>A red and white channel buoy, about 3.5 m tall, floating with its waterline at y = 0.</summary>
    public static ModelNode Buoy()
    {
        var m = new MeshData("Buoy");
        MeshKit.Prism(m, new Vector3(0f, -0.8f, 0f), 10, 0.7f, 1.1f, 0.8f, Red);
        MeshKit.Prism(m, Vector3.Zero, 10, 1.1f, 0.9f, 0.45f, White);
        MeshKit.Prism(m, new Vector3(0f, 0.45f, 0f), 10, 0.9f, 0.9f, 0.2f, Red);
        for (var i = 0; i < 4; i++)
        {
            var a = (float.Pi * 0.5f * i) + 0.4f;
            var foot = new Vector3(float.Cos(a) * 0.6f, 0.6f, float.Sin(a) * 0.6f);
            MeshKit.Strut(m, foot, new Vector3(0f, 2.6f, 0f), 4, 0.06f, 0.04f, Red);
        }

        MeshKit.Prism(m, new Vector3(0f, 1.6f, 0f), 4, 0.45f, 0.45f, 0.6f, Red);
        MeshKit.Prism(m, new Vector3(0f, 2.6f, 0f), 6, 0.18f, 0.14f, 0.35f, Lamp);
        var root = new ModelNode("Buoy", m);
        root.Add(new ModelNode("Light") { Position = new Vector3(0f, 2.8f, 0f) });
        return root;
    }

    /// <summary>A striped lighthouse on a rock; its "Lamp" child carries the beam panels and spins about Y.</summary>
    public static ModelNode Lighthouse(int seed = 1)
    {
        var root = new ModelNode("Lighthouse") { Tag = ArtNames.MountainTag };
        var rock = IslandModels.SmallRock(seed, 14f);
        root.Add(new ModelNode("Base", rock.Children[0].Mesh) { Tag = ArtNames.MountainTag });

        var m = new MeshData("Lighthouse.Tower");
        MeshKit.Prism(m, new Vector3(0f, 0f, 0f), 10, 3.2f, 3.2f, 3.2f, Stone, MeshKit.Shade(Stone, -0.1f));
        const int bands = 5;
        var h = 16f;
        for (var b = 0; b < bands; b++)
        {
            var y0 = 3f + (h * b / bands);
            var r0 = 2.2f - (0.9f * b / bands);
            var r1 = 2.2f - (0.9f * (b + 1) / bands);
            MeshKit.Prism(m, new Vector3(0f, y0, 0f), 10, r0, r1, h / bands, b % 2 == 0 ? White : Red);
        }

        var top = 3f + h;
        MeshKit.Prism(m, new Vector3(0f, top, 0f), 10, 2f, 2f, 0.3f, Iron);
        MeshKit.Prism(m, new Vector3(0f, top + 0.3f, 0f), 8, 1f, 1f, 1.6f, Lamp);
        MeshKit.Prism(m, new Vector3(0f, top + 1.9f, 0f), 8, 1.2f, 0.05f, 1.1f, Red);
        root.Add(new ModelNode("Tower", m));

        var beam = new MeshData("Lighthouse.Lamp");
        var glow = new ColorF(1f, 0.93f, 0.6f, 0.55f);
        for (var s = -1; s <= 1; s += 2)
        {
            MeshKit.DoubleSidedQuad(beam, new Vector3(0f, -0.4f, 0f), new Vector3(0f, 0.4f, 0f), new Vector3(0f, 1.2f, s * 9f), new Vector3(0f, -1.2f, s * 9f), glow);
        }

        root.Add(new ModelNode("Lamp", beam) { Position = new Vector3(0f, top + 1.1f, 0f) });
        return root;
    }

    /// <summary>A wooden barrel floating upright, half under water.</summary>
    public static ModelNode FloatingBarrel()
    {
        var m = new MeshData("FloatingBarrel");
        MeshKit.Prism(m, new Vector3(0f, -0.55f, 0f), 10, 0.38f, 0.46f, 0.55f, Wood);
        MeshKit.Prism(m, new Vector3(0f, 0f, 0f), 10, 0.46f, 0.38f, 0.55f, Wood, MeshKit.Shade(Wood, -0.2f));
        MeshKit.Prism(m, new Vector3(0f, -0.05f, 0f), 10, 0.47f, 0.47f, 0.1f, Iron);
        MeshKit.Prism(m, new Vector3(0f, 0.4f, 0f), 10, 0.41f, 0.4f, 0.08f, Iron);
        return new ModelNode("FloatingBarrel", m);
    }

    /// <summary>A flag pole with a flag of the given colour; the flag is its own child "Flag" so it can wave.</summary>
    public static ModelNode FlagPole(ColorF flag, float height = 8f)
    {
        var pole = new MeshData("FlagPole");
        MeshKit.Prism(pole, new Vector3(0f, 0f, 0f), 6, 0.35f, 0.3f, 0.3f, Stone);
        MeshKit.Prism(pole, new Vector3(0f, 0.3f, 0f), 6, 0.09f, 0.06f, height, White);
        MeshKit.Prism(pole, new Vector3(0f, height + 0.3f, 0f), 6, 0.14f, 0.02f, 0.2f, Lamp);
        var cloth = new MeshData("FlagPole.Flag");
        var w = height * 0.38f;
        var hgt = height * 0.24f;

        // Two panels with a slight fold read as cloth rather than a board.
        MeshKit.DoubleSidedQuad(cloth, new Vector3(0f, 0f, 0f), new Vector3(0f, -hgt, 0f), new Vector3(w * 0.5f, -hgt, 0.25f), new Vector3(w * 0.5f, 0f, 0.25f), flag);
        MeshKit.DoubleSidedQuad(cloth, new Vector3(w * 0.5f, 0f, 0.25f), new Vector3(w * 0.5f, -hgt, 0.25f), new Vector3(w, -hgt, 0f), new Vector3(w, 0f, 0f), MeshKit.Shade(flag, -0.12f));
        var root = new ModelNode("FlagPole", pole);
        root.Add(new ModelNode("Flag", cloth) { Position = new Vector3(0.08f, height + 0.2f, 0f) });
        return root;
    }

    /// <summary>A windmill whose "Rotor" child (four sails in the XY plane, hub on +Z) spins about its own Z axis.</summary>
    public static ModelNode Windmill()
    {
        var tower = new MeshData("Windmill.Tower");
        MeshKit.Prism(tower, Vector3.Zero, 8, 3f, 2f, 9f, White, MeshKit.Shade(White, -0.1f));
        MeshKit.Prism(tower, new Vector3(0f, 9f, 0f), 8, 2.3f, 0.2f, 2.6f, Red);
        MeshKit.Box(tower, new Vector3(0f, 0f, 2.7f), 1.2f, 0.6f, 2f, Wood);
        var rotor = new MeshData("Windmill.Rotor");
        MeshKit.PrismAlongZ(rotor, new Vector3(0f, 0f, -0.2f), 6, 0.35f, 0.8f, Iron);
        for (var i = 0; i < 4; i++)
        {
            var a = (float.Pi * 0.5f * i) + 0.3f;
            var dir = new Vector3(float.Cos(a), float.Sin(a), 0f);
            var side = new Vector3(-dir.Y, dir.X, 0f);
            MeshKit.Strut(rotor, new Vector3(0f, 0f, 0.4f), (dir * 7f) + new Vector3(0f, 0f, 0.4f), 4, 0.12f, 0.08f, Wood);
            var p0 = (dir * 1.5f) + new Vector3(0f, 0f, 0.5f);
            var p1 = (dir * 7f) + new Vector3(0f, 0f, 0.5f);
            MeshKit.DoubleSidedQuad(rotor, p0, p1, p1 + (side * 1.3f), p0 + (side * 1.1f), i % 2 == 0 ? White : MeshKit.Shade(White, -0.12f));
        }

        var root = new ModelNode("Windmill", tower);
        root.Add(new ModelNode("Rotor", rotor) { Position = new Vector3(0f, 9.5f, 2.3f) });
        return root;
    }

    /// <summary>A shore radar on a mast whose "Dish" child spins about Y.</summary>
    public static ModelNode RadarDish()
    {
        var mast = new MeshData("RadarDish.Mast");
        MeshKit.Box(mast, Vector3.Zero, 3f, 3f, 2.5f, Stone, MeshKit.Shade(Stone, -0.1f));
        for (var i = 0; i < 4; i++)
        {
            var a = (float.Pi * 0.5f * i) + (float.Pi * 0.25f);
            MeshKit.Strut(mast, new Vector3(float.Cos(a) * 1.2f, 2.5f, float.Sin(a) * 1.2f), new Vector3(0f, 8f, 0f), 4, 0.12f, 0.08f, Iron);
        }

        MeshKit.Prism(mast, new Vector3(0f, 7.6f, 0f), 8, 0.5f, 0.5f, 0.6f, Iron);
        var dish = new MeshData("RadarDish.Dish");

        // A curved reflector: two bent panels in front of a small feed arm.
        var grey = new ColorF(0.85f, 0.87f, 0.9f);
        var back = MeshKit.Shade(grey, -0.25f);
        const float w = 3.2f;
        const float hgt = 1.1f;
        MeshKit.DoubleSidedQuad(dish, new Vector3(-w, -hgt, -0.5f), new Vector3(0f, -hgt, 0.2f), new Vector3(0f, hgt, 0.2f), new Vector3(-w, hgt, -0.5f), grey);
        MeshKit.DoubleSidedQuad(dish, new Vector3(0f, -hgt, 0.2f), new Vector3(w, -hgt, -0.5f), new Vector3(w, hgt, -0.5f), new Vector3(0f, hgt, 0.2f), back);
        MeshKit.Strut(dish, new Vector3(0f, 0f, 0.1f), new Vector3(0f, 0f, 1.6f), 4, 0.08f, 0.06f, Iron);
        MeshKit.Box(dish, new Vector3(0f, -0.25f, 1.6f), 0.5f, 0.5f, 0.5f, Red);
        var root = new ModelNode("RadarDish", mast);
        root.Add(new ModelNode("Dish", dish) { Position = new Vector3(0f, 8.8f, 0f) });
        return root;
    }

    /// <summary>A floating patrol-point beacon tagged "Waypoints": a yellow float with a mast and a diamond top mark.</summary>
    public static ModelNode WaypointMarker()
    {
        var yellow = new ColorF(1f, 0.8f, 0.15f);
        var m = new MeshData("WaypointMarker");
        MeshKit.Prism(m, new Vector3(0f, -0.5f, 0f), 8, 0.7f, 0.9f, 0.9f, yellow, MeshKit.Shade(yellow, -0.15f));
        MeshKit.Prism(m, new Vector3(0f, 0.4f, 0f), 6, 0.1f, 0.08f, 2.4f, Iron);
        MeshKit.Prism(m, new Vector3(0f, 2.4f, 0f), 4, 0.01f, 0.55f, 0.55f, yellow);
        MeshKit.Prism(m, new Vector3(0f, 2.95f, 0f), 4, 0.55f, 0.01f, 0.55f, MeshKit.Shade(yellow, -0.1f));
        return new ModelNode("WaypointMarker", m) { Tag = ArtNames.WaypointsTag };
    }

    /// <summary>
    /// The finish arch: two striped pillars standing in the sea and a chequered banner across. Its child
    /// "Trigger" has no mesh: its position and scale give the trigger volume (metres) between the pillars.
    /// </summary>
    public static ModelNode FinishGate(float width = 30f, float height = 14f)
    {
        var m = new MeshData("FinishGate");
        var pillarR = 1.1f;
        var half = width * 0.5f;
        for (var s = -1; s <= 1; s += 2)
        {
            var x = s * half;
            MeshKit.Prism(m, new Vector3(x, -1.5f, 0f), 8, pillarR * 1.6f, pillarR * 1.4f, 2.2f, Stone, MeshKit.Shade(Stone, -0.1f));
            const int bands = 6;
            for (var b = 0; b < bands; b++)
            {
                var y0 = 0.7f + ((height - 0.7f) * b / bands);
                MeshKit.Prism(m, new Vector3(x, y0, 0f), 8, pillarR, pillarR, (height - 0.7f) / bands, b % 2 == 0 ? Red : White);
            }

            MeshKit.Prism(m, new Vector3(x, height, 0f), 8, pillarR * 1.3f, pillarR * 0.2f, 1.4f, Lamp);
        }

        // The banner: a beam with a two-row chequer on both faces.
        var top = height - 0.6f;
        MeshKit.Box(m, new Vector3(0f, top, 0f), width, 0.7f, 0.6f, Iron);
        var squares = (int)float.Max(6f, float.Round(width / 1.6f));
        var sq = width / squares;
        var rows = 2;
        var bannerTop = top - 0.02f;
        for (var r = 0; r < rows; r++)
        {
            for (var i = 0; i < squares; i++)
            {
                var col = (i + r) % 2 == 0 ? ColorF.Black : White;
                var x0 = -half + (i * sq);
                var y1 = bannerTop - (r * sq);
                var y0 = y1 - sq;
                for (var s = -1; s <= 1; s += 2)
                {
                    var z = s * 0.3f;
                    MeshKit.QuadToward(m, new Vector3(x0, y0, z), new Vector3(x0 + sq, y0, z), new Vector3(x0 + sq, y1, z), new Vector3(x0, y1, z), new Vector3(0f, 0f, s), col);
                }
            }
        }

        var root = new ModelNode("FinishGate", m);
        root.Add(new ModelNode("Trigger")
        {
            Position = new Vector3(0f, height * 0.4f, 0f),
            Scale = new Vector3(width - (pillarR * 2f), height * 0.8f, 4f),
        });
        return root;
    }
}
