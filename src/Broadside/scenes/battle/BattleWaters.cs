using System.Numerics;
using Broadside.Content.Art;
using Broadside.Content.Battle;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Vessel;

namespace Broadside.Scenes.Battle;

/// <summary>
/// The look of the water chosen on the mode chooser: the sky, fog, sun and ambient light, the rain that falls
/// round the camera and the running lights of the vessel and the enemy ships. Nothing here draws from the game's random or touches play.
/// </summary>
public static class BattleWaters
{
    /// <summary>The rain's own seed: its drops never take a number from the game's random.</summary>
    public const int RainSeed = 917;

    /// <summary>
    /// Where the rain falls from, in the camera's own space: above and well ahead of it, so no drop passes close
    /// enough to the lens to cover the screen (a drop that big costs more to draw than a whole shower far off).
    /// </summary>
    public static readonly Vector3 RainAt = new(0f, 8f, 28f);

    /// <summary>
    /// The sea texture's scale for a water's wave height: 1 for the everyday 0.5; higher waves draw the swell
    /// larger (a storm's 1 half again as large), lower ones finer. Every water shares the one sea texture.
    /// </summary>
    public static float SwellScale(WaterLook water) => 1f / (0.5f + water.WaveHeight);

    /// <summary>The battle's "Atmosphere" and "Sun" objects, in the water's colours.</summary>
    public static void AddSky(BattleBuild b)
    {
        var w = b.Water;
        b.Root.AddChild("Atmosphere").Add(new Atmosphere
        {
            SkyZenith = w.SkyZenith,
            SkyHorizon = w.SkyHorizon,
            FogColor = w.FogColour,
            FogDensity = w.FogDensity,
            AmbientSky = w.AmbientSky,
            AmbientGround = w.AmbientGround,
        });
        var sun = b.Root.AddChild("Sun");
        Light.Aim(sun, w.SunDirection);
        sun.Add(new Light { Color = w.SunColour, Intensity = w.SunIntensity });
    }

    /// <summary>
    /// On a rainy water, a "Rain" emitter under the camera rig that falls with it; its pool is sized once for the
    /// water's rate, so a steady shower allocates nothing.
    /// </summary>
    public static void AddRain(BattleBuild b, SceneObject cameraRig)
    {
        if (b.Water.Rain <= 0f)
        {
            return;
        }

        var rain = b.Effects.Effect("Rain", ArtNames.RainEffect, 1f);
        if (rain.Get<ParticleEmitter>() is { } e)
        {
            e.OwnSeed = RainSeed;
            e.Rate = b.Water.Rain;
            e.Capacity = Math.Clamp((int)float.Ceiling(b.Water.Rain * e.LifetimeMax * 1.1f), 1, Content.Effects.EffectLooks.MaxCapacity);
        }

        rain.LocalPosition = RainAt;
        cameraRig.AddChild(rain);
    }

    /// <summary>
    /// On a water with running lights, gives an enemy ship its own: steady points in the model's metres (the ship's
    /// scale brings them to the battle's), one emitter a ship, drawing nothing from the game's random.
    /// </summary>
    public static void FitEnemyLights(BattleBuild b, SceneObject ship, ShipDesign design)
    {
        if (!b.Water.RunningLights)
        {
            return;
        }

        var deck = design.Freeboard;
        var glow = float.Clamp(design.Length * b.Scale * 0.035f, 0.9f, 3f);
        VesselLights.FitSteady(ship, design.Length, design.Beam, deck, deck + design.SuperstructureHeight + 3f, glow);
    }

    /// <summary>On a water that asks for them, switches on every vessel's running lights (the lights switch still turns them off).</summary>
    public static void LightUp(BattleBuild b, IEnumerable<SceneObject?> vessels)
    {
        if (!b.Water.RunningLights)
        {
            return;
        }

        foreach (var vessel in vessels)
        {
            if (vessel?.Get<VesselController>() is { LightsOn: false } controller)
            {
                controller.ToggleLights();
            }
        }
    }
}
