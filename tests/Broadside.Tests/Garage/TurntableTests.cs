using System.Numerics;
using Broadside.Garage;
using Broadside.Platform;
using Broadside.Tests.Support;

namespace Broadside.Tests.Garage;

public sealed class TurntableTests
{
    [Fact]
    public void A_100_pixel_drag_turns_the_ship_by_10_degrees_only_sideways_and_back()
    {
        using var rig = new GarageRig();
        var turn = rig.Shown(0).Get<rotateThroughFinger>()!;
        var field = turn.TouchField;
        Assert.Equal(0f, turn.CameraAngleY);

        // (a drag as steps of window pixels, the angle after it)
        var drags = new (Vector2 Step, int Steps, float Angle)[]
        {
            (new Vector2(25f, 0f), 4, 10f),     // right in four frames
            (new Vector2(0f, -20f), 5, 10f),    // straight up: no turn
            (new Vector2(-10f, 3f), 10, 0f),    // back left in ten frames, a little downward
        };
        foreach (var (step, steps, angle) in drags)
        {
            var at = new Vector2(640f, 330f);
            rig.Input.InjectPress(at);
            for (var i = 0; i < steps; i++)
            {
                at += step;
                rig.Input.InjectPress(at); // held: only the position moves
            }

            rig.Input.InjectRelease(at);
            rig.Host.StepFrames(steps + 3);
            Assert.False(field.Pressed);
            Assert.Equal(-1, field.PointerId); // the mouse
            Assert.Equal(Vector2.Zero, field.TouchDist);
            Assert.Equal(angle, turn.CameraAngleY, 3);

            // The frame after shows the whole world rotation replaced by the angle about the vertical.
            var expected = Quaternion.CreateFromAxisAngle(Axes.Up, angle * float.Pi / 180f);
            Assert.True(Quaternion.Dot(expected, turn.Owner.Rotation) > 0.99999f, $"rotation after the drag to {angle}");
        }

        // With no pointer held the angle holds.
        rig.Host.StepFrames(30);
        Assert.Equal(0f, turn.CameraAngleY, 3);
    }

    [Fact]
    public void A_press_on_a_button_does_not_drag()
    {
        using var rig = new GarageRig();
        var turn = rig.Shown(0).Get<rotateThroughFinger>()!;
        Assert.True(rig.Ui.TryLocate(rig.Garage.SelectButton, out var at));
        rig.Input.InjectPress(at);
        rig.Input.InjectPress(at + new Vector2(-60f, 0f));
        rig.Input.InjectRelease(at + new Vector2(-60f, 0f));
        rig.Host.StepFrames(4);
        Assert.False(turn.TouchField.Pressed);
        Assert.Equal(0f, turn.CameraAngleY);
    }

    [Fact]
    public void Garage_frames_allocate_nothing_while_the_ship_is_dragged()
    {
        using var rig = new GarageRig();
        rig.Host.StepSeconds(3); // past the ad loads of the first scene
        var at = new Vector2(500f, 330f);
        rig.Input.InjectPress(at);
        for (var i = 0; i < 90; i++)
        {
            rig.Input.InjectPress(at + new Vector2(3f * i, 0f));
        }

        rig.Host.StepFrames(10);
        Allocations.AssertSteadyFramesAllocateNothing(rig.Host.Step, 60);
        Assert.True(rig.Shown(0).Get<rotateThroughFinger>()!.CameraAngleY > 20f);
    }
}
