using System.Text.Json;

namespace Broadside.Content.Frontend;

/// <summary>
/// The front end's data, <c>content/frontend/menus.json</c>: the main menu's three outside links, the
/// more-games strip (the time of one pass and its entries) and, as a check, the number of campaign levels
/// (the level files themselves decide it).
/// </summary>
public sealed record MenuContent
{
    public const string RelativePath = "frontend/menus.json";

    /// <summary>The strip opens entries 0 to 10 only.</summary>
    public const int MaxMoreGames = 11;

    public const int MaxLevels = 30;

    public string RateLink { get; init; } = string.Empty;

    public string MoreGamesLink { get; init; } = string.Empty;

    public string PrivacyLink { get; init; } = string.Empty;

    /// <summary>Seconds one pass of the strip takes from one end to the other.</summary>
    public float StripPassSeconds { get; init; } = 6f;

    public IReadOnlyList<MoreGameEntry> MoreGames { get; init; } = Array.Empty<MoreGameEntry>();

    /// <summary>
    /// The number of campaign levels the file states, or null: the level chooser shows one button per level file
    /// (<see cref="Levels.LevelContent.Count"/>), and the content check holds this number against them.
    /// </summary>
    public int? LevelCount { get; init; }

    private static readonly ContentShape<MoreGameEntry> EntryShape = new ContentShape<MoreGameEntry>(static () => new(string.Empty, string.Empty, string.Empty, null))
        .Text("title", "the game's name under its picture", e => e.Title, (e, x) => e with { Title = x }, allowEmpty: false)
        .Text("tagline", "one line under the title", e => e.Tagline, (e, x) => e with { Tagline = x })
        .Text("picture", "the picture's name (one the game paints)", e => e.Picture, (e, x) => e with { Picture = x }, allowEmpty: false)
        .TextOrNull("link", "the store address it opens (http or https; null opens nothing)", (e, x) => e with { Link = x });

    /// <summary>The file's members: names, ranges, units, defaults and meanings.</summary>
    public static ContentShape<MenuContent> Shape { get; } = new ContentShape<MenuContent>(static () => new())
        .Object("links", new ContentShape<MenuContent>(static () => new())
            .Text("rate", "the rate-the-game address (http or https; empty opens nothing)", m => m.RateLink, (m, x) => m with { RateLink = x })
            .Text("moreGames", "the more-games address", m => m.MoreGamesLink, (m, x) => m with { MoreGamesLink = x })
            .Text("privacy", "the privacy-policy address", m => m.PrivacyLink, (m, x) => m with { PrivacyLink = x }),
            "the main menu's outside links", m => m, (_, x) => x)
        .Object("moreGames", new ContentShape<MenuContent>(static () => new())
            .Number("passSeconds", 0.5f, 600f, "seconds", "one pass of the strip from one end to the other", m => m.StripPassSeconds, (m, x) => m with { StripPassSeconds = x })
            .List("entries", EntryShape, 0, MaxMoreGames, "the strip's games, in order", m => m.MoreGames, (m, x) => m with { MoreGames = x }),
            "the more-games strip", m => m, (_, x) => x)
        .Whole("levels", 1, MaxLevels, "levels", "the number of campaign levels, checked against the level files (levels/level-NN.json), which decide it", m => m.LevelCount ?? 0, (m, x) => m with { LevelCount = x }, optional: true, shownDefault: "none");

    /// <summary>The file through the game's content folders (read once per run).</summary>
    public static MenuContent Load(ContentFiles files) => files.Load(RelativePath, Read, static () => new MenuContent());

    /// <summary>Reads and checks the document; throws <see cref="ContentFault"/> naming the bad field.</summary>
    public static MenuContent Read(JsonElement root) => Shape.Read(root);

    /// <summary>The links and pictures the file names, for the content check.</summary>
    public IEnumerable<ContentName> Names()
    {
        yield return new ContentName(ContentNameKind.Link, "links.rate", RateLink);
        yield return new ContentName(ContentNameKind.Link, "links.moreGames", MoreGamesLink);
        yield return new ContentName(ContentNameKind.Link, "links.privacy", PrivacyLink);
        for (var i = 0; i < MoreGames.Count; i++)
        {
            yield return new ContentName(ContentNameKind.Picture, $"moreGames.entries[{i}].picture", MoreGames[i].Picture);
            yield return new ContentName(ContentNameKind.Link, $"moreGames.entries[{i}].link", MoreGames[i].Link);
        }
    }
}
