using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Physics;

/// <summary>
/// The sea: an object tagged "Water" whose height sets the world's sea level. Its collider sits on the
/// <see cref="PhysicsLayers.Water"/> layer, so rays hit the surface but bodies fall through it and float by
/// <see cref="Buoyancy"/> instead.
/// </summary>
public sealed class SeaSurface : Behaviour
{
    /// <summary>The tag of the sea's object.</summary>
    public const string WaterTag = "Water";

    /// <summary>Builds a detached sea object named <paramref name="name"/> at <paramref name="level"/>, <paramref name="size"/> metres across.</summary>
    public static SceneObject Create(float level = 0f, float size = 8000f, string name = "Sea")
    {
        var sea = new SceneObject(name, WaterTag) { LocalPosition = new Vector3(0f, level, 0f) };
        sea.Add(new BoxCollider
        {
            Layer = PhysicsLayers.Water,
            Size = new Vector3(size, 2f, size),
            Center = new Vector3(0f, -1f, 0f),
        });
        sea.Add(new SeaSurface());
        return sea;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => PhysicsWorld.Of(Runtime).SeaLevel = Owner.Position.Y;
}
