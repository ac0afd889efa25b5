/*
 * Checks that the orbit camera keeps its eye above the sea and in front of obstacles. Boot sets up
 * a ship and a camera rig that follows it, with player input off so that the tests alone steer.
 * They then turn, zoom, shake or obstruct the rig and step frames, comparing the rig's own eye
 * with the camera's final one.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Vessel;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Vessel;

public sealed class OrbitCameraTests
{
    /// <summary>
    /// An obstacle at a fixed distance, whatever the ray's origin and direction. It blocks when At
    /// is strictly less than the asked distance, so positive infinity means open water.
    /// </summary>
    private sealed class Wall : ISightLine
    {
        public float At;

        public bool FirstBlock(Vector3 origin, Vector3 direction, float maxDistance, SceneObject? ignore, out float distance)
        {
            distance = At;
            return At < maxDistance;
        }
    }

    private static (SceneObject Ship, OrbitCamera Orbit, Camera Camera, CameraShake Shake) Boot(TestRuntime t)
    {
        SceneObject? ship = null;
        OrbitCamera? orbit = null;
        t.BootScene("S", rt =>
        {
            ship = rt.Add(new SceneObject("Ship", "Player"));
            var rig = rt.Add(new SceneObject("MainCamera"));
            rig.Add(new Camera());
            rig.Add(new CameraShake());
            orbit = rig.Add(new OrbitCamera { Target = ship, Distance = 40f, AcceptsInput = false });
        });
        var rigObj = orbit!.Owner;
        return (ship!, orbit, rigObj.Get<Camera>()!, rigObj.Get<CameraShake>()!);
    }

    public static TheoryData<CameraMode, float, float, float, float> SeaCases => new()
    {
        // mode, pitch change (degrees), zoom steps, ship height, shake magnitude
        { CameraMode.Orbit, -500f, 0f, 0f, 0f },
        { CameraMode.Orbit, -90f, -40f, 0f, 0f },
        { CameraMode.Orbit, -30f, 40f, -12f, 0f },
        { CameraMode.Orbit, 500f, 0f, 0f, 0f },
        { CameraMode.Chase, -500f, -40f, -30f, 0f },
        { CameraMode.Bridge, -500f, 0f, -25f, 0f },
        { CameraMode.Orbit, -500f, 40f, 0f, 40f },
        { CameraMode.Bridge, 0f, 0f, -9f, 40f },
    };

    [Theory]
    [MemberData(nameof(SeaCases))]
    public void The_eye_stays_above_the_sea_however_low_it_is_turned_zoomed_or_shaken(CameraMode mode, float pitch, float zoom, float shipHeight, float shake)
    {
        using var t = new TestRuntime();
        var (ship, orbit, camera, shaker) = Boot(t);
        // Steps through the modes until the wanted one comes up; a mode that NextMode cannot reach
        // would keep this loop running forever.
        while (orbit.Mode != mode)
        {
            orbit.NextMode();
        }

        ship.Position = new Vector3(10f, shipHeight, -5f);
        ship.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, 0.7f);
        orbit.Orbit(35f, pitch);
        orbit.Zoom(zoom);
        if (shake > 0f)
        {
            shaker.ShakeOnce(shake, 8f, 0.05f, 3f);
        }

        for (var frame = 0; frame < 90; frame++)
        {
            // The ship rolls and sinks a little further each frame, as a wreck does.
            ship.Position += new Vector3(0.1f, -0.05f, 0.2f);
            t.Host.Step();
            Assert.True(camera.EyePosition.Y > orbit.SeaLevel, $"frame {frame}: eye at {camera.EyePosition.Y:0.00}");
            // The rig must keep the full clearance, less a little float slack, while the shaken
            // camera eye above need only stay over the sea level.
            Assert.True(orbit.Eye.Y >= orbit.SeaLevel + orbit.SeaClearance - 1e-4f, $"frame {frame}: rig at {orbit.Eye.Y:0.00}");
        }

        Assert.InRange(orbit.Distance, orbit.MinDistance, orbit.MaxDistance);
    }

    [Fact]
    public void An_island_between_ship_and_eye_pulls_the_eye_in_front_of_it_and_open_water_lets_it_go_back()
    {
        using var t = new TestRuntime();
        var (_, orbit, _, _) = Boot(t);
        var wall = new Wall { At = 15f };
        orbit.Obstacles = wall;

        t.Host.Step();
        Assert.True(orbit.PulledIn);
        // The camera wants 40 m but the wall stands at 15 m, so the eye must stop at least the
        // margin short of it. The lower bound keeps the eye from collapsing onto the pivot.
        Assert.InRange(Vector3.Distance(orbit.Eye, orbit.Pivot), 0.5f, 15f - orbit.ObstacleMargin + 1e-3f);

        wall.At = float.PositiveInfinity;
        t.Host.Step();
        Assert.False(orbit.PulledIn);
        // The full distance is back after a single frame.
        Assert.Equal(orbit.Distance, Vector3.Distance(orbit.Eye, orbit.Pivot), 2);
    }
}
