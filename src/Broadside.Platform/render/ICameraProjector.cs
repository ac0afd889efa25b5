using System.Numerics;

namespace Broadside.Platform.Render;

/// <summary>Projects world points to window pixels through the main camera (the render layer registers one).</summary>
public interface ICameraProjector
{
    /// <summary>False when the point is behind the camera or there is no camera.</summary>
    bool TryProject(Vector3 world, out Vector2 windowPosition);
}
