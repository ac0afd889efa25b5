using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Scenes.Battle;

/// <summary>
/// Particle looks are sized for art in metres and simulate in world units; a model drawn at another scale
/// takes its effects down with it here, so a fire still fits its deck.
/// </summary>
public static class EffectScale
{
    /// <summary>Scales every emitter under <paramref name="root"/> (sizes, speeds, spawn radius, gravity) by <paramref name="scale"/>.</summary>
    public static void Apply(SceneObject root, float scale)
    {
        if (root.Get<ParticleEmitter>() is { } e)
        {
            Apply(e, scale);
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            Apply(root.GetChild(i), scale);
        }
    }

    /// <summary>Scales one emitter.</summary>
    public static void Apply(ParticleEmitter e, float scale)
    {
        e.StartSize *= scale;
        e.EndSize *= scale;
        e.SpeedMin *= scale;
        e.SpeedMax *= scale;
        e.ShapeRadius *= scale;
        e.Gravity *= scale;
    }
}
