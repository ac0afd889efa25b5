using Broadside.Content.Art;
using Broadside.Content.Garage;
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Tests.Support;

namespace Broadside.Tests.Content.Garage;

public sealed class GarageContentTests
{
    [Fact]
    public void The_shipped_garage_names_existing_designs_and_prices_every_ship_of_the_starting_record()
    {
        var log = new EngineLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var dir = GameContext.DefaultContentDir();
        var garage = GarageContent.Load(Path.Combine(dir, GarageContent.RelativePath), log);
        var designs = ShipDesigns.Load(Path.Combine(dir, ShipDesigns.RelativePath), log).Select(d => d.Id).ToHashSet();
        var record = InitialRecord.Load(Path.Combine(dir, InitialRecord.FileName), log);

        Assert.Empty(lines.Lines);
        Assert.All(garage.Ships, s => Assert.Contains(s.Design, designs));
        Assert.Equal(record.ShipUgradeSystem!.Length, garage.Ships.Count);
    }

    [Theory]
    [InlineData("""{ "ships": [ { "design": "player0", "price": 0 }, { "design": "player1", "price": "cheap" } ] }""", "ships[1].price")]
    [InlineData("""{ "ships": [ { "design": "", "price": 10 } ] }""", "ships[0].design")]
    [InlineData("""{ "ships": [] }""", "ships: at least one")]
    [InlineData("""{ "boats": [] }""", "ships: an array")]
    [InlineData("""{ "ships": [ { "design": "player0", "price": -5 } ] }""", "ships[0].price")]
    [InlineData("""{ "ships": [ """, "not valid JSON")]
    public void A_bad_field_is_named_with_its_file_in_one_error_and_the_first_ship_alone_is_offered(string json, string field)
    {
        using var dir = new TempDir();
        var path = dir.File("ships.json");
        File.WriteAllText(path, json);
        var log = new EngineLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        var garage = GarageContent.Load(path, log);

        var line = Assert.Single(lines.Lines);
        Assert.Contains(" ERROR ", line, StringComparison.Ordinal);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains(field, line, StringComparison.Ordinal);
        Assert.Equal(new[] { new GarageShip("player0", 0) }, garage.Ships);
    }
}
