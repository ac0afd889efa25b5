using Broadside.Content.Ads;
using Broadside.Platform.Log;

namespace Broadside.Tests.Content.Ads;

public sealed class HouseAdsTests
{
    [Fact]
    public void The_shipped_house_ads_load_whole_and_name_the_network()
    {
        var (log, sink) = Log();
        var ads = HouseAds.Load(Path.Combine(GameContext.DefaultContentDir(), HouseAds.RelativePath), log);

        Assert.Empty(sink.Messages);
        Assert.Equal("Broadside House Ads", ads.NetworkName);
        var c = ads.Creatives;
        Assert.Equal("BROADSIDE", c.Title);
        Assert.Equal(3, c.Taglines.Count);
        Assert.Equal(3, c.Actions.Count);
        Assert.Equal(c.Taglines[1], c.Tagline(4));
        Assert.All(new[] { c.BannerAction, c.Footer, c.VideoPrompt, c.VideoDone }, t => Assert.NotEqual("", t));
        Assert.Equal(6, c.Silhouette.Shapes.Count);
        Assert.Equal(4, c.Silhouette.Strokes.Count);
        Assert.NotEqual(c.HeroColour, c.RivalColour);
    }

    [Theory]
    [InlineData("""{ "title": 5 }""", "title: a text is needed; title left empty")]
    [InlineData("""{ "taglines": [] }""", "taglines: a list of one or more texts is needed; taglines left empty")]
    [InlineData("""{ "actions": ["GO", 1] }""", "actions[1]: a text is needed; actions left empty")]
    [InlineData("""{ "heroColour": "navy" }""", "heroColour: a colour \"#rrggbb\" or \"#rrggbbaa\" is needed; heroColour left empty")]
    [InlineData("""{ "silhouette": { "shapes": [[[0, 0], [1, 0]]] } }""", "silhouette.shapes[0]: a shape of three or more corners [x, y] is needed; silhouette left empty")]
    [InlineData("""{ "silhouette": { "shapes": [], "strokes": [{ "from": [0, 0], "to": [0, 5], "width": 0.01 }] } }""", "silhouette.strokes[0].to: a point [x, y] within one ship length of the waterline's middle is needed; silhouette left empty")]
    [InlineData("""{ "colour": "#000000" }""", "colour: unknown field; ignored")]
    public void A_faulty_field_is_logged_with_file_and_field_and_the_rest_still_loads(string fields, string expected)
    {
        var (log, sink) = Log();
        var ads = HouseAds.Parse(Complete(fields), "house.json", log);

        Assert.Equal(new[] { "house.json: " + expected }, sink.Messages);
        Assert.Equal("Net", ads.NetworkName);
        Assert.Equal("F", ads.Creatives.Footer);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void A_malformed_file_gives_one_line_and_blank_ads(string json)
    {
        var (log, sink) = Log();
        var ads = HouseAds.Parse(json, "house.json", log);

        var line = Assert.Single(sink.Messages);
        Assert.StartsWith("house.json: ", line);
        Assert.EndsWith("house ads are blank", line);
        Assert.Null(ads.NetworkName);
        Assert.Equal("", ads.Creatives.Title);
    }

    /// <summary>A complete document with <paramref name="fields"/> replacing or adding to its fields.</summary>
    private static string Complete(string fields)
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse("""
            {
              "network": "Net", "title": "T", "taglines": ["a"], "actions": ["b"], "bannerAction": "P", "footer": "F",
              "videoPrompt": "W", "videoDone": "D", "heroColour": "#000000", "rivalColour": "#ffffff",
              "silhouette": { "shapes": [[[0, 0], [0.5, 0], [0.5, -0.1]]] }
            }
            """)!.AsObject();
        foreach (var (key, value) in System.Text.Json.Nodes.JsonNode.Parse(fields)!.AsObject())
        {
            doc[key] = value?.DeepClone();
        }

        return doc.ToJsonString();
    }

    private static (EngineLog, MemoryLogSink) Log()
    {
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }
}
