using Broadside.Platform.Runtime;

namespace Broadside.Platform.Render;

/// <summary>
/// The look of the air of a scene: a sky gradient from the horizon to the zenith, ambient light from the sky
/// and from below, and exponential-squared fog that fades distant surfaces into the horizon colour.
/// </summary>
public sealed class Atmosphere : Behaviour
{
    private RenderWorld? _world;

    /// <summary>Sky colour straight overhead.</summary>
    public ColorF SkyZenith { get; set; } = new(0.28f, 0.5f, 0.82f);

    /// <summary>Sky colour at the horizon.</summary>
    public ColorF SkyHorizon { get; set; } = new(0.78f, 0.87f, 0.95f);

    /// <summary>Ambient light on surfaces facing up.</summary>
    public ColorF AmbientSky { get; set; } = new(0.42f, 0.47f, 0.56f);

    /// <summary>Ambient light on surfaces facing down (light thrown back by the sea).</summary>
    public ColorF AmbientGround { get; set; } = new(0.22f, 0.25f, 0.28f);

    /// <summary>Usually the horizon colour, so the far sea melts into the sky.</summary>
    public ColorF FogColor { get; set; } = new(0.78f, 0.87f, 0.95f);

    /// <summary>Fog density per world unit; visibility falls as exp(-(density * distance)^2).</summary>
    public float FogDensity { get; set; } = 0.006f;

    /// <inheritdoc/>
    protected override void OnCreate() => _world = RenderWorld.Of(Runtime);

    /// <inheritdoc/>
    protected override void OnEnabled() => _world?.AddAtmosphere(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => _world?.RemoveAtmosphere(this);
}
