using Broadside.Platform.Runtime;

namespace Broadside.Core;

/// <summary>
/// The central controller, alive for the whole run: the player's choices on the way to a battle, the
/// one-shot navigation flags the loading screen reads, the reward routing flags, pause and scene change.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>Time scale while paused; only the pause panel sets exactly 0.</summary>
    public const float PausedTimeScale = 0.0001f;

    /// <summary>The run's controller: the first one created stays.</summary>
    public static GameManager? instance => SingleInstance<GameManager>();

    public GameData Gdata = null!;
    public int SelectedShipIndex;
    public int SelectedLevel;
    public bool FreeMode;

    /// <summary>The water chosen on the mode chooser (its card index, 0 first): it decides only how the battle looks.</summary>
    public int SelectedWater;
    public bool Firsttimecheck = true;
    public bool CheckMainMenutoGarageSelection;
    public bool GarageSelectiontoModeSelection;
    public bool ModeSelectiontoLevelSelection;
    public bool CheckShipReward;
    public bool CheckGameplayTimeReward;
    public bool DoubleCoinsCheck;
    public bool Unlock1VehicleCheck;
    public bool GamePaused;

    /// <summary>The first controller stays for the run; one created by a later visit of "Loading" removes itself.</summary>
    protected override void OnCreate() => ClaimSingleInstance();

    /// <summary>Loads the scene in place of the current one at the end of this frame.</summary>
    public void ChangeScene(string SceneName) => Runtime.LoadScene(SceneName);

    /// <summary>Opens the next campaign level only when the level just won is the frontier.</summary>
    public void WinLevel(int currentLevel)
    {
        if (currentLevel == Gdata.LevelCompleted)
        {
            Gdata.LevelCompleted++;
        }
    }

    public void isGamePaused(bool status)
    {
        Clock.Scale = status ? PausedTimeScale : 1f;
        GamePaused = status;
    }

    /// <summary>Routes one completed rewarded video to the screen that asked for it.</summary>
    public void OnWatchVideoReward()
    {
        if (CheckGameplayTimeReward)
        {
            CheckGameplayTimeReward = false;
            GamePlayTimeReward();
        }
        else if (CheckShipReward)
        {
            CheckShipReward = false;
            ShipSlectionGiveReward();
        }
    }

    public void GamePlayTimeReward()
    {
        var receiver = Runtime.FindBehaviour<IExtraTimeRewardReceiver>();
        if (receiver is null)
        {
            Log.Info("GamePlayTimeReward: no in-level screens to receive it");
            return;
        }

        receiver.OnSuccessfullyWatchVideoTime();
    }

    public void ShipSlectionGiveReward()
    {
        var receiver = Runtime.FindBehaviour<IShipRewardReceiver>();
        if (receiver is null)
        {
            Log.Info("ShipSlectionGiveReward: no garage to receive it");
            return;
        }

        receiver.CollectShipReward();
    }

    public void LoadDelayAdsFistLoading()
    {
        CallLater(nameof(LoadAds), 2f);
        CallLater(nameof(FirstLoadingStart), 3f);
    }

    // Placement hooks: advertising moments the screens mark. They do nothing.
    public void LoadAds()
    {
    }

    public void FirstLoadingStart()
    {
    }

    public void LoadingStart()
    {
    }

    public void MainMenuStart()
    {
    }

    public void MainMenuBigBanner(bool status)
    {
    }

    public void Hidebaners()
    {
    }

    public void PlayBtnAd()
    {
    }

    public void ExitBtnAd()
    {
    }

    public void LevelSelectionStart()
    {
    }

    public void LevelBtnAd()
    {
    }

    public void CharacterSelectionStart()
    {
    }

    public void GamePlayStart()
    {
    }

    public void PauseBigBanner(bool status)
    {
    }

    public void PauseBtnAd()
    {
    }

    public void LevelCompleteBigBanner(bool status)
    {
    }

    public void LevelCompleteAd()
    {
    }

    public void LevelFailBigBanner(bool status)
    {
    }

    public void LevelFailAd()
    {
    }

    public void HomeBtnAd()
    {
    }

    public void RewardedAd()
    {
    }
}
