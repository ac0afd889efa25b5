using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Render;

/// <summary>The scene's directional light (the sun): it shines along its object's forward direction.</summary>
public sealed class Light : Behaviour
{
    private RenderWorld? _world;

    /// <summary>A sun from high in the south-west, used when no light is on.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f));

    /// <summary>Colour of the sunlight.</summary>
    public ColorF Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Multiplies the colour.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Owner.Forward;

    /// <summary>Turns <paramref name="owner"/> so that its light travels along <paramref name="direction"/>.</summary>
    public static void Aim(SceneObject owner, Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        owner.Rotation = Rotations.Look(d, Axes.Up);
    }

    /// <inheritdoc/>
    protected override void OnCreate() => _world = RenderWorld.Of(Runtime);

    /// <inheritdoc/>
    protected override void OnEnabled() => _world?.AddLight(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => _world?.RemoveLight(this);
}
