using Broadside.Platform.Runtime;

namespace Broadside.Core;

/// <summary>
/// The in-level screens as the battle reaches them: the ends of a level and the player's controls. The battle's code
/// names it <c>UIManager</c> (a using alias), as the screens' single instance is called.
/// </summary>
public interface IInLevelScreens
{
    /// <summary>The in-level screens of the runtime running on this thread (<see cref="GameRuntime.Current"/>), or null.</summary>
    static IInLevelScreens? instance => GameRuntime.Current?.Instances.Get<IInLevelScreens>();

    /// <summary>The player's on-screen controls, hidden when the vessel is destroyed.</summary>
    SceneObject? PlayerControlPanel { get; }

    /// <summary>The kill target is passed: the level-complete panel opens 3 s later.</summary>
    void LevelCompleted();

    /// <summary>The vessel is destroyed: the level-failed panel opens 3 s later.</summary>
    void LevelFailed();

    /// <summary>Opens the level-complete panel now.</summary>
    void OnLevelCompletePannelShow();

    /// <summary>Opens the extra-time offer.</summary>
    void WatchVideoPanel();

    /// <summary>Opens the level-failed panel now.</summary>
    void OnLevelFailedPannelShow();
}
