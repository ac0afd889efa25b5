using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;

namespace Broadside.Battle;

/// <summary>What every hitscan gun of the battle shares: the ray along the barrel, the push on what it hits and the impact effect.</summary>
public static class Gunfire
{
    /// <summary>Factor on the hit surface normal that gives the push on a hit body.</summary>
    public const float PushFactor = -30f;

    /// <summary>Seconds an impact effect lives.</summary>
    public const float ImpactSeconds = 2f;

    /// <summary>
    /// Casts a shot (and shows its tracer) from <paramref name="barrel"/> along its forward axis, at most
    /// <paramref name="range"/> long, against the default layers. A muzzle sits inside its own ship's hull
    /// box, so the ray starts where it leaves the box of <paramref name="shooter"/>: no gun hits its own ship.
    /// </summary>
    public static bool Cast(GameRuntime runtime, SceneObject? barrel, float range, out RayHit hit, SceneObject? shooter = null)
    {
        hit = default;
        if (barrel is null)
        {
            return false;
        }

        var from = barrel.Position;
        var along = barrel.Forward;
        var skip = shooter?.Get<Collider>() is { IsInWorld: true } own ? ExitDistance(own.Bounds, from, along) : 0f;
        var struck = skip < range
            && PhysicsWorld.Of(runtime).RayCast(from + (along * skip), along, out hit, range - skip)
            && hit.Object != shooter;
        if (!struck)
        {
            hit = default;
        }

        ShotTracers.Of(runtime)?.Show(from, struck ? hit.Point : from + (along * range), shooter is { Tag: EnemyScript.EnemyTag });
        return struck;
    }

    /// <summary>How far along the ray from <paramref name="origin"/> it leaves the box <paramref name="bounds"/> (0 when it starts outside).</summary>
    public static float ExitDistance((Vector3 Min, Vector3 Max) bounds, Vector3 origin, Vector3 direction)
    {
        var (min, max) = bounds;
        if (origin.X < min.X || origin.Y < min.Y || origin.Z < min.Z || origin.X > max.X || origin.Y > max.Y || origin.Z > max.Z)
        {
            return 0f;
        }

        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var d = direction[axis];
            if (float.Abs(d) > 1e-6f)
            {
                exit = float.Min(exit, ((d > 0f ? max[axis] : min[axis]) - origin[axis]) / d);
            }
        }

        return float.IsFinite(exit) ? exit + 0.01f : 0f;
    }

    /// <summary>Pushes the hit body, once, against the surface it was hit on.</summary>
    public static void Push(in RayHit hit) => hit.Body?.AddForce(hit.Normal * PushFactor);

    /// <summary>Creates <paramref name="effect"/> at the hit point facing out of the surface, removed after 2 s.</summary>
    public static void Impact(GameRuntime runtime, Template? effect, in RayHit hit)
    {
        if (effect is null)
        {
            return;
        }

        var instance = runtime.Spawn(effect, hit.Point, Rotations.Look(hit.Normal, Axes.Up));
        runtime.Remove(instance, ImpactSeconds);
    }
}
