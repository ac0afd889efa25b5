/*
 * Checks the camera's mapping between world and window, the view volume built from its matrices,
 * and the shake that displaces it. Most tests boot a scene with one main camera through a shared
 * helper, then compare projected pixels, rays or eye positions with values worked out from the
 * geometry. The last test builds its own scene with a parent above the camera, changes one input
 * at a time and compares the result with a newly made camera in the same state.
 */
using System.Numerics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Render;

public sealed class CameraTests
{
    /// <summary>
    /// The camera is created inside the scene callback and handed out through a captured variable,
    /// so the callback must have run by the time BootScene returns. Position and target must
    /// differ, as their difference is the direction to look in. Without a viewport argument the
    /// runtime's own window size stays, which the tests below count on being 1280 by 720.
    /// </summary>
    private static Camera Boot(TestRuntime t, Vector3 position, Vector3 lookAt, float fov = 60f, Vector2? viewport = null)
    {
        Camera? camera = null;
        t.BootScene("S", rt =>
        {
            var rig = rt.Add(new SceneObject("MainCamera"));
            rig.LocalPosition = position;
            rig.LocalRotation = Rotations.Look(lookAt - position, Axes.Up);
            camera = rig.Add(new Camera { FieldOfView = fov });
        });
        if (viewport is { } v)
        {
            RenderWorld.Of(t.Runtime).Viewport = v;
        }

        return camera!;
    }

    /// <summary>
    /// The third eye is 50 up and looks almost straight down. Its z of 0.01 keeps the view
    /// direction from being parallel to the up axis, where a look rotation has no defined roll.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float, float, float> Cases => new()
    {
        { new Vector3(0f, 10f, -30f), new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 3f), 60f, 1280f, 720f },
        { new Vector3(5f, 2f, 5f), new Vector3(-20f, 0f, 40f), new Vector3(-10f, 3f, 25f), 45f, 800f, 600f },
        { new Vector3(0f, 50f, 0.01f), new Vector3(0f, 0f, 0f), new Vector3(7f, 0f, -3f), 75f, 1920f, 1080f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_point_projected_to_the_window_lies_on_the_ray_cast_back_through_that_pixel(Vector3 eye, Vector3 target, Vector3 point, float fov, float width, float height)
    {
        using var t = new TestRuntime();
        var camera = Boot(t, eye, target, fov, new Vector2(width, height));

        Assert.True(camera.TryWorldToWindow(point, out var pixel));
        var ray = camera.ScreenPointToRay(pixel);

        Assert.InRange(pixel.X, 0f, width);
        Assert.InRange(pixel.Y, 0f, height);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The allowed miss grows with distance, because a small error in angle does. In the first
        // case the point is about 34.4 from the eye, which allows about 0.034.
        Assert.True(ray.DistanceToLine(point) < 1e-3f * Vector3.Distance(eye, point), $"miss by {ray.DistanceToLine(point)}");
        // Closeness to the line alone would also accept a ray pointing the opposite way, so the
        // point must lie in front of the origin too.
        Assert.True(Vector3.Dot(point - ray.Origin, ray.Direction) > 0f);
    }

    [Fact]
    public void The_window_centre_looks_straight_ahead_with_the_world_up_and_right_on_screen_up_and_right()
    {
        using var t = new TestRuntime();
        var camera = Boot(t, new Vector3(0f, 0f, -10f), Vector3.Zero);

        var centre = camera.ScreenPointToRay(new Vector2(640f, 360f));
        Assert.True(camera.TryWorldToWindow(Axes.Up * 2f, out var above));
        Assert.True(camera.TryWorldToWindow(Axes.Right * 2f, out var right));

        Assert.True(Vector3.Distance(Axes.Forward, centre.Direction) < 1e-4f);
        Assert.Equal(640f, above.X, 2);
        // Window y grows downward, so a point above the centre has a smaller y.
        Assert.True(above.Y < 360f);
        Assert.True(right.X > 640f);
        Assert.Equal(360f, right.Y, 2);
    }

    /// <summary>
    /// The share is how far from the centre to the window's right edge the 16:9 border point lands.
    /// At 800 by 600 the view keeps its 16:9 width, so the point is exactly on the edge. At 2560 by
    /// 1080 the aspect is about 2.37 and the window shows more to the sides, so the point lands at
    /// 1.78 / 2.37 = 0.75 of the way, which is x 2240.
    /// </summary>
    [Theory]
    [InlineData(800f, 600f, 1f)]
    [InlineData(1280f, 720f, 1f)]
    [InlineData(2560f, 1080f, 0.75f)]
    public void A_camera_that_keeps_its_width_sees_as_far_to_the_sides_in_a_narrower_window_and_no_further_in_a_wider_one(float width, float height, float edgeShare)
    {
        using var t = new TestRuntime();
        var camera = Boot(t, Vector3.Zero, new Vector3(0f, 0f, 10f), 40f, new Vector2(width, height));
        camera.KeepWidthBelowAspect = 16f / 9f;

        // The right edge of the view at 16:9 with a 40 degree vertical field.
        var halfAcross = float.Tan(20f * float.Pi / 180f) * 16f / 9f;
        // The half width is taken at depth 1, so it is multiplied by the depth of 10 to put the
        // point on the border there, at about x 6.5.
        Assert.True(camera.TryWorldToWindow(new Vector3(halfAcross * 10f, 0f, 10f), out var edge));

        Assert.Equal(width * (0.5f + (0.5f * edgeShare)), edge.X, 1);
        Assert.Equal(height * 0.5f, edge.Y, 1);
    }

    [Fact]
    public void Points_behind_the_camera_do_not_project()
    {
        using var t = new TestRuntime();
        var camera = Boot(t, Vector3.Zero, new Vector3(0f, 0f, 10f));

        Assert.False(camera.TryWorldToWindow(new Vector3(0f, 0f, -5f), out _));
    }

    [Fact]
    public void The_camera_projector_service_locates_objects_through_the_main_camera()
    {
        using var t = new TestRuntime();
        var camera = Boot(t, new Vector3(0f, 0f, -10f), Vector3.Zero);
        var projector = t.Runtime.GetService<ICameraProjector>();

        Assert.NotNull(projector);
        Assert.True(projector!.TryProject(Vector3.Zero, out var at));
        Assert.Equal(new Vector2(640f, 360f), at);

        // The projector was fetched while the camera was still on. It must notice the change at
        // the next call and report failure rather than keep using a disabled camera.
        camera.Enabled = false;
        Assert.False(projector.TryProject(Vector3.Zero, out _));
    }

    [Fact]
    public void A_shake_moves_the_view_while_it_lasts_and_leaves_it_still_once_faded_out()
    {
        using var t = new TestRuntime();
        var camera = Boot(t, new Vector3(0f, 0f, -10f), Vector3.Zero);
        var shake = camera.Owner.Add(new CameraShake());
        t.Host.Step();
        // The resting eye is read before the shake starts; both the movement and the final return
        // are measured against it.
        var restEye = camera.EyePosition;

        shake.ShakeOnce(3.14f, 6.14f, 0.1f, 2f);
        var moved = 0f;
        for (var i = 0; i < 60; i++)
        {
            t.Host.Step();
            // The largest offset over the whole second is kept, since a shake can pass close to
            // the resting point on any single frame.
            moved = float.Max(moved, Vector3.Distance(restEye, camera.EyePosition));
        }

        Assert.Same(shake, t.Runtime.FindBehaviour<CameraShake>());
        Assert.True(moved > 0.05f, $"moved {moved}");
        Assert.Equal(1, shake.ActiveShakes);
        // The shake is still counted after the first 60 steps and must be gone about 2.2 s after
        // it began.
        t.Host.StepSeconds(1.2);

        Assert.Equal(0, shake.ActiveShakes);
        // The comparison is exact, so an ended shake has to clear its offset completely and not
        // merely leave a tiny remainder.
        Assert.Equal(restEye, camera.EyePosition);
        Assert.Equal(Quaternion.Identity, camera.ShakeRotation);
    }

    [Fact]
    public void A_paused_game_holds_the_shake_where_it_is()
    {
        using var t = new TestRuntime();
        var camera = Boot(t, new Vector3(0f, 0f, -10f), Vector3.Zero);
        var shake = camera.Owner.Add(new CameraShake());
        shake.ShakeOnce(3f, 6f, 0.1f, 1f);
        t.Host.StepFrames(20);
        var held = camera.EyePosition;

        t.Runtime.Clock.Scale = 0f;
        // A shake that ran on unscaled time would move the eye or run out during these five
        // seconds. With the clock's scale at zero it must do neither.
        t.Host.StepSeconds(5);

        Assert.Equal(held, camera.EyePosition);
        Assert.Equal(1, shake.ActiveShakes);
    }

    /// <summary>
    /// At a vertical field of 60 degrees and 16:9, the right edge at depth 20 is about x 20.5. A
    /// centre at x 23 lies roughly 1.7 outside that slanted plane, so a radius of 1 stays out while
    /// 4 reaches in, whether the 4 comes from the mesh or from the object's scale.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 1f, 1f, true)]     // ahead
    [InlineData(0f, 0f, -20f, 1f, 1f, false)]   // behind
    [InlineData(60f, 0f, 20f, 1f, 1f, false)]   // far off to the right
    [InlineData(-60f, 0f, 20f, 1f, 1f, false)]  // far off to the left
    [InlineData(0f, 0f, 5000f, 1f, 1f, false)]  // past the far plane
    [InlineData(23f, 0f, 20f, 1f, 1f, false)]   // just past the right edge
    [InlineData(23f, 0f, 20f, 4f, 1f, true)]    // straddling the right edge
    [InlineData(23f, 0f, 20f, 1f, 4f, true)]    // a small mesh whose object is scaled up to straddle it
    public void The_view_volume_keeps_what_can_be_seen_and_drops_what_cannot(float x, float y, float z, float radius, float scale, bool seen)
    {
        using var t = new TestRuntime();
        var camera = Boot(t, Vector3.Zero, new Vector3(0f, 0f, 10f), 60f);
        Span<Vector4> planes = stackalloc Vector4[6];
        // The planes come from view times projection without any model matrix, so they are in
        // world space, and the model matrix has to bring the sphere there.
        ViewVolume.Planes(camera.ViewMatrix * camera.ProjectionMatrix, planes);
        // Scale comes first so that it enlarges only the sphere. The other way round, x 23 at
        // scale 4 would become 92.
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);

        Assert.Equal(seen, ViewVolume.Intersects(planes, model, new Vector4(0f, 0f, 0f, radius)));
    }

    /// <summary>
    /// Each name selects a case in the switch below. A new name needs its own case, because one
    /// without a match changes nothing and the comparison would pass regardless.
    /// </summary>
    public static TheoryData<string> Changes => new() { "move", "turn", "move parent", "field of view", "near", "far", "window", "shake offset", "shake turn" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Projections_follow_every_change_to_the_camera_after_they_were_last_made(string change)
    {
        using var t = new TestRuntime();
        Camera? camera = null;
        t.BootScene("S", rt =>
        {
            // The camera hangs under a parent so that its world position can change while its own
            // local values stay the same.
            var mount = rt.Add(new SceneObject("Mount"));
            var rig = mount.AddChild("MainCamera");
            rig.LocalPosition = new Vector3(0f, 5f, -20f);
            rig.LocalRotation = Rotations.Look(new Vector3(0f, -5f, 20f), Axes.Up);
            camera = rig.Add(new Camera { FieldOfView = 50f, NearClip = 0.5f, FarClip = 400f });
        });
        var world = RenderWorld.Of(t.Runtime);
        var points = new[] { new Vector3(3f, 1f, 10f), new Vector3(-8f, 0f, 40f) };
        // Projecting before the change gives the camera the chance to compute and keep its
        // matrices. Without this, a kept matrix that has gone stale could not show up.
        foreach (var p in points)
        {
            camera!.TryWorldToWindow(p, out _);
        }

        camera!.ScreenPointToRay(new Vector2(100f, 200f));
        var rig = camera.Owner;
        switch (change)
        {
            case "move": rig.LocalPosition += new Vector3(2f, 0f, 1f); break;
            case "turn": rig.LocalRotation = Rotations.Look(new Vector3(1f, -0.2f, 1f), Axes.Up); break;
            // Only the parent moves here: the camera's local position stays (0, 5, -20) while its
            // world position becomes (0, 8, -24).
            case "move parent": rig.Parent!.LocalPosition = new Vector3(0f, 3f, -4f); break;
            case "field of view": camera.FieldOfView = 70f; break;
            case "near": camera.NearClip = 2f; break;
            case "far": camera.FarClip = 60f; break;
            case "window": world.Viewport = new Vector2(800f, 600f); break;
            case "shake offset": camera.ShakePosition = new Vector3(0.5f, 0.2f, 0f); break;
            case "shake turn": camera.ShakeRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f); break;
        }

        // A camera made now, placed the same, has never projected anything before.
        var twin = t.Runtime.Add(new SceneObject("Twin") { LocalPosition = rig.Position, LocalRotation = rig.Rotation }).Add(new Camera
        {
            FieldOfView = camera.FieldOfView,
            NearClip = camera.NearClip,
            FarClip = camera.FarClip,
            ShakePosition = camera.ShakePosition,
            ShakeRotation = camera.ShakeRotation,
        });
        // The twin stands at the camera's world position and rotation without a parent, so any
        // difference beyond rounding means the older camera missed the change.
        foreach (var p in points)
        {
            Assert.Equal(twin.TryWorldToWindow(p, out var expected), camera.TryWorldToWindow(p, out var got));
            Assert.True(Vector2.Distance(expected, got) < 1e-3f, $"{change}: {got} instead of {expected}");
        }

        var ray = camera.ScreenPointToRay(new Vector2(100f, 200f));
        var twinRay = twin.ScreenPointToRay(new Vector2(100f, 200f));
        Assert.True(Vector3.Distance(ray.Origin, twinRay.Origin) < 1e-3f && Vector3.Distance(ray.Direction, twinRay.Direction) < 1e-4f, change);
        Assert.Equal(twin.ViewProjectionMatrix, camera.ViewProjectionMatrix);
    }
}
