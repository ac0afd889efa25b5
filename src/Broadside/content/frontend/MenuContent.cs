using System.Text.Json;

namespace Broadside.Content.Frontend;

/// <summary>
/// The front end's data, <c>content/frontend/menus.json</c>: the main menu's three outside links, the
/// more-games strip (the time of one pass and its entries) and the number of campaign levels.
/// </summary>
public sealed class MenuContent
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

    /// <summary>The number of level buttons of the level chooser.</summary>
    public int LevelCount { get; init; } = 10;

    /// <summary>The file through the game's content folders (read once per run).</summary>
    public static MenuContent Load(ContentFiles files) => files.Load(RelativePath, Read, static () => new MenuContent());

    /// <summary>Reads and checks the document; throws <see cref="ContentFault"/> naming the bad field.</summary>
    public static MenuContent Read(JsonElement root)
    {
        var links = ContentJson.Object(root, "links");
        var strip = ContentJson.Object(root, "moreGames");
        var list = ContentJson.Array(strip, "entries", "moreGames");
        if (list.GetArrayLength() > MaxMoreGames)
        {
            throw new ContentFault("moreGames.entries", $"at most {MaxMoreGames} entries, found {list.GetArrayLength()}");
        }

        var entries = new List<MoreGameEntry>();
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var at = ContentJson.Item("moreGames.entries", i++);
            entries.Add(new MoreGameEntry(
                ContentJson.String(e, "title", at, allowEmpty: false),
                ContentJson.String(e, "tagline", at),
                ContentJson.String(e, "picture", at, allowEmpty: false),
                ContentJson.OptionalString(e, "link", at)));
        }

        return new MenuContent
        {
            RateLink = ContentJson.String(links, "rate", "links"),
            MoreGamesLink = ContentJson.String(links, "moreGames", "links"),
            PrivacyLink = ContentJson.String(links, "privacy", "links"),
            StripPassSeconds = ContentJson.Float(strip, "passSeconds", 0.5f, 600f, "moreGames"),
            MoreGames = entries,
            LevelCount = ContentJson.Int(root, "levels", 1, MaxLevels),
        };
    }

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
