using System.Numerics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>
/// The bow wave and the wake of a <see cref="VesselController"/>: spray thrown out from both sides of the bow
/// and foam left on the water astern, both as thick as the ship is fast. <see cref="Fit"/> adds the emitters
/// to a vessel of a given length and beam.
/// </summary>
public sealed class VesselWake : Behaviour
{
    private VesselController? _vessel;

    /// <summary>Spray off the port bow.</summary>
    public ParticleEmitter? BowPort;

    /// <summary>Spray off the starboard bow.</summary>
    public ParticleEmitter? BowStarboard;

    /// <summary>Foam astern.</summary>
    public ParticleEmitter? Wake;

    /// <summary>Spray particles per second at top speed, per side.</summary>
    public float BowRate = 36f;

    /// <summary>Foam particles per second at top speed.</summary>
    public float WakeRate = 22f;

    /// <summary>Adds the emitters and this behaviour to <paramref name="vessel"/>, sized for its hull.</summary>
    public static VesselWake Fit(SceneObject vessel, float length, float beam)
    {
        var bowZ = length * 0.42f;
        var wake = new VesselWake
        {
            BowPort = AddEmitter(vessel, "BowWavePort", new Vector3(-beam * 0.3f, 0.3f, bowZ), new Vector3(-1f, 0.7f, 0.35f), Spray(beam)),
            BowStarboard = AddEmitter(vessel, "BowWaveStarboard", new Vector3(beam * 0.3f, 0.3f, bowZ), new Vector3(1f, 0.7f, 0.35f), Spray(beam)),
            Wake = AddEmitter(vessel, "Wake", new Vector3(0f, 0.25f, -length * 0.48f), new Vector3(0f, 0.15f, -1f), Foam(beam)),
        };
        vessel.Add(wake);
        return wake;
    }

    /// <inheritdoc />
    protected override void OnStart() => _vessel = Owner.Get<VesselController>();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_vessel is null)
        {
            return;
        }

        var top = float.Max(1f, _vessel.Handling.TopSpeed);
        var pace = float.Clamp(float.Abs(_vessel.Speed) / top, 0f, 1f);

        // Nothing below a crawl, so a ship lying still leaves no foam.
        var bow = pace < 0.08f || _vessel.Speed < 0f ? 0f : BowRate * pace;
        var foam = pace < 0.05f ? 0f : WakeRate * (0.25f + (0.75f * pace));
        SetRate(BowPort, bow);
        SetRate(BowStarboard, bow);
        SetRate(Wake, foam);
    }

    private static void SetRate(ParticleEmitter? e, float rate)
    {
        if (e is not null)
        {
            e.Rate = rate;
        }
    }

    private static ParticleEmitter AddEmitter(SceneObject vessel, string name, Vector3 at, Vector3 direction, ParticleEmitter look)
    {
        var obj = vessel.AddChild(name);
        obj.LocalPosition = at;
        look.Direction = Vector3.Normalize(direction);
        return obj.Add(look);
    }

    private static ParticleEmitter Spray(float beam) => new()
    {
        StartColor = new ColorF(0.96f, 0.98f, 1f, 0.85f),
        EndColor = new ColorF(0.85f, 0.92f, 0.98f, 0f),
        LifetimeMin = 0.5f,
        LifetimeMax = 0.9f,
        SpeedMin = 2.5f,
        SpeedMax = 4.5f,
        Spread = 20f,
        ShapeRadius = beam * 0.08f,
        StartSize = float.Max(0.8f, beam * 0.12f),
        EndSize = float.Max(2f, beam * 0.32f),
        SizeVariation = 0.35f,
        Gravity = 0.8f,
        Drag = 0.4f,
        Rate = 0f,
        Looping = true,
        Capacity = 48,
    };

    private static ParticleEmitter Foam(float beam) => new()
    {
        StartColor = new ColorF(0.95f, 0.97f, 1f, 0.7f),
        EndColor = new ColorF(0.8f, 0.88f, 0.95f, 0f),
        LifetimeMin = 2.5f,
        LifetimeMax = 3.5f,
        SpeedMin = 0.3f,
        SpeedMax = 1.2f,
        Spread = 35f,
        ShapeRadius = beam * 0.25f,
        StartSize = float.Max(1.5f, beam * 0.35f),
        EndSize = float.Max(4f, beam * 1.1f),
        SizeVariation = 0.3f,
        Drag = 0.8f,
        Rate = 0f,
        Looping = true,
        Capacity = 96,
    };
}
