using System.Numerics;
using Broadside.Platform.Navigation;

namespace Broadside.Tests.Platform.Navigation;

public sealed class NavigationGridTests
{
    [Theory]
    // circle of 30 m round the origin
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(0, 40f, 0f, 10f)]
    [InlineData(0, 30f, 40f, 20f)]
    // box 4 x 25 half extents turned 0.4 rad, centred at (55, -10)
    [InlineData(1, 55f, -10f, 0f)]
    [InlineData(1, 65f, -10f, 5.2106f)]
    // polygon rock
    [InlineData(2, -54f, 45f, 0f)]
    [InlineData(2, -48f, 30f, 8f)]
    public void Footprints_measure_the_distance_to_their_outline(int which, float x, float z, float expected)
    {
        var d = SeaFixture.Land[which].DistanceTo(new Vector3(x, 7f, z));
        Assert.Equal(expected, d, 0.01f);
    }

    [Fact]
    public void A_bake_marks_land_shore_and_open_water_and_labels_a_lagoon_as_its_own_sea()
    {
        // A ring of rocks closes a lagoon inside it.
        var land = new List<Footprint>();
        for (var i = 0; i < 24; i++)
        {
            var a = i * float.Tau / 24f;
            land.Add(Footprint.Circle(new Vector3(float.Cos(a) * 40f, 0f, float.Sin(a) * 40f), 8f));
        }

        var grid = NavigationGrid.Bake(SeaFixture.Settings, land.ToArray());

        Assert.Equal(100, grid.Width);
        Assert.Equal(100, grid.Height);
        Assert.Equal(2, grid.RegionCount);
        Assert.False(grid.IsOpenAt(new Vector3(40f, 0f, 0f))); // on a rock
        Assert.False(grid.IsOpenAt(new Vector3(51f, 0f, 0f))); // within the radius of one
        Assert.True(grid.IsOpenAt(new Vector3(60f, 0f, 0f)));
        Assert.False(grid.IsOpenAt(new Vector3(98f, 0f, 0f))); // too near the map's edge
        var outside = grid.CellOf(new Vector3(70f, 0f, 0f));
        var lagoon = grid.CellOf(Vector3.Zero);
        Assert.NotEqual(grid.RegionOf(outside.X, outside.Z), grid.RegionOf(lagoon.X, lagoon.Z));

        // Into the lagoon from outside: the route ends at the nearest water outside the ring.
        var path = new NavigationPath();
        Assert.True(new PathSearch(grid).FindPath(new Vector3(80f, 0f, 0f), Vector3.Zero, path));
        Assert.True(path.EndsShort);
        Assert.InRange(path.End.Length(), 48f, 56f);
    }
}
