/*
 * Checks the island and prop models built in code. Island maps a kind name to its builder, so one
 * theory covers the three kinds with the same rules. Soundness and build comparison come from
 * MeshChecks; the rest looks up named child nodes and checks their tags, meshes or scale.
 */
using Broadside.Content.Art;
using Broadside.Platform;
using Broadside.Platform.Render;

namespace Broadside.Tests.Content.Art;

public class IslandAndPropModelsTests
{
    public static TheoryData<string> Builders() => new() { "rocky", "mountain", "rock" };

    /// <summary>
    /// The last arm catches "rock" and also a misspelt kind, which would quietly build a small
    /// rock.
    /// </summary>
    private static ModelNode Island(string kind, int seed) => kind switch
    {
        "rocky" => IslandModels.RockyIsland(seed),
        "mountain" => IslandModels.Mountain(seed),
        _ => IslandModels.SmallRock(seed),
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Islands_are_sound_tagged_terrain_that_faces_up_and_follow_their_seed(string kind)
    {
        var island = Island(kind, 5);

        MeshChecks.AssertSoundModel(island);
        Assert.Equal("Mountain", island.Tag);
        var terrain = island.Find("Terrain")!;
        Assert.Equal("Mountain", terrain.Tag);
        // A strictly positive Y rules out vertical walls and overhangs, not just faces turned
        // downward.
        Assert.All(terrain.Mesh!.Normals, n => Assert.True(n.Y > 0f));
        var (min, max) = terrain.Mesh.Bounds();
        Assert.True(min.Y < 0f && max.Y > 0f, "stands out of the sea");
        // Seed 5 built twice must match, and seed 6 must differ, so a builder that ignores its
        // seed fails.
        Assert.Equal(MeshChecks.Fingerprint(island), MeshChecks.Fingerprint(Island(kind, 5)));
        Assert.NotEqual(MeshChecks.Fingerprint(island), MeshChecks.Fingerprint(Island(kind, 6)));
    }

    [Fact]
    public void Props_are_sound_and_spinning_parts_are_children_of_their_own()
    {
        var props = new[]
        {
            PropModels.Buoy(), PropModels.Lighthouse(), PropModels.FloatingBarrel(), PropModels.FlagPole(ColorF.Red),
            PropModels.Windmill(), PropModels.RadarDish(), PropModels.WaypointMarker(), PropModels.FinishGate(),
        };

        Assert.All(props, MeshChecks.AssertSoundModel);
        Assert.NotNull(PropModels.Windmill().Find("Rotor")!.Mesh);
        Assert.NotNull(PropModels.RadarDish().Find("Dish")!.Mesh);
        Assert.NotNull(PropModels.Lighthouse().Find("Lamp")!.Mesh);
        Assert.Equal("Waypoints", PropModels.WaypointMarker().Tag);
        var trigger = PropModels.FinishGate(width: 30f).Find("Trigger")!;
        // The trigger has no mesh, so its extent is read from its scale: for a gate 30 wide, X
        // must lie from 20 to 30.
        Assert.Null(trigger.Mesh);
        Assert.InRange(trigger.Scale.X, 20f, 30f);
    }
}
