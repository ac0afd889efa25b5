using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Battle;

/// <summary>One campaign level's layout: its waypoint group, spawn points, kill target and time limit.</summary>
public class Level
{
    /// <summary>The waypoint group, hidden until this layout is played; may be empty.</summary>
    public SceneObject? WayPoint;

    /// <summary>Spawn points, one enemy ship each.</summary>
    public List<Vector3> EnemyPos = new();

    /// <summary>Kill target of a campaign level.</summary>
    public int NumberOfEnemy;

    /// <summary>Time limit in seconds.</summary>
    public float Time;
}
