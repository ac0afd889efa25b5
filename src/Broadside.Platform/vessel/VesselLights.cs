using System.Numerics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>
/// Running lights as glowing points: red to port, green to starboard, white at the masthead and the stern.
/// They live under one "Lights" object that the vessel shows or hides.
/// </summary>
public static class VesselLights
{
    /// <summary>Adds the hidden "Lights" group to <paramref name="vessel"/> for a hull of that size and returns it.</summary>
    public static SceneObject Fit(SceneObject vessel, float length, float beam, float deckHeight, float mastHeight)
    {
        var group = vessel.AddChild("Lights");
        group.SetShown(false);
        var size = float.Clamp(length * 0.035f, 0.9f, 3f);
        Lamp(group, "PortLight", new Vector3(-beam * 0.5f, deckHeight + 1.2f, length * 0.05f), new ColorF(1f, 0.15f, 0.1f, 1f), size);
        Lamp(group, "StarboardLight", new Vector3(beam * 0.5f, deckHeight + 1.2f, length * 0.05f), new ColorF(0.1f, 1f, 0.3f, 1f), size);
        Lamp(group, "MastheadLight", new Vector3(0f, float.Max(mastHeight, deckHeight + 3f), length * 0.08f), new ColorF(1f, 0.97f, 0.85f, 1f), size * 1.2f);
        Lamp(group, "SternLight", new Vector3(0f, deckHeight + 1f, -length * 0.47f), new ColorF(1f, 0.97f, 0.85f, 1f), size);
        return group;
    }

    private static void Lamp(SceneObject group, string name, Vector3 at, ColorF color, float size)
    {
        var lamp = group.AddChild(name);
        lamp.LocalPosition = at;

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
