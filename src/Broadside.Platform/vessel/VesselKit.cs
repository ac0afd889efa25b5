using System.Numerics;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>
/// Fits out a hull as a driveable vessel: a dynamic body with a box collider the size of the hull, buoyancy, a
/// <see cref="VesselController"/>, a <see cref="VesselCannon"/> at a muzzle, the bow wave and wake, and running
/// lights. The hull model is a child of the vessel object; the controller heels it in turns.
/// </summary>
public static class VesselKit
{
    /// <summary>
    /// Fits <paramref name="vessel"/> (whose child <paramref name="model"/> is the hull model) and returns its controller;
    /// the cannon's flash and bursts take their looks from <paramref name="effects"/>.
    /// </summary>
    public static VesselController Fit(SceneObject vessel, SceneObject? model, VesselFitting fitting, HandlingSettings handling, SceneObject? muzzle, EffectLibrary? effects = null)
    {
        var height = fitting.Draft + fitting.Freeboard;
        vessel.Add(new BoxCollider
        {
            Size = new Vector3(fitting.Beam * 0.9f, height, fitting.Length * 0.92f),
            Center = new Vector3(0f, (fitting.Freeboard - fitting.Draft) * 0.5f, 0f),
        });
        vessel.Add(new PhysicsBody { Mass = fitting.MassKilograms, Drag = 0f, AngularDrag = 0.5f });
        vessel.Add(new Buoyancy
        {
            HalfWidth = fitting.Beam * 0.4f,
            HalfLength = fitting.Length * 0.38f,
            Draft = fitting.Draft,
        });

        var cannon = vessel.Add(new VesselCannon { Muzzle = muzzle, Effects = effects });
        VesselWake.Fit(vessel, fitting.Length, fitting.Beam);
        var lights = VesselLights.Fit(vessel, fitting.Length, fitting.Beam, fitting.Freeboard, fitting.BridgeHeight + 3f);
        return vessel.Add(new VesselController
        {
            Handling = handling,
            Visual = model,
            Lights = lights,
            Cannon = cannon,
        });
    }

    /// <summary>The orbit camera's bridge seat for a fitted hull, in the vessel's own space.</summary>
    public static Vector3 BridgeSeat(VesselFitting fitting) => new(0f, fitting.BridgeHeight, fitting.BridgeZ + 1f);
}
