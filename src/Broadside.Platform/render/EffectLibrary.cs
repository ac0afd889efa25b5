namespace Broadside.Platform.Render;

/// <summary>
/// Particle looks by name (case-insensitive): each name makes a new <see cref="ParticleEmitter"/> with its
/// <see cref="ParticleLook"/>. The library starts empty; the game registers its looks. Looping looks play while
/// shown; one-shot looks play each time shown.
/// </summary>
public sealed class EffectLibrary
{
    private readonly Dictionary<string, ParticleLook> _looks = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>An empty library.</summary>
    public EffectLibrary()
    {
    }

    /// <summary>A library holding <paramref name="looks"/>.</summary>
    public EffectLibrary(IEnumerable<KeyValuePair<string, ParticleLook>> looks)
    {
        foreach (var (name, look) in looks)
        {
            Register(name, look);
        }
    }

    /// <summary>The names known, in no particular order.</summary>
    public IEnumerable<string> Names => _looks.Keys;

    /// <summary>Adds or replaces a look.</summary>
    public void Register(string name, ParticleLook look) => _looks[name] = look;

    /// <summary>True when an effect of that name is registered.</summary>
    public bool Has(string name) => _looks.ContainsKey(name);

    /// <summary>The look of that name; false for an unknown name.</summary>
    public bool TryGet(string name, out ParticleLook look)
    {
        if (_looks.TryGetValue(name, out var found))
        {
            look = found;
            return true;
        }

        look = null!;
        return false;
    }

    /// <summary>A new emitter with the named look; false for an unknown name.</summary>
    public bool TryCreate(string name, out ParticleEmitter emitter)
    {
        if (!_looks.TryGetValue(name, out var look))
        {
            emitter = null!;
            return false;
        }

        emitter = new ParticleEmitter();
        look.Apply(emitter);
        return true;
    }
}
