using System.Numerics;
using Broadside.Content.Art;
using Broadside.Platform;
using Broadside.Platform.Render;

namespace Broadside.Scenes.Shared;

/// <summary>The low round stand a ship is shown on: dark sides, a gold rim and a grey top.</summary>
public static class TurntableStand
{
    /// <summary>Height of the stand's top above the water.</summary>
    public const float Height = 0.6f;

    /// <summary>The radius that clears a ship of <paramref name="length"/> metres turning on it.</summary>
    public static float RadiusFor(float length) => (length * 0.55f) + 2f;

    public static MeshData Mesh(float radius)
    {
        var mesh = new MeshData("Turntable");
        MeshKit.Prism(mesh, new Vector3(0f, -1.5f, 0f), 24, radius, radius, 1.5f + Height - 0.1f, new ColorF(0.24f, 0.25f, 0.28f));
        MeshKit.Prism(mesh, new Vector3(0f, Height - 0.1f, 0f), 24, radius, radius * 0.98f, 0.06f, new ColorF(0.85f, 0.66f, 0.22f));
        MeshKit.Prism(mesh, new Vector3(0f, Height - 0.1f, 0f), 24, radius * 0.93f, radius * 0.93f, 0.1f, new ColorF(0.42f, 0.44f, 0.48f));
        return mesh;
    }
}
