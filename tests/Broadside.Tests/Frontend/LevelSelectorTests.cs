/*
 * Runs the whole game over a temporary directory to check which level buttons open, what pressing
 * an open one starts and what a rewarded video unlocks. OpenLevels brings each test to the
 * level-selection scene with a chosen number of completed levels, and IsOpen reads a button's
 * state back. The selector and game manager are reached through static instances, so a rig must be
 * running before they are read.
 */
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Platform.Storage;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Services;
using Broadside.Tests.Support;

namespace Broadside.Tests.Frontend;

public sealed class LevelSelectorTests
{
    /// <summary>
    /// The 10.1 s run past the ten-second first loading wait into the main menu. The completed
    /// count is set before the scene change, so the selector finds it when it starts. The caller
    /// owns the returned rig and disposes it.
    /// </summary>
    private static GameRig OpenLevels(TempDir dir, int completed)
    {
        var rig = new GameRig(dir);
        rig.Seconds(10.1);
        rig.Game.Record.LevelCompleted = completed;
        GameManager.instance!.ChangeScene(SceneNames.LevelSelection);
        rig.Seconds(0.1);
        return rig;
    }

    private static bool IsOpen(UiButton b) => b.Interactable && !b.Owner.GetChild(0).Shown;

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(10)]
    public void Levels_up_to_the_first_one_not_completed_open_and_only_that_one_shines(int completed)
    {
        using var dir = new TempDir();
        using var rig = OpenLevels(dir, completed);
        var buttons = LevelSelector.instance!.UnlockButton;

        Assert.Equal(10, buttons.Length);
        // Buttons are indexed from zero: with 4 completed, 0 to 4 are open and 5 to 9 closed. Both
        // 9 and 10 open all ten.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i <= completed), buttons.Select(IsOpen));
        // With 10 completed no index matches, so nothing shines and the log line checked below
        // appears instead.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i == completed), buttons.Select(b => b.Owner.Get<UiShine>()!.Enabled));
        Assert.Equal(completed, rig.Runtime.RequireService<PreferenceStore>().GetInt(LevelSelector.LevelReachedKey, -1));
        Assert.Equal(completed >= 10 ? 1 : 0, rig.Count("UnlockLevels: 10 levels completed, no level button 10 to highlight"));
        Assert.Contains("MREC IS HIDDEN !!!", rig.Lines.Messages);

        // A video offer under each locked level, and the note about them only while some level is locked.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n - 1 > completed), Enumerable.Range(1, 10).Select(n => rig.Runtime.FindPath($"LevelSelection/Offers/Offer{n}")!.Get<UiButton>()!.ActiveAndEnabled));
        // The limit is 9, not 10, because nine completed levels already open the last button.
        Assert.Equal(completed < 9, rig.Runtime.FindPath("LevelSelection/Offers/OfferNote")!.Get<UiText>()!.ActiveAndEnabled);
    }

    [Fact]
    public void An_open_level_records_itself_logs_and_starts_the_battle_through_the_loading_screen()
    {
        using var dir = new TempDir();
        using var rig = OpenLevels(dir, 4);
        var clicks = rig.Audio.EffectsStartedOf("GenericButtonClip");

        rig.Press(nameof(LevelSelector.LevelSelection), "2");

        Assert.Equal(2, GameManager.instance!.SelectedLevel);
        Assert.Contains("level Selected: 2", rig.Lines.Messages);
        Assert.Equal(SceneNames.Loading, rig.Runtime.CurrentScene);
        Assert.Equal(clicks + 1, rig.Audio.EffectsStartedOf("GenericButtonClip"));
        var line = AnalyticsFile.Lines(rig.Runtime).Last();
        Assert.Contains("\"name\":\"LEVEL_NUMBER\",\"params\":{\"Level_is\":2}", line, StringComparison.Ordinal);
        // With no selection flag raised, the loading scene waits 3 s and goes to the battle.
        rig.Seconds(3.05);
        Assert.Equal(SceneNames.GamePlay, rig.Runtime.CurrentScene);
    }

    [Fact]
    public void A_rewarded_video_opens_a_locked_level_for_this_visit_only_and_an_index_without_a_button_opens_nothing()
    {
        using var dir = new TempDir();
        using var rig = OpenLevels(dir, 0);
        var selector = LevelSelector.instance!;
        // Valid indexes are 0 to 9. A refused one leaves the selector on screen, while the
        // accepted reward below hides it.
        selector.Reward_Level(12);
        Assert.Equal(1, rig.Count("Reward_Level: no level button 12; nothing opened"));
        Assert.True(selector.Owner.Shown);

        rig.Press(nameof(LevelSelector.Reward_Level), "7");

        Assert.True(IsOpen(selector.UnlockButton[7]));
        Assert.False(selector.Owner.Shown);
        Assert.Contains("button_UNLOCKED ISSSLevel8 (UiButton)", rig.Lines.Messages);
        Assert.False(AdsManager.Instance!.RewardLevel);
        Assert.True(AdsManager.Instance.RewardShip);

        // The reward is not written to the record, so re-entering the scene with 0 completed
        // leaves only button 0 open.
        GameManager.instance!.ChangeScene(SceneNames.LevelSelection);
        rig.Seconds(0.1);
        Assert.False(IsOpen(LevelSelector.instance!.UnlockButton[7]));
        Assert.Equal(0, rig.Game.Record.LevelCompleted);
    }
}
