using Broadside.Core;
using Broadside.Platform.Runtime;
using Broadside.Platform.Storage;
using Broadside.Platform.Ui;
using Broadside.Services;

namespace Broadside.Frontend;

/// <summary>
/// The level chooser: opens every level up to the first one not yet completed and shines on that one; an open
/// level starts its battle through the loading screen; a rewarded video opens a locked level for this visit.
/// </summary>
public sealed class LevelSelector : Behaviour
{
    /// <summary>The preference the screen writes each time it opens (read by nothing).</summary>
    public const string LevelReachedKey = "LevelReached";

    /// <summary>The live level chooser: taken at creation when none live is held, never cleared.</summary>
    public static LevelSelector? instance => SingleInstance<LevelSelector>();

    /// <summary>One button per level; child 0 of each is its lock icon, and each carries a shine.</summary>
    public UiButton[] UnlockButton = Array.Empty<UiButton>();

    public GameData Gdata = null!;

    protected override void OnCreate() => TakeSingleInstanceIfFree();

    protected override void OnStart()
    {
        UnlockLevels();
        AdsManager.Instance?.HideMrec();
        Log.Info("MREC IS HIDDEN !!!");
    }

    public void UnlockLevels()
    {
        Runtime.GetService<PreferenceStore>()?.SetInt(LevelReachedKey, Gdata.LevelCompleted);
        var c = Gdata.LevelCompleted;
        for (var i = 0; i < UnlockButton.Length; i++)
        {
            if (i <= c)
            {
                Open(UnlockButton[i]);
            }
        }

        if (c < 0 || c >= UnlockButton.Length)
        {
            Log.Info($"UnlockLevels: {c} levels completed, no level button {c} to highlight");
            return;
        }

        var shine = UnlockButton[c].Owner.Get<UiShine>();
        if (shine is not null)
        {
            shine.Enabled = true;
        }
    }

    public void LevelSelection(int level)
    {
        var gm = GameManager.instance;
        if (gm is not null)
        {
            gm.SelectedLevel = level;
        }

        Log.Info("level Selected: " + level);
        gm?.ChangeScene(SceneNames.Loading);
        FrontendCalls.Click(Runtime);
        FrontendCalls.Event(Runtime, AnalyticsEvents.LevelNumber, AnalyticsEvents.LevelParameter, level);
    }

    public void Reward_Level(int Rl)
    {
        if (Rl < 0 || Rl >= UnlockButton.Length)
        {
            Log.Info($"Reward_Level: no level button {Rl}; nothing opened");
            return;
        }

        var ads = AdsManager.Instance;
        if (ads is null)
        {
            return;
        }

        ads.ShowRewardedAd();
        if (!ads.RewardLevel)
        {
            return;
        }

        ads.RewardLevel = false;
        var button = UnlockButton[Rl];
        Open(button);
        Log.Info("button_UNLOCKED ISSS" + button.Owner.Name + " (" + nameof(UiButton) + ")");
        Owner.SetShown(false);
    }

    public void GoToMainMenu()
    {
        GameManager.instance?.ChangeScene(SceneNames.MainMenu);
        AdsManager.Instance?.ShowInterstitial();
    }

    private static void Open(UiButton button)
    {
        button.Interactable = true;
        if (button.Owner.ChildCount > 0)
        {
            button.Owner.GetChild(0).SetShown(false);
        }
    }
}
