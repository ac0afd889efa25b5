using System.Numerics;
using System.Text.Json;
using Broadside.Platform;
using Broadside.Platform.Ads;
using Broadside.Platform.Log;
using Broadside.Platform.Storage;

namespace Broadside.Content.Ads;

/// <summary>
/// The game's house ads, read from <c>content/ads/house-ads.json</c>: the network name the ads report and the
/// creatives the overlay draws (title, taglines, calls to action, fixed texts, silhouette and its colours).
/// Every field is checked; a faulty field logs one line naming the file and the field and is left empty (a
/// faulty network name keeps the service's own). A missing or malformed file gives one line and blank ads.
/// </summary>
public sealed class HouseAds
{
    /// <summary>The house-ads file, relative to the content folder.</summary>
    public const string RelativePath = "ads/house-ads.json";

    private static readonly string[] Known =
    {
        "network", "title", "taglines", "actions", "bannerAction", "footer", "videoPrompt", "videoDone", "heroColour",
        "rivalColour", "silhouette",
    };

    private HouseAds(string? networkName, AdCreatives creatives)
    {
        NetworkName = networkName;
        Creatives = creatives;
    }

    /// <summary>The network name the ads report; null when the file gives none.</summary>
    public string? NetworkName { get; }

    /// <summary>What the ads show.</summary>
    public AdCreatives Creatives { get; }

    /// <summary>Loads the file; never throws.</summary>
    public static HouseAds Load(string path, EngineLog log)
    {
        if (!TextFiles.TryRead(path, out var text, out var error))
        {
            log.Error($"{path}: cannot be read ({error}); house ads are blank");
            return new HouseAds(null, AdCreatives.Blank);
        }

        return Parse(text, path, log);
    }

    /// <summary>Parses a house-ads document; <paramref name="source"/> names it in log lines.</summary>
    public static HouseAds Parse(string json, string source, EngineLog log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Error($"{source}: not valid JSON ({e.Message}); house ads are blank");
            return new HouseAds(null, AdCreatives.Blank);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{source}: an object is needed; house ads are blank");
                return new HouseAds(null, AdCreatives.Blank);
            }

            var reader = new Reader(root, source, log);
            foreach (var p in root.EnumerateObject())
            {
                if (Array.IndexOf(Known, p.Name) < 0)
                {
                    log.Error($"{source}: {p.Name}: unknown field; ignored");
                }
            }

            var network = reader.Field("network", Text, null);
            var creatives = new AdCreatives
            {
                Title = reader.Field("title", Text, ""),
                Taglines = reader.Field("taglines", Texts, Array.Empty<string>()),
                Actions = reader.Field("actions", Texts, Array.Empty<string>()),
                BannerAction = reader.Field("bannerAction", Text, ""),
                Footer = reader.Field("footer", Text, ""),
                VideoPrompt = reader.Field("videoPrompt", Text, ""),
                VideoDone = reader.Field("videoDone", Text, ""),
                HeroColour = reader.Field("heroColour", Colour, ColorF.Black),
                RivalColour = reader.Field("rivalColour", Colour, ColorF.Black),
                Silhouette = reader.Field("silhouette", Silhouette, AdSilhouette.Empty),
            };
            return new HouseAds(string.IsNullOrEmpty(network) ? null : network, creatives);
        }
    }

    private static string Text(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FieldFault(field, "a text is needed");

    private static string[] Texts(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
        {
            throw new FieldFault(field, "a list of one or more texts is needed");
        }

        var list = new string[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            list[i] = Text(item, $"{field}[{i}]");
            i++;
        }

        return list;
    }

    private static ColorF Colour(JsonElement e, string field) =>
        (e.ValueKind == JsonValueKind.String ? ColorF.FromHex(e.GetString()) : null)
        ?? throw new FieldFault(field, "a colour \"#rrggbb\" or \"#rrggbbaa\" is needed");

    private static AdSilhouette Silhouette(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("shapes", out var shapesEl) || shapesEl.ValueKind != JsonValueKind.Array)
        {
            throw new FieldFault(field + ".shapes", "a list of shapes is needed");
        }

        var shapes = new List<Vector2[]>();
        var i = 0;
        foreach (var shape in shapesEl.EnumerateArray())
        {
            var name = $"{field}.shapes[{i++}]";
            if (shape.ValueKind != JsonValueKind.Array || shape.GetArrayLength() < 3)
            {
                throw new FieldFault(name, "a shape of three or more corners [x, y] is needed");
            }

            var corners = new Vector2[shape.GetArrayLength()];
            var k = 0;
            foreach (var corner in shape.EnumerateArray())
            {
                corners[k] = Point(corner, $"{name}[{k}]");
                k++;
            }

            shapes.Add(corners);
        }

        var strokes = new List<AdStroke>();
        if (e.TryGetProperty("strokes", out var strokesEl))
        {
            if (strokesEl.ValueKind != JsonValueKind.Array)
            {
                throw new FieldFault(field + ".strokes", "a list of strokes is needed");
            }

            i = 0;
            foreach (var stroke in strokesEl.EnumerateArray())
            {
                var name = $"{field}.strokes[{i++}]";
                if (stroke.ValueKind != JsonValueKind.Object)
                {
                    throw new FieldFault(name, "an object { from, to, width } is needed");
                }

                var width = stroke.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number ? w.GetSingle() : -1f;
                if (!(width > 0f && width <= 0.1f))
                {
                    throw new FieldFault(name + ".width", "a number above 0 and at most 0.1 (of the ship's length) is needed");
                }

                strokes.Add(new AdStroke(
                    Point(stroke.TryGetProperty("from", out var f) ? f : default, name + ".from"),
                    Point(stroke.TryGetProperty("to", out var t) ? t : default, name + ".to"),
                    width));
            }
        }

        return new AdSilhouette(shapes, strokes);
    }

    private static Vector2 Point(JsonElement e, string field)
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

        throw new FieldFault(field, "a point [x, y] within one ship length of the waterline's middle is needed");
    }

    /// <summary>Reads one top-level field, logging a fault and falling back.</summary>
    private readonly struct Reader
    {
        private readonly JsonElement _root;
        private readonly string _source;
        private readonly EngineLog _log;

        public Reader(JsonElement root, string source, EngineLog log)
        {
            _root = root;
            _source = source;
            _log = log;
        }

        public T Field<T>(string name, Func<JsonElement, string, T> read, T fallback)
        {
            if (!_root.TryGetProperty(name, out var e))
            {
                _log.Error($"{_source}: {name}: missing; left empty");
                return fallback;
            }

            try
            {
                return read(e, name);
            }
            catch (FieldFault f)
            {
                _log.Error($"{_source}: {f.Field}: {f.Message}; {name} left empty");
                return fallback;
            }
        }
    }

    private sealed class FieldFault : Exception
    {
        public FieldFault(string field, string message)
            : base(message)
        {
            Field = field;
        }

        public string Field { get; }
    }
}
