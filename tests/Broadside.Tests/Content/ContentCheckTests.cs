/*
 * Checks how faults in content files are found and reported. Overlay copies a shipped file into a
 * temporary folder with one change made; ContentCheck.Run then looks at the built-in folder and
 * that overlay together and returns its faults as lines of path, field and problem. Two tests also
 * load the damaged file as the game would and expect the built-in file to take its place. The last
 * two hold the content reference against the committed document and against the shipped files.
 */
using System.Text;
using System.Text.Json.Nodes;
using Broadside.Content;
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Tests.Support;

namespace Broadside.Tests.Content;

public sealed class ContentCheckTests
{
    /// <summary>
    /// The shipped content, used both as the source of the copies and as the fallback when an
    /// overlaid file is refused.
    /// </summary>
    private static readonly string BuiltIn = GameContext.DefaultContentDir();

    // (the file copied into the overlay, the change made to it, the field named, what the fault says)
    public static TheoryData<string, Action<JsonNode>, string, string> Faults => new()
    {
        // Lists a file feeds into the world are capped before anything is built from them.
        { "levels/free-mode.json", n => n["EnemyPos"] = Points(5000), "EnemyPos", "at most 1000 entries, found 5000" },
        { "levels/level-03.json", n => n["WayPoint"] = Points(101), "WayPoint", "at most 100 entries, found 101" },
        { "levels/level-03.json", n => n["Islands"] = Copies(n["Islands"]![0]!, 41), "Islands", "at most 40 entries, found 41" },
        { "levels/level-03.json", n => n["Rocks"] = Copies(n["Rocks"]![0]!, 101), "Rocks", "at most 100 entries, found 101" },
        { "levels/level-03.json", n => n["Scenery"] = Copies(n["Scenery"]![0]!, 201), "Scenery", "at most 200 entries, found 201" },
        { "garage/ships.json", n => n["ships"] = Copies(n["ships"]![0]!, 65), "ships", "at most 64 entries, found 65" },
        { "ships/designs.json", n => n["designs"] = Copies(n["designs"]![0]!, 65), "designs", "at most 64 entries, found 65" },
        { "ads/house-ads.json", n => n["silhouette"]!["strokes"] = Copies(n["silhouette"]!["strokes"]![0]!, 65), "silhouette.strokes", "at most 64 entries, found 65" },
        { "battle/battle.json", n => n["CamDistance"] = new JsonArray(Enumerable.Range(0, 65).Select(_ => (JsonNode?)JsonValue.Create(30)).ToArray()), "CamDistance", "at most 64 entries, found 65" },

        // Nonsense that used to be taken without a word.
        { "levels/level-03.json", n => n["WayPoint"] = new JsonArray(), "WayPoint", "at least one entry is needed" },
        { "levels/free-mode.json", n => n["WayPoint"] = new JsonArray(), "WayPoint", "at least one entry is needed" },
        { "levels/free-mode.json", n => n["EnemyPos"] = new JsonArray(), "EnemyPos", "at least one entry is needed" },
        { "levels/level-03.json", n => n["Scenery"]![1]!["Spin"] = new JsonArray(1e30, 0, 0), "Scenery[1].Spin[0]", "1E+30 is outside -45 to 45" },
        { "battle/battle.json", n => n["CamDistance"]!.AsArray().RemoveAt(5), "CamDistance", "5 entries for the garage's 6 ships" },
        { "frontend/menus.json", n => n["moreGames"]!["entries"]![0]!["picture"] = "game-nope", "moreGames.entries[0].picture", "no picture 'game-nope'" },
        { "garage/ships.json", n => n["ships"]!.AsArray().Add(new JsonObject { ["design"] = "player5", ["price"] = 100 }), "ships[6]", "no ship 6 in record.json" },
        { "garage/ships.json", n => n["ships"]!.AsArray().Add(new JsonObject { ["design"] = "player5" }), "ships[6].price", "missing" },
        { "battle/battle.json", n => n["Enemy"]!["Design"] = "enemy9", "Enemy.Design", "no ship design 'enemy9'" },
        { "battle/waters.json", n => n["waters"]!.AsArray().RemoveAt(2), "waters", "exactly 3 entries are needed, found 2" },
        { "battle/waters.json", n => n["waters"]![2]!["picture"] = "game-nope", "waters[2].picture", "no picture 'game-nope'" },
        { "battle/waters.json", n => n["waters"]![1]!["light"]!["direction"] = new JsonArray(0, 1, 0), "waters[1].light.direction", "must travel downward" },
        { "battle/battle.json", n => n["Enemy"]!["ChaseSped"] = 3.5, "Enemy.ChaseSped", "unknown field (the fields here: Design, AreaToChase," },

        // Counts held against each other: the level files decide the campaign.
        { "frontend/menus.json", n => n["levels"] = 4, "levels", "4, but the level files are levels/level-00.json to levels/level-09.json (10 levels)" },
    };

    /// <summary>
    /// Each row damages one file only, so a fault that depends on two files, such as 5 camera
    /// distances for 6 ships, is found between the overlaid file and a built-in one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void The_lint_names_the_file_and_the_field_of_each_fault(string file, Action<JsonNode> change, string field, string problem)
    {
        using var dir = new TempDir();
        var overlaid = Overlay(dir.Path, file, change);

        var faults = ContentCheck.Run(BuiltIn, dir.Path);

        // One change may give more than one fault, so the expected line only has to be among them.
        // The prefix holds the whole path and field up to the colon, so a fault in a nested field
        // does not pass for its parent.
        Assert.Contains(faults, f => f.StartsWith($"{overlaid}: {field}: ", StringComparison.Ordinal) && f.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_name_that_is_not_utf8_is_refused_naming_the_field_and_the_built_in_level_is_played()
    {
        using var dir = new TempDir();
        // The empty change still writes a copy, which gives a valid file to damage byte by byte.
        var path = Overlay(dir.Path, "levels/level-03.json", _ => { });
        var bytes = File.ReadAllBytes(path);
        var name = Encoding.UTF8.GetBytes("Lighthouse Reef");
        var at = bytes.AsSpan().IndexOf(name);
        // The byte 0xFF never occurs in valid UTF-8. It replaces the "t" of "Lighthouse", so the
        // length and the JSON around the name stay intact. The edit is made on bytes because text
        // written through a string would be encoded properly again.
        bytes[at + 4] = 0xFF;
        File.WriteAllBytes(path, bytes);
        var sink = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(sink);

        var level = Broadside.Content.Levels.LevelContent.LoadLevel(new ContentFiles(BuiltIn, dir.Path, log), 3);

        Assert.Equal(new[] { $"{path}: Name: holds bytes that are not valid UTF-8" }, ContentCheck.Run(BuiltIn, dir.Path));
        // The load reports the same fault as the check and adds which built-in file is used in its
        // place.
        Assert.Equal(new[] { $"{path}: Name: holds bytes that are not valid UTF-8; the built-in levels/level-03.json is used" }, sink.Messages);
        // The undamaged name shows that the level came from the built-in file.
        Assert.Equal("Lighthouse Reef", level.Name);
    }

    [Fact]
    public void One_pass_finds_every_fault_of_a_file_and_the_load_names_them_all_in_one_error()
    {
        using var dir = new TempDir();
        // The two faults sit in separate objects and are of different kinds, a wrong type and a
        // number out of range, so a reader that stops at the first would miss the second.
        var path = Overlay(dir.Path, "battle/battle.json", n =>
        {
            n["Enemy"]!["ChaseSpeed"] = "fast";
            n["Payout"]!["CoinsPerShip"] = -1;
        });
        var sink = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(sink);

        var tuning = Broadside.Content.Battle.BattleContent.Load(new ContentFiles(BuiltIn, dir.Path, log));

        // The check gives one line per fault, while the load below joins them into a single line
        // with semicolons.
        Assert.Equal(new[] { $"{path}: Enemy.ChaseSpeed: a number is needed", $"{path}: Payout.CoinsPerShip: -1 is outside 0 to 1000000" }, ContentCheck.Run(BuiltIn, dir.Path));
        Assert.Equal(new[] { $"{path}: Enemy.ChaseSpeed: a number is needed; Payout.CoinsPerShip: -1 is outside 0 to 1000000; the built-in battle/battle.json is used" }, sink.Messages);
        // The values of the shipped file are back, since the overlaid file is refused as a whole.
        Assert.Equal((2.2f, 100), (tuning.Enemy.ChaseSpeed, tuning.Payout.CoinsPerShip));
    }

    [Fact]
    public void The_committed_content_reference_is_the_one_the_shapes_write()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test binaries until a folder holds the solution file. At the top of the
        // drive GetDirectoryName returns null, which ends the search with an exception instead of
        // an endless loop.
        while (!File.Exists(Path.Combine(root, "Broadside.sln")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no repository root above the test binaries");
        }

        var committed = File.ReadAllText(Path.Combine(root, "docs", "content.md"));
        // The texts must match exactly, line endings included. After a change to the content
        // shapes, run the command in the message to write the document again.
        Assert.True(committed == ContentReference.Markdown(), "docs/content.md is out of date: dotnet run --project src/Broadside -- --content-reference docs/content.md");
    }

    [Theory]
    [InlineData(InitialRecord.FileName)]
    [InlineData(Broadside.Content.Art.ShipDesigns.RelativePath)]
    public void The_reference_lists_every_field_the_shipped_file_uses(string relative)
    {
        // Single also checks that the index has exactly one entry for this file.
        var listed = ContentIndex.Files.Single(e => e.RelativePath == relative).Fields.Select(f => f.Path).ToHashSet();
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(BuiltIn, relative)), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var used = new HashSet<string>();
        // Collects the path of each property. List items share one path ending in "[]", so {
        // "designs": [ { "turrets": [ { "z": 8 } ] } ] } gives designs, designs[].turrets and
        // designs[].turrets[].z. Plain values and nulls add nothing beyond their own name.
        void Walk(JsonNode? n, string at)
        {
            if (n is JsonObject o)
            {
                foreach (var (name, value) in o)
                {
                    var path = at.Length == 0 ? name : $"{at}.{name}";
                    used.Add(path);
                    Walk(value, path);
                }
            }
            else if (n is JsonArray a)
            {
                foreach (var item in a)
                {
                    Walk(item, at + "[]");
                }
            }
        }

        Walk(node, "");
        // An empty set would pass the next line without having checked a field.
        Assert.NotEmpty(used);
        // This works one way only: the reference may list fields that the shipped file leaves out.
        Assert.Empty(used.Except(listed));
    }

    /// <summary>Copies a shipped file into the overlay folder <paramref name="folder"/>, changed; returns the copy's path.</summary>
    internal static string Overlay(string folder, string relative, Action<JsonNode> change)
    {
        // Comments are dropped here, so the copy is plain JSON. The change edits this tree in
        // place before it is written.
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(BuiltIn, relative)), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        change(node);
        var path = Path.Combine(folder, relative);
        // The relative path has a folder of its own, such as "levels", which a new overlay does
        // not have yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, node.ToJsonString());
        return path;
    }

    /// <summary>
    /// X runs from -200 to -161 and then starts again, so point 40 lies on point 0. The rows using
    /// this are about the number of entries, not their positions.
    /// </summary>
    private static JsonArray Points(int count) =>
        new(Enumerable.Range(0, count).Select(i => (JsonNode?)new JsonObject { ["X"] = -200 + (i % 40), ["Z"] = -200 }).ToArray());

    /// <summary>
    /// A JsonNode can have only one parent, so adding the same entry twice, or one still held by
    /// the file's own list, would throw. Each copy is therefore a clone.
    /// </summary>
    private static JsonArray Copies(JsonNode entry, int count) =>
        new(Enumerable.Range(0, count).Select(_ => (JsonNode?)entry.DeepClone()).ToArray());
}
