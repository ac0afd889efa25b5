using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>Answers what solid scenery lies along a line of sight (the camera's check against islands).</summary>
public interface ISightLine
{
    /// <summary>
    /// True when something solid other than <paramref name="ignore"/> (and its parts) and the sea lies within
    /// <paramref name="maxDistance"/> of <paramref name="origin"/> along the unit <paramref name="direction"/>;
    /// <paramref name="distance"/> is how far along.
    /// </summary>
    bool FirstBlock(Vector3 origin, Vector3 direction, float maxDistance, SceneObject? ignore, out float distance);
}
