/*
 * Checks the garage's price list at two levels. Read takes a parsed JSON element and throws a
 * ContentFault naming the bad field; Load goes through the content files, turns such a fault into
 * one logged error, and gives the built-in list instead. The remaining tests hold the list against
 * the starting record and check where a ship's hit points come from.
 */
using System.Text.Json;
using Broadside.Content;
using Broadside.Content.Garage;
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Tests.Support;

namespace Broadside.Tests.Content.Garage;

public sealed class GarageContentTests
{
    [Fact]
    public void The_shipped_garage_prices_every_ship_of_the_starting_record()
    {
        var dir = GameContext.DefaultContentDir();
        var log = new EngineLog();
        var garage = GarageContent.Load(new ContentFiles(dir, null, log));
        var record = InitialRecord.Load(Path.Combine(dir, InitialRecord.FileName), log);
        Assert.Equal(record.ShipUgradeSystem!.Length, garage.Ships.Count);
    }

    /// <summary>
    /// A fault names the array index and member, as in ships[1].price when the second ship is
    /// wrong. An empty list and an absent one are both reported as plain ships, and a health of 0
    /// is refused although the member may be left out.
    /// </summary>
    [Theory]
    [InlineData("""{ "ships": [ { "design": "player0", "price": 0 }, { "design": "player1", "price": "cheap" } ] }""", "ships[1].price")]
    [InlineData("""{ "ships": [ { "design": "", "price": 10 } ] }""", "ships[0].design")]
    [InlineData("""{ "ships": [ { "design": "player0", "price": -5 } ] }""", "ships[0].price")]
    [InlineData("""{ "ships": [ { "design": "player0", "price": 0, "health": 0 } ] }""", "ships[0].health")]
    [InlineData("""{ "ships": [ { "design": "player0", "price": 0, "health": "sturdy" } ] }""", "ships[0].health")]
    [InlineData("""{ "ships": [] }""", "ships")]
    [InlineData("""{ "boats": [] }""", "ships")]
    public void A_bad_field_is_named(string json, string field)
    {
        using var doc = JsonDocument.Parse(json);
        var fault = Assert.Throws<ContentFault>(() => GarageContent.Read(doc.RootElement));
        Assert.Equal(field, fault.Field);
    }

    [Fact]
    public void A_ship_without_hit_points_of_its_own_takes_the_vessels()
    {
        using var doc = JsonDocument.Parse("""{ "ships": [ { "design": "player0", "price": 0 }, { "design": "player5", "price": 10, "health": 350 } ] }""");
        // The argument is the vessel's own figure: the first ship has no health and takes 180,
        // while the second keeps its 350.
        Assert.Equal(new[] { 180f, 350f }, GarageContent.Read(doc.RootElement).HitPoints(180f));
    }

    [Fact]
    public void An_overlay_price_list_with_a_bad_field_gives_one_error_and_the_built_in_list()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("garage"));
        File.WriteAllText(dir.File(GarageContent.RelativePath), """{ "ships": [ { "design": "player0" } ] }""");
        var log = new EngineLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        var garage = GarageContent.Load(new ContentFiles(GameContext.DefaultContentDir(), dir.Path, log));

        // Lines is read here instead of Messages because the level has to be checked as well.
        var line = Assert.Single(lines.Lines);
        Assert.Contains(" ERROR ", line, StringComparison.Ordinal);
        Assert.Contains("ships[0].price: missing", line, StringComparison.Ordinal);
        // The overlay listed a single ship, so six can only be the built-in list.
        Assert.Equal(6, garage.Ships.Count);
    }
}
