/*
 * Turns the house ads document into an immutable `HouseAds` value. `Load` hands `Read` to the
 * content folders with `Blank` as the fallback; `Read` binds the document through `Shape` onto a
 * `HouseAdsValues` record, then copies that record into the creatives. The private readers serve
 * the shape's list, colour and silhouette members, and throw a `ContentFault` at the first bad
 * value. The shape catches that fault, notes it and goes on to the next member, so one pass
 * reports at most one fault per such member but covers the whole document.
 */
using System.Numerics;
using System.Text.Json;
using Broadside.Platform;
using Broadside.Platform.Ads;

namespace Broadside.Content.Ads;

/// <summary>
/// The game's house ads, <c>content/ads/house-ads.json</c>: the network name the ads report and the creatives
/// the ad overlay draws (title, taglines, calls to action, fixed texts, the ship silhouette and its colours).
/// </summary>
public sealed class HouseAds
{
    public const string RelativePath = "ads/house-ads.json";

    /// <summary>The most taglines, and calls to action, a file may hold.</summary>
    public const int MaxTexts = 20;

    /// <summary>The most shapes, strokes and corners of one shape the silhouette may hold.</summary>
    public const int MaxSilhouetteParts = 64;

    /// <summary>
    /// Only descriptive text for the content reference; the limit itself is enforced in `Point`, so
    /// a change to one needs the same change in the other.
    /// </summary>
    private const string PointRange = "[x, y], each -1 to 1";

    /// <summary>Ads with no network name of their own and blank creatives, when no file loads.</summary>
    public static HouseAds Blank { get; } = new(null, AdCreatives.Blank);

    /// <summary>
    /// Private, so instances come only from `Blank`, with a null name, or from `Read`, where the
    /// shape has already refused a missing or blank name.
    /// </summary>
    private HouseAds(string? networkName, AdCreatives creatives)
    {
        NetworkName = networkName;
        Creatives = creatives;
    }

    /// <summary>The network name the ads report; null when there is no file (the ad service keeps its own).</summary>
    public string? NetworkName { get; }

    /// <summary>What the ads show.</summary>
    public AdCreatives Creatives { get; }

    /// <summary>The file's members: names, ranges, units, defaults and meanings.</summary>
    public static ContentShape<HouseAdsValues> Shape { get; } = new ContentShape<HouseAdsValues>(static () => new())
        .Text("title", "the ads' title", v => v.Title, (v, x) => v with { Title = x }, allowEmpty: false)
        .Value("taglines", "list of texts", $"1 to {MaxTexts} texts, none empty", string.Empty, "one per creative, in turn", Texts, (v, x) => v with { Taglines = x })
        .Value("actions", "list of texts", $"1 to {MaxTexts} texts, none empty", string.Empty, "the calls to action, one per creative", Texts, (v, x) => v with { Actions = x })
        .Text("bannerAction", "the banner's call to action", v => v.BannerAction, (v, x) => v with { BannerAction = x }, allowEmpty: false)
        .Text("footer", "the small print under a full-window ad", v => v.Footer, (v, x) => v with { Footer = x })
        .Text("videoPrompt", "the rewarded video's prompt", v => v.VideoPrompt, (v, x) => v with { VideoPrompt = x }, allowEmpty: false)
        .Text("videoDone", "shown once the reward is earned", v => v.VideoDone, (v, x) => v with { VideoDone = x }, allowEmpty: false)
        .Value("heroColour", "colour", "\"#rrggbb\" or \"#rrggbbaa\"", string.Empty, "the player's ship in the silhouette", Colour, (v, x) => v with { HeroColour = x })
        .Value("rivalColour", "colour", "\"#rrggbb\" or \"#rrggbbaa\"", string.Empty, "the rival ship in the silhouette", Colour, (v, x) => v with { RivalColour = x })
        .Object("silhouette", new ContentShape<HouseAdsValues>(static () => new())
            .Value("shapes", "list of shapes", $"up to {MaxSilhouetteParts} shapes of 3 to {MaxSilhouetteParts} corners {PointRange}", "ship lengths", "filled outlines, x from stern (-0.5) to bow (0.5), y down from the waterline", Shapes, (v, x) => v with { Shapes = x })
            .Value("strokes", "list of strokes", $"up to {MaxSilhouetteParts} of {{ from, to: {PointRange}; width: 0.001 to 0.1 }}", "ship lengths", "lines (masts, guns)", Strokes, (v, x) => v with { Strokes = x }),
            "the ship silhouette the ads draw", v => v, (_, x) => x)
        .Text("network", "the network name the ads report", v => v.Network, (v, x) => v with { Network = x }, allowEmpty: false);

    /// <summary>The file through the game's content folders (read once per run).</summary>
    public static HouseAds Load(ContentFiles files) => files.Load(RelativePath, Read, static () => Blank);

    /// <summary>Reads and checks the document; throws <see cref="ContentFault"/> naming the bad field.</summary>
    public static HouseAds Read(JsonElement root)
    {
        // Throws if any member had a fault, so past this line every member was present and in
        // range. The silhouette's lists sit in the same flat record as the rest, because the
        // nested shape starts from the parent's record so far and its result replaces that record
        // whole.
        var v = Shape.Read(root);
        return new HouseAds(v.Network, new AdCreatives
        {
            Title = v.Title,
            Taglines = v.Taglines,
            Actions = v.Actions,
            BannerAction = v.BannerAction,
            Footer = v.Footer,
            VideoPrompt = v.VideoPrompt,
            VideoDone = v.VideoDone,
            HeroColour = v.HeroColour,
            RivalColour = v.RivalColour,
            Silhouette = new AdSilhouette(v.Shapes, v.Strokes),
        });
    }

    private static string[] Texts(JsonElement list, string at)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new ContentFault(at, "an array is needed");
        }

        // Both ends are checked before the array is allocated: 1 and 20 texts pass, 0 and 21 are
        // refused.
        if (list.GetArrayLength() is 0 or > MaxTexts)
        {
            throw new ContentFault(at, list.GetArrayLength() == 0 ? "one text or more is needed" : $"at most {MaxTexts} entries, found {list.GetArrayLength()}");
        }

        var texts = new string[list.GetArrayLength()];
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            // Trimming serves only the blank test; the text is kept as written, with any spaces
            // around it.
            texts[i] = e.ValueKind == JsonValueKind.String && e.GetString()!.Trim().Length > 0
                ? e.GetString()!
                : throw new ContentFault(ContentJson.Item(at, i), "a text that is not empty is needed");
            i++;
        }

        return texts;
    }

    private static ColorF Colour(JsonElement e, string at) => ContentJson.Colour(e, at);

    /// <summary>
    /// Paths nest by index, so a bad third corner of the second shape is reported at
    /// `silhouette.shapes[1][2]`. An empty list is accepted and gives no shapes.
    /// </summary>
    private static List<Vector2[]> Shapes(JsonElement list, string path)
    {
        var shapes = new List<Vector2[]>();
        var i = 0;
        foreach (var shape in Parts(list, path))
        {
            // The index moves on here, after its old value has gone into the path, so faults below
            // still name the current shape.
            var at = ContentJson.Item(path, i++);
            // Three corners are the fewest that enclose an area. The kind is tested first because
            // `GetArrayLength` throws its own exception on anything but an array.
            if (shape.ValueKind != JsonValueKind.Array || shape.GetArrayLength() is < 3 or > MaxSilhouetteParts)
            {
                throw new ContentFault(at, "a shape of three or more corners [x, y] is needed");
            }

            var corners = new Vector2[shape.GetArrayLength()];
            var k = 0;
            foreach (var corner in shape.EnumerateArray())
            {
                corners[k] = Point(corner, ContentJson.Item(at, k));
                k++;
            }

            shapes.Add(corners);
        }

        return shapes;
    }

    private static List<AdStroke> Strokes(JsonElement list, string path)
    {
        var strokes = new List<AdStroke>();
        var i = 0;
        foreach (var stroke in Parts(list, path))
        {
            var at = ContentJson.Item(path, i++);
            // A missing end, or a stroke that is not an object, passes a default element of
            // undefined kind, which `Point` refuses with a fault naming the end. Calling
            // `TryGetProperty` on a non-object would instead throw an exception the shape does not
            // catch. Arguments run in order, so a stroke given as a number is reported at its
            // `from`.
            strokes.Add(new AdStroke(
                Point(stroke.ValueKind == JsonValueKind.Object && stroke.TryGetProperty("from", out var from) ? from : default, ContentJson.Path(at, "from")),
                Point(stroke.ValueKind == JsonValueKind.Object && stroke.TryGetProperty("to", out var to) ? to : default, ContentJson.Path(at, "to")),
                ContentJson.Float(stroke, "width", 0.001f, 0.1f, at)));
        }

        return strokes;
    }

    /// <summary>
    /// Shared by shapes and strokes. The check runs at the call, before any entry is read; there is
    /// an upper limit but no lower one, so an empty list passes.
    /// </summary>
    private static JsonElement.ArrayEnumerator Parts(JsonElement list, string path)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new ContentFault(path, "an array is needed");
        }

        return list.GetArrayLength() <= MaxSilhouetteParts ? list.EnumerateArray()
            : throw new ContentFault(path, $"at most {MaxSilhouetteParts} entries, found {list.GetArrayLength()}");
    }

    /// <summary>A corner or stroke end: [x, y] in ship lengths, within one length of the waterline's middle.</summary>
    private static Vector2 Point(JsonElement e, string at)
    {
        // Kinds and length are settled before any number is read, since `GetSingle` on a
        // non-number throws an `InvalidOperationException`, and the shape turns only a
        // `ContentFault` into a reported fault.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
            && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number)
        {
            var p = new Vector2(e[0].GetSingle(), e[1].GetSingle());
            // The bounds are included: [-0.5, 1] is returned, while [0, 1.01] falls through to the
            // throw below, as do a wrong kind and a wrong count.
            if (float.Abs(p.X) <= 1f && float.Abs(p.Y) <= 1f)
            {
                return p;
            }
        }

        throw new ContentFault(at, "a point [x, y] within one ship length of the waterline's middle is needed");
    }
}
