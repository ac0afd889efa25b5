namespace Broadside.Platform.Ads;

/// <summary>
/// What the house ads show, handed to <see cref="AdOverlayRenderer"/> by the game: the title, one tagline and
/// call to action per creative (an ad's creative number picks them, round the list), the fixed texts and the
/// ship silhouettes. The overlay lays them out; it holds no words or pictures of its own.
/// </summary>
public sealed class AdCreatives
{
    /// <summary>Creatives with no words and no ships: the overlay draws the bare frames.</summary>
    public static AdCreatives Blank { get; } = new();

    /// <summary>The big title of every ad.</summary>
    public string Title { get; init; } = "";

    /// <summary>The line under the title, one per creative.</summary>
    public IReadOnlyList<string> Taglines { get; init; } = Array.Empty<string>();

    /// <summary>The call-to-action button's text on medium rectangles and full-window ads, one per creative.</summary>
    public IReadOnlyList<string> Actions { get; init; } = Array.Empty<string>();

    /// <summary>The call-to-action button's text on banners.</summary>
    public string BannerAction { get; init; } = "";

    /// <summary>The small line under a full-window ad's button.</summary>
    public string Footer { get; init; } = "";

    /// <summary>The heading of a rewarded video while it plays.</summary>
    public string VideoPrompt { get; init; } = "";

    /// <summary>The heading of a rewarded video once the reward is earned.</summary>
    public string VideoDone { get; init; } = "";

    /// <summary>The side view of the ships.</summary>
    public AdSilhouette Silhouette { get; init; } = AdSilhouette.Empty;

    /// <summary>The colour of the player's ship (the one facing right).</summary>
    public ColorF HeroColour { get; init; } = ColorF.Black;

    /// <summary>The colour of the enemy ship in a rewarded video.</summary>
    public ColorF RivalColour { get; init; } = ColorF.Black;

    /// <summary>The tagline of creative number <paramref name="creative"/>; empty when there are none.</summary>
    public string Tagline(int creative) => Pick(Taglines, creative);

    /// <summary>The call to action of creative number <paramref name="creative"/>; empty when there are none.</summary>
    public string Action(int creative) => Pick(Actions, creative);

    private static string Pick(IReadOnlyList<string> list, int creative) =>
        list.Count == 0 ? "" : list[((creative % list.Count) + list.Count) % list.Count];
}
