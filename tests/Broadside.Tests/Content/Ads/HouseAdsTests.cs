/*
 * Checks the house ads content from both sides. One test loads the shipped file through
 * HouseAds.Load with a memory sink on the log, so a complaint during loading fails the test. The
 * other replaces one field in a parsed copy of that file and passes it to HouseAds.Read, which
 * must throw a ContentFault naming the field.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Broadside.Content;
using Broadside.Content.Ads;
using Broadside.Core;
using Broadside.Platform.Log;

namespace Broadside.Tests.Content.Ads;

public sealed class HouseAdsTests
{
    [Fact]
    public void The_shipped_house_ads_name_the_network_and_hold_every_creative()
    {
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var ads = HouseAds.Load(new ContentFiles(GameContext.DefaultContentDir(), null, log));

        Assert.Empty(sink.Messages);
        Assert.Equal("Broadside House Ads", ads.NetworkName);
        var c = ads.Creatives;
        Assert.Equal("BROADSIDE", c.Title);
        Assert.Equal((3, 3), (c.Taglines.Count, c.Actions.Count));
        // An index past the end wraps round: with three taglines, 4 % 3 = 1, so Tagline(4) gives
        // Taglines[1].
        Assert.Equal(c.Taglines[1], c.Tagline(4));
        Assert.All(new[] { c.BannerAction, c.Footer, c.VideoPrompt, c.VideoDone }, t => Assert.NotEqual("", t));
        Assert.Equal((6, 4), (c.Silhouette.Shapes.Count, c.Silhouette.Strokes.Count));
        Assert.NotEqual(c.HeroColour, c.RivalColour);
    }

    [Theory]
    [InlineData("title", "5", "title: a text is needed")]
    [InlineData("taglines", "[]", "taglines: one text or more is needed")]
    [InlineData("actions", """["GO", ""]""", "actions[1]: a text that is not empty is needed")]
    [InlineData("heroColour", "\"navy\"", "heroColour: a colour \"#rrggbb\" or \"#rrggbbaa\" is needed")]
    [InlineData("silhouette", """{ "shapes": [[[0, 0], [1, 0]]], "strokes": [] }""", "silhouette.shapes[0]: a shape of three or more corners [x, y] is needed")]
    [InlineData("silhouette", """{ "shapes": [], "strokes": [{ "from": [0, 0], "to": [0, 5], "width": 0.01 }] }""", "silhouette.strokes[0].to: a point [x, y] within one ship length of the waterline's middle is needed")]
    [InlineData("network", "\"\"", "network: must not be empty")]
    public void A_bad_field_is_named(string field, string value, string fault)
    {
        // Comments have to be skipped here because the JSON parser rejects them by default.
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(GameContext.DefaultContentDir(), HouseAds.RelativePath)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        // The value is itself JSON text, so 5 becomes a number while "navy" needs its own inner
        // quotes to become a string.
        doc[field] = JsonNode.Parse(value);
        using var parsed = JsonDocument.Parse(doc.ToJsonString());

        var e = Assert.Throws<ContentFault>(() => HouseAds.Read(parsed.RootElement));

        // The whole message is compared, so rewording a fault means changing its row above.
        Assert.Equal(fault, e.Message);
    }
}
