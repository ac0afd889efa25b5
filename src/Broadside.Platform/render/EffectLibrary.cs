using System.Numerics;

namespace Broadside.Platform.Render;

/// <summary>
/// Named particle looks ("fire", "smoke", "splash", "explosion", "muzzle", "sparks"): each name configures
/// a new <see cref="ParticleEmitter"/>. Looping looks play while shown; one-shot looks play each time shown.
/// Callers may add their own with <see cref="Register"/>.
/// </summary>
public sealed class EffectLibrary
{
    private readonly Dictionary<string, Action<ParticleEmitter>> _looks = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A library holding the built-in looks.</summary>
    public EffectLibrary()
    {
        Register("fire", e =>
        {
            e.StartColor = new ColorF(1f, 0.62f, 0.18f, 0.95f);
            e.EndColor = new ColorF(0.9f, 0.2f, 0.05f, 0f);
            e.Glow = 0.85f;
            e.LifetimeMin = 0.5f;
            e.LifetimeMax = 0.9f;
            e.SpeedMin = 1.2f;
            e.SpeedMax = 2.4f;
            e.Spread = 14f;
            e.ShapeRadius = 0.35f;
            e.StartSize = 0.9f;
            e.EndSize = 0.25f;
            e.SizeVariation = 0.3f;
            e.Gravity = -0.08f;
            e.Rate = 40f;
            e.Capacity = 48;
        });
        Register("smoke", e =>
        {
            e.StartColor = new ColorF(0.32f, 0.31f, 0.3f, 0.75f);
            e.EndColor = new ColorF(0.55f, 0.55f, 0.56f, 0f);
            e.LifetimeMin = 2.5f;
            e.LifetimeMax = 3.5f;
            e.SpeedMin = 1.2f;
            e.SpeedMax = 2f;
            e.Spread = 12f;
            e.ShapeRadius = 0.3f;
            e.StartSize = 0.8f;
            e.EndSize = 3.2f;
            e.SizeVariation = 0.3f;
            e.Gravity = -0.05f;
            e.Drag = 0.25f;
            e.Rate = 10f;
            e.Capacity = 48;
        });
        Register("splash", e =>
        {
            e.StartColor = new ColorF(0.95f, 0.98f, 1f, 0.95f);
            e.EndColor = new ColorF(0.85f, 0.92f, 1f, 0f);
            e.LifetimeMin = 0.8f;
            e.LifetimeMax = 1.3f;
            e.SpeedMin = 5f;
            e.SpeedMax = 9f;
            e.Spread = 18f;
            e.ShapeRadius = 0.5f;
            e.StartSize = 0.9f;
            e.EndSize = 1.8f;
            e.SizeVariation = 0.4f;
            e.Gravity = 1f;
            e.Rate = 0f;
            e.Burst = 40;
            e.Looping = false;
            e.Duration = 0.1f;
            e.Capacity = 44;
        });
        Register("explosion", e =>
        {
            e.StartColor = new ColorF(1f, 0.85f, 0.45f, 1f);
            e.EndColor = new ColorF(0.2f, 0.18f, 0.17f, 0f);
            e.Glow = 0.55f;
            e.LifetimeMin = 0.7f;
            e.LifetimeMax = 1.5f;
            e.SpeedMin = 2f;
            e.SpeedMax = 7f;
            e.Spread = 180f;
            e.ShapeRadius = 0.6f;
            e.StartSize = 2.2f;
            e.EndSize = 4.2f;
            e.SizeVariation = 0.45f;
            e.Gravity = -0.05f;
            e.Drag = 2.6f;
            e.Rate = 0f;
            e.Burst = 44;
            e.Looping = false;
            e.Duration = 0.1f;
            e.Capacity = 48;
        });
        Register("muzzle", e =>
        {
            e.StartColor = new ColorF(1f, 0.85f, 0.45f, 1f);
            e.EndColor = new ColorF(1f, 0.45f, 0.1f, 0f);
            e.Glow = 1f;
            e.LifetimeMin = 0.08f;
            e.LifetimeMax = 0.16f;
            e.SpeedMin = 4f;
            e.SpeedMax = 9f;
            e.Direction = Vector3.UnitZ;
            e.Spread = 10f;
            e.StartSize = 0.7f;
            e.EndSize = 0.2f;
            e.Rate = 0f;
            e.Burst = 12;
            e.Looping = false;
            e.Duration = 0.05f;
            e.PlayWhenShown = false;
            e.Capacity = 16;
        });
        Register("sparks", e =>
        {
            e.StartColor = new ColorF(1f, 0.9f, 0.55f, 1f);
            e.EndColor = new ColorF(1f, 0.4f, 0.1f, 0f);
            e.Glow = 1f;
            e.LifetimeMin = 0.3f;
            e.LifetimeMax = 0.6f;
            e.SpeedMin = 3f;
            e.SpeedMax = 6f;
            e.Spread = 60f;
            e.StartSize = 0.15f;
            e.EndSize = 0.05f;
            e.Gravity = 0.8f;
            e.Rate = 0f;
            e.Burst = 20;
            e.Looping = false;
            e.Duration = 0.05f;
            e.Capacity = 24;
        });
    }

    /// <summary>The names known, in no particular order.</summary>
    public IEnumerable<string> Names => _looks.Keys;

    /// <summary>Adds or replaces a look.</summary>
    public void Register(string name, Action<ParticleEmitter> configure) => _looks[name] = configure;

    public bool Has(string name) => _looks.ContainsKey(name);

    /// <summary>A new emitter with the named look; false for an unknown name.</summary>
    public bool TryCreate(string name, out ParticleEmitter emitter)
    {
        if (!_looks.TryGetValue(name, out var configure))
        {
            emitter = null!;
            return false;
        }

        emitter = new ParticleEmitter();
        configure(emitter);
        return true;
    }
}
