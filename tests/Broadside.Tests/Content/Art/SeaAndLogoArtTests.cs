/*
 * Checks the sea tiles, the sea texture and the emblem, all generated in code. The tile tests use
 * small grids whose counts and corners can be worked out by hand. The texture test compares colour
 * steps across the wrap with steps in the middle, and the emblem test samples the alpha of chosen
 * pixels.
 */
using System.Numerics;
using Broadside.Content.Art;

namespace Broadside.Tests.Content.Art;

public class SeaAndLogoArtTests
{
    [Fact]
    public void A_sea_tile_is_flat_water_facing_up_with_texture_coordinates_for_every_vertex()
    {
        var tile = SeaModels.Tile(size: 100f, cells: 4, repeats: 2f);

        Assert.Equal("Water", tile.Tag);
        var mesh = tile.Mesh!;
        MeshChecks.AssertSound(mesh);
        // Four cells a side need 5 x 5 = 25 vertices and 4 x 4 x 2 = 32 triangles.
        Assert.Equal(25, mesh.VertexCount);
        Assert.Equal(32, mesh.TriangleCount);
        Assert.All(mesh.Positions, p => Assert.Equal(0f, p.Y));
        var (min, max) = mesh.Bounds();
        Assert.Equal(new Vector3(-50f, 0f, -50f), min);
        Assert.Equal(new Vector3(50f, 0f, 50f), max);
        // Vector2.Max works on each component, so this is the largest U and largest V, equal to
        // the two repeats asked for.
        Assert.Equal(new Vector2(2f, 2f), mesh.TexCoords.Aggregate(Vector2.Max));
    }

    [Fact]
    public void The_sea_surface_is_a_parent_of_water_tiles_side_by_side()
    {
        var sea = SeaModels.Surface(tilesX: 3, tilesZ: 2, tileSize: 50f);

        Assert.Equal(6, sea.Children.Count);
        Assert.All(sea.Children, c => Assert.Equal("Water", c.Tag));
        // Tiles are centred on the origin: three of width 50 sit at X = -50, 0, 50 and two at Z =
        // -25, 25. Children 0 and 5 are the opposite corners.
        Assert.Equal(new Vector3(-50f, 0f, -25f), sea.Children[0].Position);
        Assert.Equal(new Vector3(50f, 0f, 25f), sea.Children[5].Position);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(99)]
    public void The_sea_texture_wraps_without_a_seam(int seed)
    {
        var img = SeaModels.Texture(256, seed);

        Assert.Equal(256 * 256 * 4, img.Rgba.Length);

        // Across the wrap (last column to first) the picture changes no more than between any two neighbours.
        double Step(int x0, int y0, int x1, int y1)
        {
            var a = img.Pixel(x0, y0);
            var b = img.Pixel(x1, y1);
            return Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        }

        // Each sum runs along a whole edge of 256 pixels; the pair 127 and 128 stands for an
        // ordinary step inside the picture.
        double wrapX = 0, insideX = 0, wrapY = 0, insideY = 0;
        for (var i = 0; i < 256; i++)
        {
            wrapX += Step(255, i, 0, i);
            insideX += Step(127, i, 128, i);
            wrapY += Step(i, 255, i, 0);
            insideY += Step(i, 127, i, 128);
        }

        // The extra 256 allows one level of colour change per pixel, so a very smooth middle does
        // not make the limit impossibly tight.
        Assert.True(wrapX < (insideX * 2) + 256, $"horizontal seam {wrapX} vs {insideX}");
        Assert.True(wrapY < (insideY * 2) + 256, $"vertical seam {wrapY} vs {insideY}");
        Assert.Equal(img.Rgba, SeaModels.Texture(256, seed).Rgba);
    }

    [Fact]
    public void The_emblem_is_opaque_on_the_shield_and_clear_around_it()
    {
        var logo = LogoArt.Generate(128);

        Assert.Equal(128, logo.Width);
        Assert.Equal(0, logo.Pixel(0, 0).A);
        Assert.Equal(0, logo.Pixel(127, 0).A);
        Assert.Equal(0, logo.Pixel(2, 126).A);
        Assert.Equal(255, logo.Pixel(64, 64).A);
        Assert.Equal(255, logo.Pixel(30, 40).A);
    }
}
