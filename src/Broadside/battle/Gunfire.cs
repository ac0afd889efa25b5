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

    /// <summary>Casts a shot (and shows its tracer) from <paramref name="barrel"/> along its forward axis, at most <paramref name="range"/> long, against the default layers.</summary>
    public static bool Cast(GameRuntime runtime, SceneObject? barrel, float range, out RayHit hit)
    {
        hit = default;
        if (barrel is null)
        {
            return false;
        }

        var from = barrel.Position;
        var along = barrel.Forward;
        var struck = PhysicsWorld.Of(runtime).RayCast(from, along, out hit, range);
        ShotTracers.Of(runtime)?.Show(from, struck ? hit.Point : from + (along * range));
        return struck;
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
