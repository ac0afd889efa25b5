namespace Broadside.Services;

/// <summary>Every analytics event the game sends, and the one parameter name each may carry.</summary>
public static class AnalyticsEvents
{
    public const string PlayButton = "PlayButton";

    /// <summary>With <see cref="ShipParameter"/>: the selected ship index, from 0.</summary>
    public const string ShipSelected = "Ship_Selected";

    public const string FreeMode = "FREE_MODE";

    public const string ChallengeMode = "CHALLENGE_MODE";

    /// <summary>With <see cref="LevelParameter"/>: the chosen level index, from 0.</summary>
    public const string LevelNumber = "LEVEL_NUMBER";

    /// <summary>With <see cref="LevelParameter"/>: the level index, from 0.</summary>
    public const string LevelCompleted = "Level_Completed";

    /// <summary>With <see cref="LevelParameter"/>: the level index, from 0.</summary>
    public const string LevelFailed = "Level_Failed";

    /// <summary>With <see cref="LevelParameter"/>: the level index, from 0.</summary>
    public const string RestartingLevel = "Restarting_Level";

    /// <summary>With <see cref="LevelParameter"/>: the new level's number counted from 1 (the only one that is).</summary>
    public const string NextLevel = "Next_level";

    /// <summary>Sent 5 s after the analytics start-up.</summary>
    public const string Startup = AnalyticsManager.StartupEvent;

    public const string ShipParameter = "ship_is";

    public const string LevelParameter = "Level_is";
}
