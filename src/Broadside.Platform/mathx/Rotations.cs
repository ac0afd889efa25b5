using System.Numerics;

namespace Broadside.Platform;

/// <summary>
/// Rotations in the world's axes (+X right, +Y up, +Z forward): turning to look along a direction, and Euler
/// angles applied in an object's own space.
/// </summary>
public static class Rotations
{
    /// <summary>
    /// The rotation that turns local +Z to <paramref name="forward"/> with <paramref name="up"/> as near-up.
    /// A zero direction gives the identity; one along <paramref name="up"/> takes the world's forward as its up.
    /// </summary>
    public static Quaternion Look(Vector3 forward, Vector3 up)
    {
        var length = forward.Length();
        if (!(length > 1e-6f))
        {
            return Quaternion.Identity;
        }

        var f = forward / length;
        var side = Vector3.Cross(up, f);
        if (side.LengthSquared() < 1e-10f)
        {
            side = Vector3.Cross(float.Abs(f.Z) < 0.99f ? Axes.Forward : Axes.Right, f);
        }

        var r = Vector3.Normalize(side);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Looks along <paramref name="forward"/> flattened onto the horizontal plane, upright (a turn about +Y only).</summary>
    public static Quaternion LookFlat(Vector3 forward) => Look(new Vector3(forward.X, 0f, forward.Z), Axes.Up);

    /// <summary>
    /// Euler angles in degrees (pitch in X, yaw in Y, roll in Z) as one rotation. Axis order: yaw about the object's
    /// up axis first, then pitch about its right axis as the yaw left it, then roll about its forward axis as both
    /// left it (the same turn as roll, pitch, yaw about the parent's fixed axes). Positive yaw turns the nose to the
    /// right (+Z towards +X), positive pitch dips it, positive roll lifts the right side.
    /// </summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float toRadians = float.Pi / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    /// <summary>Turns <paramref name="local"/> by Euler <paramref name="degrees"/> about its own axes.</summary>
    public static Quaternion TurnInOwnSpace(Quaternion local, Vector3 degrees) => Quaternion.Normalize(local * Euler(degrees));
}
