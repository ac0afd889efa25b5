using System.Numerics;
using Broadside.Platform;

namespace Broadside.Tests.Platform.Mathx;

public sealed class RotationsTests
{
    public static TheoryData<Vector3, Vector3> Directions => new()
    {
        { new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f) },
        { new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, -1f) },
        { new Vector3(1f, 1f, 0f), Vector3.Normalize(new Vector3(1f, 1f, 0f)) },
        { new Vector3(0f, -2f, 0f), new Vector3(0f, -1f, 0f) },
        { Vector3.Zero, new Vector3(0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Look_turns_forward_onto_the_direction_and_keeps_up_when_it_can(Vector3 direction, Vector3 expectedForward)
    {
        var q = Rotations.Look(direction, Axes.Up);
        Assert.True(Vector3.Distance(expectedForward, Vector3.Transform(Axes.Forward, q)) < 1e-4f);
        Assert.False(float.IsNaN(q.W));
        if (float.Abs(expectedForward.Y) < 0.9f)
        {
            Assert.Equal(0f, Vector3.Transform(Axes.Right, q).Y, 4);
        }
    }

    [Fact]
    public void Euler_turns_z_then_x_then_y_about_the_objects_own_axes()
    {
        Assert.True(Vector3.Distance(Axes.Right, Vector3.Transform(Axes.Forward, Rotations.Euler(new Vector3(0f, 90f, 0f)))) < 1e-5f);

        // Yawed a quarter turn, a pitch of 90 about the object's own right axis (now world -Z) tips its nose down.
        var yawed = Rotations.Euler(new Vector3(0f, 90f, 0f));
        var tipped = Rotations.TurnInOwnSpace(yawed, new Vector3(90f, 0f, 0f));
        Assert.True(Vector3.Distance(-Axes.Up, Vector3.Transform(Axes.Forward, tipped)) < 1e-5f);

        // One turn of (0, 1, 0) per frame, 90 frames: a quarter turn.
        var q = Quaternion.Identity;
        for (var i = 0; i < 90; i++)
        {
            q = Rotations.TurnInOwnSpace(q, new Vector3(0f, 1f, 0f));
        }

        Assert.True(Vector3.Distance(Axes.Right, Vector3.Transform(Axes.Forward, q)) < 1e-4f);
    }

    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // degrees (pitch, yaw, roll)  where local forward goes   where local right goes
        { new(0, 90, 0), new(1, 0, 0), new(0, 0, -1) },    // yaw: nose to the right
        { new(90, 0, 0), new(0, -1, 0), new(1, 0, 0) },    // pitch: nose down
        { new(0, 0, 90), new(0, 0, 1), new(0, 1, 0) },     // roll: right side up
        { new(90, 90, 0), new(0, -1, 0), new(0, 0, -1) },  // yaw first, then pitch about the turned right axis
        { new(0, 90, 90), new(1, 0, 0), new(0, 1, 0) },    // yaw first, then roll about the turned forward axis
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_in_one_rotation_apply_yaw_then_pitch_then_roll_about_the_objects_own_axes(Vector3 degrees, Vector3 forward, Vector3 right)
    {
        var q = Rotations.Euler(degrees);
        Assert.True(Vector3.Distance(forward, Vector3.Transform(Axes.Forward, q)) < 1e-4f);
        Assert.True(Vector3.Distance(right, Vector3.Transform(Axes.Right, q)) < 1e-4f);
    }
}
