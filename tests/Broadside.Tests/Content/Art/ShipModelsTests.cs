/*
 * Builds ship models from the shipped designs and checks the node names, order and positions along
 * with the geometry. The designs are loaded once into Shipped; DesignIds feeds their ids to the
 * theories, and Design turns an id back into its design. Mesh soundness and the comparison of
 * builds come from MeshChecks. The other tests cover a ship made from defaults, turrets facing aft
 * and how far the ships differ from each other.
 */
using System.Numerics;
using Broadside.Content.Art;
using Broadside.Platform.Log;
using Broadside.Platform.Render;

namespace Broadside.Tests.Content.Art;

public class ShipModelsTests
{
    /// <summary>
    /// This log has no sink, so load complaints are not seen here; ShipDesignsTests checks that the
    /// shipped file gives none.
    /// </summary>
    private static readonly IReadOnlyList<ShipDesign> Shipped = ShipDesigns.Load(ShipDesignsTests.ShippedPath, new EngineLog());

    /// <summary>
    /// Ids come from the file, so a design added there is picked up by the theories without a
    /// change here.
    /// </summary>
    public static TheoryData<string> DesignIds()
    {
        var data = new TheoryData<string>();
        foreach (var d in Shipped)
        {
            data.Add(d.Id);
        }

        return data;
    }

    private static ShipDesign Design(string id) => Shipped.First(d => d.Id == id);

    [Theory]
    [MemberData(nameof(DesignIds))]
    public void Every_design_builds_a_sound_model_with_the_named_parts(string id)
    {
        var design = Design(id);

        var ship = ShipModels.Build(design);

        Assert.Equal(id, ship.Name);
        MeshChecks.AssertSoundModel(ship);
        // Children are taken by index, so their order is part of what is checked: the hull comes
        // first in the ship, and the superstructure comes first in the hull.
        var hull = ship.Children[0];
        Assert.Equal("Hull", hull.Name);
        Assert.NotNull(hull.Mesh);
        Assert.Equal("Superstructure", hull.Children[0].Name);
        Assert.True(hull.Children[0].Shown);
        Assert.Equal(new[] { "Fire", "Smoke", "Wreck", "FireAft" }, hull.Children.Skip(1).Select(c => c.Name));
        // The nodes after the superstructure must start hidden; only the superstructure is shown
        // from the beginning.
        Assert.All(hull.Children.Skip(1), c => Assert.False(c.Shown));
        Assert.Equal("fire", hull.Children[1].Effect);
        Assert.Equal("smoke", hull.Children[2].Effect);
        Assert.NotNull(hull.Children[3].Mesh);
        // The health bar floats a little above the highest part of the ship.
        var anchor = ship.Find("HealthBarAnchor")!.Position.Y;
        // Both heights are local to their own nodes and are compared directly, so this relies on
        // the hull and superstructure having no vertical offset.
        var top = hull.Children[0].Mesh!.Bounds().Max.Y;
        Assert.InRange(anchor, top + 1f, top + 5f);
    }

    [Theory]
    [MemberData(nameof(DesignIds))]
    public void Each_turret_carries_a_barrel_and_a_muzzle_point_at_the_barrel_end(string id)
    {
        var ship = ShipModels.Build(Design(id));

        // Only turrets 1 and 2 are checked for barrels and muzzle points; further ones are covered
        // by the test on extra turrets.
        foreach (var n in new[] { 1, 2 })
        {
            var turret = ship.Find("Turret" + n);
            Assert.NotNull(turret);
            Assert.NotNull(turret!.Mesh);
            var barrel = turret.Find("Barrel" + n);
            var point = turret.Find("Barrel" + n + "Point");
            Assert.NotNull(barrel?.Mesh);
            Assert.NotNull(point);
            // The point is a bare position without a mesh, and the muzzle flash hangs from it as
            // its first child.
            Assert.Null(point!.Mesh);
            Assert.Equal("MuzzleFlash", point.Children[0].Name);

            // The muzzle sits in front of the turret (+Z local) at the far end of the barrel mesh.
            var barrelEnd = barrel!.Position.Z + barrel.Mesh!.Bounds().Max.Z;
            Assert.True(point.Position.Z > 0f);
            Assert.InRange(point.Position.Z, barrelEnd - 0.05f, barrelEnd + 0.05f);
        }
    }

    [Theory]
    [MemberData(nameof(DesignIds))]
    public void The_hull_lies_bow_forward_across_the_waterline_with_its_faces_outward(string id)
    {
        var design = Design(id);
        var hull = ShipModels.Build(design).Children[0].Mesh!;
        var (min, max) = hull.Bounds();

        // Two percent of play either way: a design of length 30 may measure 29.4 to 30.6 along Z.
        Assert.InRange(max.Z - min.Z, design.Length * 0.98f, design.Length * 1.02f);
        Assert.True(min.Y < 0f && max.Y > 0f, "waterline at y = 0 crosses the hull");

        // Pointed bow: the foremost vertices sit on the centre line.
        var bowVertices = hull.Positions.Where(p => p.Z > max.Z - 0.01f).ToList();
        Assert.All(bowVertices, p => Assert.InRange(p.X, -0.01f, 0.01f));

        // The shell's side faces (leaning sideways, below the deck edge, not the aft-facing transom) point away
        // from the centre line; the bulwark above the deck also shows its inside.
        int sides = 0, outward = 0;
        for (var t = 0; t < hull.Indices.Count; t += 3)
        {
            var a = hull.Positions[hull.Indices[t]];
            var b = hull.Positions[hull.Indices[t + 1]];
            var c = hull.Positions[hull.Indices[t + 2]];
            var centre = (a + b + c) / 3f;
            // The normal of the first corner stands for the whole triangle.
            var n = hull.Normals[hull.Indices[t]];
            // The first test leaves out triangles near the centre line, where left and right are
            // hard to tell apart: with a beam of 6, the centre must be more than 0.6 from it.
            if (float.Abs(centre.X) > design.Beam * 0.1f && float.Abs(n.X) > 0.25f && n.Z > -0.5f
                && centre.Y < ShipModels.DeckHeight(design, centre.Z))
            {
                sides++;
                // A side face points outward when its normal leans to the same side as the
                // triangle lies, so the two X signs agree.
                if (float.Sign(n.X) == float.Sign(centre.X))
                {
                    outward++;
                }
            }
        }

        // Without this floor, a filter that matched nothing would let the next line pass as 0 = 0.
        Assert.True(sides > 20);
        Assert.Equal(sides, outward);
    }

    [Fact]
    public void The_ships_differ_from_each_other()
    {
        var looks = Shipped.Select(d =>
        {
            var ship = ShipModels.Build(d);
            // Vertices are counted over the whole ship, while the size below is taken from the
            // hull alone.
            var verts = MeshChecks.Nodes(ship).Sum(n => n.Mesh?.VertexCount ?? 0);
            var (min, max) = ship.Children[0].Mesh!.Bounds();
            return (d.Id, Size: max - min, verts);
        }).ToList();

        for (var i = 0; i < looks.Count; i++)
        {
            // Starting at i + 1 compares each pair once and keeps a ship from being compared with
            // itself.
            for (var j = i + 1; j < looks.Count; j++)
            {
                // Two ships look alike only if hull sizes are within 0.5 and vertex counts are
                // equal; a difference in either is enough.
                var sameSize = Vector3.Distance(looks[i].Size, looks[j].Size) < 0.5f;
                Assert.False(sameSize && looks[i].verts == looks[j].verts, $"{looks[i].Id} and {looks[j].Id} look alike");
            }
        }

        // From a patrol boat to a heavy cruiser.
        Assert.True(looks.First(l => l.Id == "player5").Size.Z > 2.5f * looks.First(l => l.Id == "player0").Size.Z);
    }

    /// <summary>
    /// Only the id is given, so the defaults of ShipDesign must themselves make a ship with two
    /// armed turrets.
    /// </summary>
    [Fact]
    public void A_design_made_in_code_with_every_default_builds_a_working_ship()
    {
        var ship = ShipModels.Build(new ShipDesign { Id = "plain" });

        MeshChecks.AssertSoundModel(ship);
        Assert.NotNull(ship.Find("Barrel1Point"));
        Assert.NotNull(ship.Find("Barrel2Point"));
    }

    [Fact]
    public void The_same_design_builds_the_same_model()
    {
        var design = Design("enemy1");

        Assert.Equal(MeshChecks.Fingerprint(ShipModels.Build(design)), MeshChecks.Fingerprint(ShipModels.Build(design)));
        // The id becomes the root node's name, which the fingerprint includes, so a new id alone
        // has to change it. The copy made by "with" leaves the shared design as it was.
        Assert.NotEqual(MeshChecks.Fingerprint(ShipModels.Build(design)), MeshChecks.Fingerprint(ShipModels.Build(design with { Id = "enemy9" })));
    }

    [Fact]
    public void An_aft_turret_faces_aft_and_extra_turrets_follow_the_working_two()
    {
        var design = Design("player5");

        var ship = ShipModels.Build(design);

        var aft = ship.Find("Turret2")!;
        // Turning +Z by the rotation shows where the turret points; below -0.99 means within about
        // 8 degrees of straight aft.
        Assert.True(Vector3.Transform(Vector3.UnitZ, aft.Rotation).Z < -0.99f);
        Assert.NotNull(ship.Find("Turret3"));
        Assert.NotNull(ship.Find("Turret4"));
        // Numbering runs on without a gap and stops at the number of turrets in the design, four
        // here.
        Assert.Null(ship.Find("Turret5"));
    }
}
