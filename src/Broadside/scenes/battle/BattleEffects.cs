using System.Numerics;
using Broadside.Content.Art;
using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Scenes.Battle;

/// <summary>
/// The battle's effect templates at its scale: the splash of a shot on the water, the explosion of a hit on
/// a ship, the fire and smoke of a wreck, and the fireworks of the finish gate.
/// </summary>
public sealed class BattleEffects
{
    private readonly BattleBuild _build;

    public BattleEffects(BattleBuild build)
    {
        _build = build;
        // Every shot that lands spawns one of these, removed again 2 s later: the runtime reuses them.
        Splash = new Template("Splash", () => Effect("Splash", ArtNames.SplashEffect, 1.2f)) { Reusable = true };
        Explosion = new Template("Explosion", () => Effect("Explosion", ArtNames.ExplosionEffect, 0.8f)) { Reusable = true };
    }

    /// <summary>A shot landing on the water.</summary>
    public Template Splash { get; }

    /// <summary>A shot landing on a ship or anything else solid.</summary>
    public Template Explosion { get; }

    /// <summary>One object playing the named look, scaled by the battle's scale times <paramref name="size"/>.</summary>
    public SceneObject Effect(string name, string look, float size)
    {
        var obj = new SceneObject(name);
        if (_build.Factory.Effects.TryCreate(look, out var emitter))
        {
            EffectScale.Apply(emitter, _build.Scale * size);
            obj.Add(emitter);
        }
        else
        {
            _build.Runtime.Log.Warn($"battle: no particle effect named '{look}'");
        }

        return obj;
    }

    /// <summary>A burst of coloured sparks that goes off each time it is shown, for the finish gate.</summary>
    public SceneObject Fireworks(string name, ColorF color)
    {
        var obj = Effect(name, ArtNames.SparksEffect, 9f);
        if (obj.Get<ParticleEmitter>() is { } e)
        {
            e.StartColor = color;
            e.EndColor = new ColorF(color.R, color.G * 0.6f, color.B * 0.4f, 0f);
            e.Burst = 90;
            e.Capacity = 96;
            e.Spread = 180f;
            e.Direction = Axes.Up;
        }

        obj.SetShown(false);
        return obj;
    }
}
