/*
 * Checks the scrolling strip of the main menu: how its sequence moves the view over time, and what
 * a click on an entry does. Both tests let the game run until the menu is up, fetch the strip by
 * its path and call it directly. Results are read from the scroll view, the log, the count of
 * click sounds and an opener that records links.
 */
using Broadside.Frontend;
using Broadside.Platform.Desktop;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Frontend;

public sealed class MoreGameScriptTests
{
    /// <summary>
    /// Stands in for the link service and keeps each link in order; it reports success and launches
    /// nothing.
    /// </summary>
    private sealed class Opener : ILinkOpener
    {
        public List<string?> Opened { get; } = new();

        public bool Open(string? link)
        {
            Opened.Add(link);
            return true;
        }
    }

    [Fact]
    public void The_strip_runs_to_the_end_and_back_for_ever_with_one_log_line_at_each_turn_at_the_end()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir);
        rig.Seconds(10.05);
        var strip = rig.Runtime.FindPath("MainMenu/MoreGames")!.Get<MoreGameScript>()!;
        var view = strip.myscrollview;
        // Stops the sequences already running, so that the one started below is alone in moving
        // the view and its timing starts at zero.
        strip.StopAllSequences();
        strip.ScrollSpeed = 4f;
        strip.StartSequence(strip.AutoScrill(view, 0f, 1f, 4f));
        var before = rig.Count("ya kb chlta h");

        rig.Seconds(0.45); // the half-second pause before each pass
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
        // At 2.5 s the pass has run 2 s of its 4 s after the 0.5 s pause, hence a position near
        // 0.5.
        rig.Seconds(2.05);
        Assert.InRange(view.HorizontalNormalizedPosition, 0.45f, 0.55f);
        Assert.Equal(view.HorizontalNormalizedPosition, view.VerticalNormalizedPosition);
        rig.Seconds(2.05); // 4.55 s: at the end; the turn logs once
        Assert.Equal(1f, view.HorizontalNormalizedPosition);
        Assert.Equal(before + 1, rig.Count("ya kb chlta h"));
        rig.Seconds(4.5); // back at the start, no line there
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
        Assert.Equal(before + 1, rig.Count("ya kb chlta h"));
        // One cycle is two passes of 0.5 + 4 s, so 9 s; 18.2 s covers two more turns at the end.
        rig.Seconds(18.2); // two more cycles
        Assert.Equal(before + 3, rig.Count("ya kb chlta h"));
    }

    [Theory]
    [InlineData(1, true, 2)]
    [InlineData(4, false, 1)] // an entry with no link
    [InlineData(7, false, 1)] // past the list
    [InlineData(11, false, 1)]
    [InlineData(-1, false, 1)]
    public void An_entry_opens_its_link_with_two_clicks_and_any_other_index_opens_nothing_with_one(int index, bool opens, int clicks)
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir);
        var opener = new Opener();
        rig.Runtime.SetService<ILinkOpener>(opener);
        rig.Seconds(10.05);
        var strip = rig.Runtime.FindPath("MainMenu/MoreGames")!.Get<MoreGameScript>()!;
        var before = rig.Audio.EffectsStartedOf("GenericButtonClip");

        strip.MoreAppsScroll(index);

        Assert.Equal(opens ? new[] { "https://broadside.example.org/games/storm-front" } : Array.Empty<string>(), opener.Opened);
        Assert.Equal(before + clicks, rig.Audio.EffectsStartedOf("GenericButtonClip"));
        // Entries 1 and 4 exist, so neither logs, though 4 has no link to open. Indexes 7, 11 and
        // -1 are off the list and log one line.
        Assert.Equal(index is 1 or 4 ? 0 : 1, rig.Count($"MoreAppsScroll: no strip entry {index}; nothing opened"));
    }
}
