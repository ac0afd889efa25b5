using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Runtime;

namespace Broadside.Garage;

/// <summary>
/// Turns its object about the world's vertical axis by the horizontal drag of a <see cref="FixedTouchField"/>:
/// 0.1 degree per pixel, to the right increasing the angle. The whole world rotation is replaced each frame.
/// </summary>
public sealed class rotateThroughFinger : Behaviour
{
    /// <summary>Degrees of turn per window pixel of horizontal drag.</summary>
    public const float DegreesPerPixel = 0.1f;

    public FixedTouchField TouchField = null!;
    public float CameraAngleY;

    protected override void OnStart() => CameraAngleY = 0f;

    protected override void OnFrame()
    {
        Owner.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, CameraAngleY * (float.Pi / 180f));
        CameraAngleY += TouchField.TouchDist.X * DegreesPerPixel;
    }
}
