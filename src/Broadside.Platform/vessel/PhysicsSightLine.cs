using System.Numerics;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>The camera's line-of-sight check against fixed scenery (colliders without a body: islands, rocks) in a physics world.</summary>
public sealed class PhysicsSightLine : ISightLine
{
    private static readonly int Mask = PhysicsLayers.DefaultRayMask & ~PhysicsLayers.Mask(PhysicsLayers.Water);
    private readonly PhysicsWorld _world;

    /// <summary>Checks sight lines in <paramref name="world"/>.</summary>
    public PhysicsSightLine(PhysicsWorld world) => _world = world;

    /// <inheritdoc />
    public bool FirstBlock(Vector3 origin, Vector3 direction, float maxDistance, SceneObject? ignore, out float distance)
    {
        distance = maxDistance;
        var from = origin;
        var left = maxDistance;

        // Moving bodies (ships, floats, shells) never cut the view; look past them to the scenery behind.
        for (var tries = 0; tries < 4 && left > 0.01f; tries++)
        {
            if (!_world.RayCast(from, direction, out var hit, left, Mask))
            {
                return false;
            }

            if (hit.Body is null && !IsPartOf(hit.Object, ignore))
            {
                distance = (maxDistance - left) + hit.Distance;
                return true;
            }

            var step = hit.Distance + 0.05f;
            from += direction * step;
            left -= step;
        }

        return false;
    }

    private static bool IsPartOf(SceneObject obj, SceneObject? root)
    {
        for (var o = obj; o is not null && root is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, root))
            {
                return true;
            }
        }

        return false;
    }
}
