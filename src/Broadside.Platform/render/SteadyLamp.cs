using System.Numerics;

namespace Broadside.Platform.Render;

/// <summary>One steady glowing point of a <see cref="ParticleEmitter"/>'s lamps: where it sits in the emitter's own space, its colour and its size in world units.</summary>
public readonly record struct SteadyLamp(Vector3 At, ColorF Color, float Size);
