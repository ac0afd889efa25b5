/*
 * Checks how ship designs are read from JSON. The tests go through ShipDesigns.Load for files and
 * through the Parse helper for text written here; both routes return the designs that were
 * accepted and report problems to the log. A memory sink catches those reports, so a test can
 * count the lines and look for the field named. The rule under test is that a bad design is
 * dropped with one line while its good neighbours stay.
 */
using Broadside.Content.Art;
using Broadside.Platform.Log;

namespace Broadside.Tests.Content.Art;

public class ShipDesignsTests
{
    /// <summary>
    /// ShipModelsTests loads its designs from this path too.
    /// </summary>
    internal static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "content", ShipDesigns.RelativePath);

    /// <summary>
    /// One valid design as a bare object, to be spliced into a "designs" list beside a faulty one.
    /// </summary>
    private const string Good = """
        { "id": "good", "length": 30, "turrets": [ { "z": 8 }, { "z": -8, "facing": "aft" } ] }
        """;

    private static (IReadOnlyList<ShipDesign> Designs, MemoryLogSink Sink) Parse(string json)
    {
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (ShipDesigns.Parse(json, "designs.json", log), sink);
    }

    [Fact]
    public void The_shipped_file_holds_six_player_ships_and_two_enemies_without_complaint()
    {
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var designs = ShipDesigns.Load(ShippedPath, log);

        // An empty log shows that no design was skipped, which the list of ids alone would not
        // explain if it failed.
        Assert.Empty(sink.Messages);
        var ids = designs.Select(d => d.Id).ToArray();
        // The order is compared as well as the names, so moving a design within the file fails
        // here.
        Assert.Equal(new[] { "player0", "player1", "player2", "player3", "player4", "player5", "enemy0", "enemy1" }, ids);
        Assert.All(designs, d => Assert.InRange(d.Length, 20f, 60f));
    }

    [Theory]
    [InlineData("\"length\": \"long\"", "bad.length")]
    [InlineData("\"length\": 500", "bad.length")]
    [InlineData("\"hullColor\": \"blue\"", "bad.hullColor")]
    [InlineData("\"bow\": \"square\"", "bad.bow")]
    [InlineData("\"lenght\": 30", "bad.lenght")]
    [InlineData("\"funnels\": 2.5", "bad.funnels")]
    [InlineData("\"turrets\": [ { \"z\": 1 } ]", "bad.turrets")]
    [InlineData("\"turrets\": [ { \"z\": 1 }, { \"z\": -1, \"barrels\": 5 } ]", "bad.turrets[1].barrels")]
    [InlineData("\"turrets\": [ { \"z\": 1 }, { \"size\": 1 } ]", "bad.turrets[1].z")]
    public void A_bad_field_skips_its_design_with_one_line_naming_file_and_field(string field, string named)
    {
        // A case that brings its own turrets must not get the valid pair too, or the object would
        // hold the key twice. Other cases need the pair so that the field under test is the only
        // fault.
        var turrets = field.StartsWith("\"turrets\"", StringComparison.Ordinal) ? "" : "\"turrets\": [ { \"z\": 8 }, { \"z\": -8 } ], ";
        var bad = "{ \"id\": \"bad\", " + turrets + field + " }";

        var (designs, sink) = Parse("{ \"designs\": [ " + bad + ", " + Good + " ] }");

        var line = Assert.Single(sink.Messages);
        Assert.Contains("designs.json", line);
        // The colon ends the path: "bad.turrets:" does not match a line about "bad.turrets[1].z:".
        Assert.Contains(named + ":", line);
        Assert.Equal("good", Assert.Single(designs).Id);
    }

    [Fact]
    public void A_design_without_an_id_or_with_a_used_id_is_skipped()
    {
        var noId = """{ "length": 30, "turrets": [ { "z": 8 }, { "z": -8 } ] }""";

        // The design without an id can only be named by its position, designs[1]. The third entry
        // repeats "good" and is named by that id, and the first one stays.
        var (designs, sink) = Parse("{ \"designs\": [ " + Good + ", " + noId + ", " + Good + " ] }");

        Assert.Single(designs);
        Assert.Equal(2, sink.Messages.Count);
        Assert.Contains("designs[1].id: missing", sink.Messages[0]);
        Assert.Contains("good.id: 'good' is already used", sink.Messages[1]);
    }

    /// <summary>
    /// In turn: text that breaks off, an object without "designs", and a root that is not an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("{ \"designs\": [ ")]
    [InlineData("{ \"ships\": [] }")]
    [InlineData("[]")]
    public void A_broken_document_gives_one_line_and_no_designs(string json)
    {
        var (designs, sink) = Parse(json);

        Assert.Empty(designs);
        Assert.Contains("designs.json", Assert.Single(sink.Messages));
    }

    [Fact]
    public void A_missing_file_gives_one_line_and_no_designs()
    {
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        // The fresh Guid makes sure that the folder does not exist.
        var designs = ShipDesigns.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "designs.json"), log);

        Assert.Empty(designs);
        Assert.Contains("cannot be read", Assert.Single(sink.Messages));
    }

    [Fact]
    public void Fields_left_out_take_their_defaults_and_given_ones_are_read()
    {
        var (designs, _) = Parse("""
            { "designs": [ { "id": "x", "name": "Xebec", "length": 30, "beam": 6, "hullColor": "#ff0000", "bow": "Clipper",
              "turrets": [ { "z": 8, "barrels": 3, "facing": "aft" }, { "z": -8 } ] } ] }
            """);

        var d = Assert.Single(designs);
        Assert.Equal("Xebec", d.Name);
        Assert.Equal(6f, d.Beam);
        Assert.Equal(1f, d.HullColor.R);
        Assert.Equal(0f, d.HullColor.G);
        Assert.Equal(BowShape.Clipper, d.Bow);
        Assert.Equal(3, d.Turrets[0].Barrels);
        Assert.Equal(TurretFacing.Aft, d.Turrets[0].Facing);
        // Compared with a new ShipDesign instead of a number, so changing the default does not
        // break this test.
        Assert.Equal(new ShipDesign().Freeboard, d.Freeboard);
    }
}
