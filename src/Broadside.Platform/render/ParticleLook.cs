using System.Numerics;

namespace Broadside.Platform.Render;

/// <summary>
/// How a <see cref="ParticleEmitter"/> looks and plays, as one immutable record: every setting the emitter takes,
/// with the emitter's own defaults. <see cref="EffectLibrary"/> names looks; <see cref="Apply"/> sets an emitter up.
/// </summary>
public sealed record ParticleLook
{
    /// <summary>Colour of newly emitted particles.</summary>
    public ColorF StartColor { get; init; } = ColorF.White;

    /// <summary>Colour at the end of a particle's life.</summary>
    public ColorF EndColor { get; init; } = new(1f, 1f, 1f, 0f);

    /// <summary>0 blends normally (smoke), 1 adds light (fire, sparks).</summary>
    public float Glow { get; init; }

    /// <summary>Shortest particle life in seconds.</summary>
    public float LifetimeMin { get; init; } = 1f;

    /// <summary>Longest particle life in seconds.</summary>
    public float LifetimeMax { get; init; } = 1.5f;

    /// <summary>Slowest start speed in units per second.</summary>
    public float SpeedMin { get; init; } = 1f;

    /// <summary>Fastest start speed in units per second.</summary>
    public float SpeedMax { get; init; } = 2f;

    /// <summary>Billboard size at emission, in world units.</summary>
    public float StartSize { get; init; } = 0.5f;

    /// <summary>Billboard size at the end of life.</summary>
    public float EndSize { get; init; } = 1f;

    /// <summary>How much particle sizes differ, as a share either way.</summary>
    public float SizeVariation { get; init; }

    /// <summary>Emission axis in the emitter's own space (zero length: up).</summary>
    public Vector3 Direction { get; init; } = Axes.Up;

    /// <summary>Half-angle in degrees of the emission cone.</summary>
    public float Spread { get; init; } = 25f;

    /// <summary>Radius of the sphere particles start in.</summary>
    public float ShapeRadius { get; init; }

    /// <summary>Multiple of the standard fall; negative values rise.</summary>
    public float Gravity { get; init; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; init; }

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; init; } = 10f;

    /// <summary>Particles emitted at once on play.</summary>
    public int Burst { get; init; }

    /// <summary>Seconds of emission when not looping.</summary>
    public float Duration { get; init; } = 1f;

    /// <summary>Emits for ever once played.</summary>
    public bool Looping { get; init; } = true;

    /// <summary>Plays each time the emitter's object is shown.</summary>
    public bool PlayWhenShown { get; init; } = true;

    /// <summary>Most particles alive at once.</summary>
    public int Capacity { get; init; } = 128;

    /// <summary>Seconds of travel a particle is drawn stretched along (0: round).</summary>
    public float Stretch { get; init; }

    /// <summary>Gives <paramref name="emitter"/> this look.</summary>
    public void Apply(ParticleEmitter emitter)
    {
        emitter.StartColor = StartColor;
        emitter.EndColor = EndColor;
        emitter.Glow = Glow;
        emitter.LifetimeMin = LifetimeMin;
        emitter.LifetimeMax = LifetimeMax;
        emitter.SpeedMin = SpeedMin;
        emitter.SpeedMax = SpeedMax;
        emitter.StartSize = StartSize;
        emitter.EndSize = EndSize;
        emitter.SizeVariation = SizeVariation;
        emitter.Direction = Direction;
        emitter.Spread = Spread;
        emitter.ShapeRadius = ShapeRadius;
        emitter.Gravity = Gravity;
        emitter.Drag = Drag;
        emitter.Rate = Rate;
        emitter.Burst = Burst;
        emitter.Duration = Duration;
        emitter.Looping = Looping;
        emitter.PlayWhenShown = PlayWhenShown;
        emitter.Capacity = Capacity;
        emitter.Stretch = Stretch;
    }
}
