using Broadside.Platform.Runtime;

namespace Broadside.Battle;

/// <summary>
/// The battle's meeting point: the chosen ship, the layouts, the enemy ship slots, the kill count, the
/// stop-firing flag and the driver switch. Reached by enemy ships, the vessel, the timer and the in-level
/// screens through <see cref="instance"/>.
/// </summary>
public sealed class GamePlayHandler : Behaviour
{
    public static GamePlayHandler? instance;

    public List<SceneObject?> Player = new();
    public List<float> CamDistance = new();
    public List<Level> GameLevels = new();
    public FreeMode freeMode = new();
    public Template? RobotAIPrefab;
    public List<SceneObject?> EnemyRobot = new();
    public SceneObject? ObjectToChase;
    public bool stoopshooting;
    public int countEnemy;
    public bool activeEnemy;

    protected override void OnCreate()
    {
        if (instance is not { IsAlive: true })
        {
            instance = this;
        }
    }

    /// <summary>The layout being played: the free-mode one or the selected campaign level (null when out of range).</summary>
    public Level? LayoutInPlay(bool freeModeOn, int selectedLevel)
    {
        if (freeModeOn)
        {
            return freeMode;
        }

        return selectedLevel >= 0 && selectedLevel < GameLevels.Count ? GameLevels[selectedLevel] : null;
    }
}
