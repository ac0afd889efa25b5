using System.Numerics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>
/// Running lights as glowing points: red to port, green to starboard, white at the masthead and the stern.
/// The vessel's live under one "Lights" object that it shows or hides; other ships' burn as steady points.
/// </summary>
public static class VesselLights
{
    /// <summary>Adds the hidden "Lights" group to <paramref name="vessel"/> for a hull of that size and returns it.</summary>
    public static SceneObject Fit(SceneObject vessel, float length, float beam, float deckHeight, float mastHeight)
    {
        var group = vessel.AddChild("Lights");
        group.SetShown(false);
        var names = new[] { "PortLight", "StarboardLight", "MastheadLight", "SternLight" };
        var lamps = Lamps(length, beam, deckHeight, mastHeight, float.Clamp(length * 0.035f, 0.9f, 3f));
        for (var i = 0; i < lamps.Length; i++)
        {
            Lamp(group, names[i], lamps[i]);
        }

        return group;
    }

    /// <summary>
    /// Adds shown "RunningLights" to a ship that is not the player's: the same four lamps, each one steady glowing
    /// point of a single emitter, cheap enough for every ship of a large battle. Sizes are in the ship's own units
    /// (a scaled model's metres); <paramref name="glow"/> is the lamps' size in world units.
    /// </summary>
    public static SceneObject FitSteady(SceneObject ship, float length, float beam, float deckHeight, float mastHeight, float glow)
    {
        var group = ship.AddChild("RunningLights");
        var lamps = Lamps(length, beam, deckHeight, mastHeight, glow);
        group.Add(new ParticleEmitter
        {
            Glow = 1f,
            StartSize = 1f,
            EndSize = 1f,
            Rate = 0f,
            Capacity = lamps.Length,
            Lamps = lamps,
            OwnSeed = 16,
        });
        return group;
    }

    // Red to port, green to starboard, white at the masthead (a little larger) and the stern.
    private static SteadyLamp[] Lamps(float length, float beam, float deckHeight, float mastHeight, float size) => new[]
    {
        new SteadyLamp(new Vector3(-beam * 0.5f, deckHeight + 1.2f, length * 0.05f), new ColorF(1f, 0.15f, 0.1f, 1f), size),
        new SteadyLamp(new Vector3(beam * 0.5f, deckHeight + 1.2f, length * 0.05f), new ColorF(0.1f, 1f, 0.3f, 1f), size),
        new SteadyLamp(new Vector3(0f, float.Max(mastHeight, deckHeight + 3f), length * 0.08f), new ColorF(1f, 0.97f, 0.85f, 1f), size * 1.2f),
        new SteadyLamp(new Vector3(0f, deckHeight + 1f, -length * 0.47f), new ColorF(1f, 0.97f, 0.85f, 1f), size),
    };

    private static void Lamp(SceneObject group, string name, SteadyLamp look)
    {
        var lamp = group.AddChild(name);
        lamp.LocalPosition = look.At;
        var (color, size) = (look.Color, look.Size);

        // A steady halo: short-lived, motionless, additive particles emitted as fast as they fade.
        lamp.Add(new ParticleEmitter
        {
            StartColor = color,
            EndColor = color with { A = 0f },
            Glow = 1f,
            LifetimeMin = 0.25f,
            LifetimeMax = 0.3f,
            SpeedMin = 0f,
            SpeedMax = 0f,
            StartSize = size,
            EndSize = size * 1.3f,
            Rate = 40f,
            Looping = true,
            Capacity = 16,

            // Switching the lights on draws nothing from the game's random, so play goes on as it would have.
            OwnSeed = 16,
        });
    }
}
