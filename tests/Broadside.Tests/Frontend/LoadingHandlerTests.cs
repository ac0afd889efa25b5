/*
 * Steps the loading scene through game time to check where it leads and after how long, asserting
 * just before and just after each wait ends. The first start leads to the main menu; later visits
 * follow the boolean flags on GameManager, or go to the battle when none is raised. The Flags
 * table feeds the theory, which raises the named fields by reflection before entering the scene.
 */
using Broadside.Core;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Frontend;

public sealed class LoadingHandlerTests
{
    [Fact]
    public void The_first_start_shows_the_medium_rectangle_after_2_s_and_opens_the_main_menu_after_10_s()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir);

        // The two messages differ only in the case of one letter: this one is logged at the start,
        // the other once the 2 s have passed.
        Assert.Contains("Mrec SHown", rig.Lines.Messages);
        Assert.DoesNotContain("Mrec Shown", rig.Lines.Messages);
        rig.Seconds(2.05);
        Assert.Equal(1, rig.Count("Mrec Shown"));
        // 2.05 + 7.9 makes 9.95 s, still short of the ten; the next 0.1 s crosses it.
        rig.Seconds(7.9);
        Assert.Equal(SceneNames.Loading, rig.Runtime.CurrentScene);
        rig.Seconds(0.1);
        Assert.Equal(SceneNames.MainMenu, rig.Runtime.CurrentScene);
        // The analytics service comes up on a worker thread, so its line may fall anywhere; it is not one of these steps.
        var tail = rig.Lines.Messages.Where(m => !m.StartsWith("analytics:", StringComparison.Ordinal)).SkipWhile(m => m != "MREC DESTROYED!!!").Take(3).ToArray();
        // Taking three lines from the first match makes this a check of order and adjacency: the
        // rectangle is gone and the interstitial loaded before the menu scene is reported.
        Assert.Equal(new[] { "MREC DESTROYED!!!", "INTERSTITIAL 1 LOADED", "scene loaded: MainMenu" }, tail);
    }

    /// <summary>
    /// Each row holds the flags to raise, the expected scene, the wait in seconds and the flag that
    /// must still be raised afterwards, or null for none.
    /// </summary>
    public static TheoryData<string[], string, double, string?> Flags => new()
    {
        { new[] { nameof(GameManager.CheckMainMenutoGarageSelection) }, SceneNames.ShipSelection, 4, null },
        { new[] { nameof(GameManager.GarageSelectiontoModeSelection) }, SceneNames.ModeSelection, 4, null },
        { new[] { nameof(GameManager.ModeSelectiontoLevelSelection) }, SceneNames.LevelSelection, 4, null },
        { Array.Empty<string>(), SceneNames.GamePlay, 3, null },

        // Two flags at once: the first in the order is served and cleared, the other waits for a later visit.
        { new[] { nameof(GameManager.CheckMainMenutoGarageSelection), nameof(GameManager.GarageSelectiontoModeSelection) }, SceneNames.ShipSelection, 4, nameof(GameManager.GarageSelectiontoModeSelection) },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Each_flag_leads_to_its_scene_after_its_wait_even_when_entered_at_the_paused_time_scale(string[] raised, string next, double wait, string? stillRaised)
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir);
        // Gets past the first start, whose ten-second wait would otherwise hide the waits under
        // test.
        rig.Seconds(10.1);
        var gm = GameManager.instance!;
        foreach (var flag in raised)
        {
            typeof(GameManager).GetField(flag)!.SetValue(gm, true);
        }

        // As after a battle: the paused scale is still set when "Loading" starts.
        rig.Runtime.Clock.Scale = GameManager.PausedTimeScale;
        gm.ChangeScene(SceneNames.Loading);
        // One step is enough for the scene to start and put the time scale back to 1.
        rig.Host.Step();
        Assert.Equal(SceneNames.Loading, rig.Runtime.CurrentScene);
        Assert.Equal(1f, rig.Runtime.Clock.Scale);

        // For a wait of 4 s this checks at about 3.9 s and again at 4.05 s.
        rig.Seconds(wait - 0.1);
        Assert.Equal(SceneNames.Loading, rig.Runtime.CurrentScene);
        rig.Seconds(0.15);
        Assert.Equal(next, rig.Runtime.CurrentScene);
        // Looks at each public bool field with "Selection" in its name, so a flag added under that
        // pattern is covered too. A null stillRaised equals no name, which requires them all to be
        // false.
        foreach (var flag in typeof(GameManager).GetFields().Where(f => f.FieldType == typeof(bool) && f.Name.Contains("Selection", StringComparison.Ordinal)))
        {
            Assert.Equal(flag.Name == stillRaised, (bool)flag.GetValue(gm)!);
        }
    }
}
