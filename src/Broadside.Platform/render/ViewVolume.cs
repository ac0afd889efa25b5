using System.Numerics;

namespace Broadside.Platform.Render;

/// <summary>The six planes of a camera's view volume, for skipping what cannot be seen.</summary>
internal static class ViewVolume
{
    /// <summary>Fills six planes (inward unit normals, xyz; offset, w) from a row-vector view-projection matrix with 0..1 depth.</summary>
    public static void Planes(Matrix4x4 m, Span<Vector4> planes)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c2;
        planes[5] = c3 - c2;
        for (var i = 0; i < 6; i++)
        {
            var p = planes[i];
            planes[i] = p / new Vector3(p.X, p.Y, p.Z).Length();
        }
    }

    /// <summary>False when a sphere (centre xyz, radius w, in model space) placed by <paramref name="model"/> lies wholly outside.</summary>
    public static bool Intersects(ReadOnlySpan<Vector4> planes, in Matrix4x4 model, Vector4 sphere) =>
        Intersects(planes, WorldSphere(model, sphere));

    /// <summary>A sphere (centre xyz, radius w) in model space placed by <paramref name="model"/>: it holds what the model's sphere held.</summary>
    public static Vector4 WorldSphere(in Matrix4x4 model, Vector4 sphere)
    {
        var centre = Vector3.Transform(new Vector3(sphere.X, sphere.Y, sphere.Z), model);
        var scale = float.Sqrt(float.Max(
            new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            float.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        return new Vector4(centre, sphere.W * scale);
    }

    /// <summary>False when a sphere in world space (centre xyz, radius w) lies wholly outside.</summary>
    public static bool Intersects(ReadOnlySpan<Vector4> planes, Vector4 sphere)
    {
        var centre = new Vector3(sphere.X, sphere.Y, sphere.Z);
        var radius = sphere.W;
        for (var i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if ((p.X * centre.X) + (p.Y * centre.Y) + (p.Z * centre.Z) + p.W < -radius)
            {
                return false;
            }
        }

        return true;
    }
}
