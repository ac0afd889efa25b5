using System.Numerics;

namespace Broadside.Platform.Render;

/// <summary>
/// Named particle looks ("fire", "smoke", "splash", "explosion", "muzzle", "sparks"), sized for ships tens of
/// metres long: each name configures a new <see cref="ParticleEmitter"/>. Looping looks play while shown; one-shot looks play each time shown.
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
            e.SpeedMin = 2f;
            e.SpeedMax = 4f;
            e.Spread = 14f;
            e.ShapeRadius = 0.8f;
            e.StartSize = 2.6f;
            e.EndSize = 0.8f;
            e.SizeVariation = 0.3f;
            e.Gravity = -0.08f;
            e.Rate = 45f;
            e.Capacity = 56;
        });
        Register("smoke", e =>
        {
            e.StartColor = new ColorF(0.32f, 0.31f, 0.3f, 0.75f);
            e.EndColor = new ColorF(0.55f, 0.55f, 0.56f, 0f);
            e.LifetimeMin = 3f;
            e.LifetimeMax = 4.5f;
            e.SpeedMin = 2.5f;
            e.SpeedMax = 4f;
            e.Spread = 12f;
            e.ShapeRadius = 0.8f;
            e.StartSize = 2.5f;
            e.EndSize = 10f;
            e.SizeVariation = 0.3f;
            e.Gravity = -0.05f;
            e.Drag = 0.25f;
            e.Rate = 12f;
            e.Capacity = 64;
        });
        Register("splash", e =>
        {
            e.StartColor = new ColorF(0.95f, 0.98f, 1f, 0.95f);
            e.EndColor = new ColorF(0.85f, 0.92f, 1f, 0f);
            e.LifetimeMin = 0.8f;
            e.LifetimeMax = 1.3f;
            e.SpeedMin = 9f;
            e.SpeedMax = 15f;
            e.Spread = 18f;
            e.ShapeRadius = 1.2f;
            e.StartSize = 2f;
            e.EndSize = 4f;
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
            e.SpeedMin = 6f;
            e.SpeedMax = 16f;
            e.Spread = 180f;
            e.ShapeRadius = 1.5f;
            e.StartSize = 5f;
            e.EndSize = 10f;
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
            e.SpeedMin = 10f;
            e.SpeedMax = 22f;
            e.Direction = Vector3.UnitZ;
            e.Spread = 10f;
            e.StartSize = 2f;
            e.EndSize = 0.6f;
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
            e.SpeedMin = 6f;
            e.SpeedMax = 12f;
            e.Spread = 60f;
            e.StartSize = 0.4f;
            e.EndSize = 0.12f;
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

    /// <summary>True when an effect of that name is registered.</summary>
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
