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

    /// <summary>Ads with no network name of their own and blank creatives, when no file loads.</summary>
    public static HouseAds Blank { get; } = new(null, AdCreatives.Blank);

    private HouseAds(string? networkName, AdCreatives creatives)
    {
        NetworkName = networkName;
        Creatives = creatives;
    }

    /// <summary>The network name the ads report; null when there is no file (the ad service keeps its own).</summary>
    public string? NetworkName { get; }

    /// <summary>What the ads show.</summary>
    public AdCreatives Creatives { get; }

    /// <summary>The file through the game's content folders (read once per run).</summary>
    public static HouseAds Load(ContentFiles files) => files.Load(RelativePath, Read, static () => Blank);

    /// <summary>Reads and checks the document; throws <see cref="ContentFault"/> naming the bad field.</summary>
    public static HouseAds Read(JsonElement root)
    {
        var creatives = new AdCreatives
        {
            Title = ContentJson.String(root, "title", allowEmpty: false),
            Taglines = Texts(root, "taglines"),
            Actions = Texts(root, "actions"),
            BannerAction = ContentJson.String(root, "bannerAction", allowEmpty: false),
            Footer = ContentJson.String(root, "footer"),
            VideoPrompt = ContentJson.String(root, "videoPrompt", allowEmpty: false),
            VideoDone = ContentJson.String(root, "videoDone", allowEmpty: false),
            HeroColour = Colour(root, "heroColour"),
            RivalColour = Colour(root, "rivalColour"),
            Silhouette = Silhouette(ContentJson.Object(root, "silhouette")),
        };
        return new HouseAds(ContentJson.String(root, "network", allowEmpty: false), creatives);
    }

    private static string[] Texts(JsonElement root, string name)
    {
        var list = ContentJson.Array(root, name);
        if (list.GetArrayLength() == 0)
        {
            throw new ContentFault(name, "one text or more is needed");
        }

        var texts = new string[list.GetArrayLength()];
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            texts[i] = e.ValueKind == JsonValueKind.String && e.GetString()!.Trim().Length > 0
                ? e.GetString()!
                : throw new ContentFault(ContentJson.Item(name, i), "a text that is not empty is needed");
            i++;
        }

        return texts;
    }

    private static ColorF Colour(JsonElement root, string name) =>
        ColorF.FromHex(ContentJson.String(root, name)) ?? throw new ContentFault(name, "a colour \"#rrggbb\" or \"#rrggbbaa\" is needed");

    private static AdSilhouette Silhouette(JsonElement e)
    {
        var shapes = new List<Vector2[]>();
        var i = 0;
        foreach (var shape in ContentJson.Array(e, "shapes", "silhouette").EnumerateArray())
        {
            var at = ContentJson.Item("silhouette.shapes", i++);
            if (shape.ValueKind != JsonValueKind.Array || shape.GetArrayLength() < 3)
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

        var strokes = new List<AdStroke>();
        i = 0;
        foreach (var stroke in ContentJson.Array(e, "strokes", "silhouette").EnumerateArray())
        {
            var at = ContentJson.Item("silhouette.strokes", i++);
            strokes.Add(new AdStroke(
                Point(stroke.ValueKind == JsonValueKind.Object && stroke.TryGetProperty("from", out var from) ? from : default, ContentJson.Path(at, "from")),
                Point(stroke.ValueKind == JsonValueKind.Object && stroke.TryGetProperty("to", out var to) ? to : default, ContentJson.Path(at, "to")),
                ContentJson.Float(stroke, "width", 0.001f, 0.1f, at)));
        }

        return new AdSilhouette(shapes, strokes);
    }

    /// <summary>A corner or stroke end: [x, y] in ship lengths, within one length of the waterline's middle.</summary>
    private static Vector2 Point(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
            && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number)
        {
            var p = new Vector2(e[0].GetSingle(), e[1].GetSingle());
            if (float.Abs(p.X) <= 1f && float.Abs(p.Y) <= 1f)
            {
                return p;
            }
        }

        throw new ContentFault(at, "a point [x, y] within one ship length of the waterline's middle is needed");
    }
}
