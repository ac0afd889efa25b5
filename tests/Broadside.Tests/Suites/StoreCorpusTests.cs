/*
 * Feeds damaged, odd and special preference files to the game and compares the outcome with a
 * table of expectations. The single test expands each table case into two runs, without and with a
 * backup, and executes them in parallel. Check prepares a folder, runs the child process and
 * yields one text per difference, judging by exit code, log lines and remaining files. Wanted and
 * Fields reduce the expected and the logged record to the same few sorted fields so they can be
 * compared. Differences are gathered across the runs and reported together at the end.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Suites;

/// <summary>
/// The malformed-store corpus (Fixtures/stores): every fixture as prefs.json in a fresh data folder, alone and
/// with a good backup, each a short headless game in a child process; Fixtures/stores/expected.json states the
/// record the game holds at quit and the files on disk afterwards.
/// </summary>
public sealed class StoreCorpusTests
{
    /// <summary>
    /// The record's JSON follows either prefix on the same line. Both mark a final record, but only
    /// this one promises a file to compare with.
    /// </summary>
    private const string Saved = "INFO GameData saved to the preference store: ";
    private const string InMemory = "INFO GameData kept in memory only (the preference store writes nothing to disk this run): ";

    /// <summary>
    /// Climbs from the test binaries to the folder holding the solution file, so the fixtures are
    /// read from the source tree. At the file system root the parent is null, and the search ends
    /// with an exception.
    /// </summary>
    internal static string Corpus()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Broadside.sln")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no repository root above the tests");
        }

        return Path.Combine(root, "tests", "Broadside.Tests", "Fixtures", "stores");
    }

    [Fact]
    public void Every_store_of_the_corpus_alone_and_with_a_good_backup_ends_as_its_table_says()
    {
        var corpus = Corpus();
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(corpus, "expected.json")))!.AsObject();
        var cases = table["cases"]!.AsObject();
        // Only files in subfolders are fixtures; the slash filter leaves out expected.json and
        // backup.json at the top. Backslashes are replaced so that paths match the table's keys.
        var onDisk = Directory.GetFiles(corpus, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(corpus, f).Replace('\\', '/'))
            .Where(f => f.Contains('/'));
        // Checked in this direction only, because the special cases are created by code and have
        // no file. A table entry whose ordinary fixture is missing shows up as a read error in its
        // run.
        Assert.DoesNotContain(onDisk, f => !cases.ContainsKey(f)); // every fixture has its expectation

        var faults = new ConcurrentBag<string>();
        var runs = cases.SelectMany(c => new[] { (c.Key, c.Value!, false), (c.Key, c.Value!, true) }).ToList();
        // Each run starts a child process, so no more than three go at once. Faults arrive from
        // several threads, hence the concurrent bag.
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = 3 }, run =>
        {
            var (name, expected, backed) = run;
            try
            {
                foreach (var fault in Check(corpus, table, name, expected, backed))
                {
                    faults.Add($"{name} ({(backed ? "with" : "without")} backup): {fault}");
                }
            }
            catch (Exception e)
            {
                // An exception, including a failed assertion inside Check, becomes one more fault,
                // so the remaining runs still go ahead.
                faults.Add($"{name} ({(backed ? "with" : "without")} backup): {e.GetType().Name}: {e.Message}");
            }
        });

        Assert.True(faults.IsEmpty, $"{faults.Count} of {runs.Count} runs differ:\n" + string.Join("\n", faults.Order()));
    }

    /// <summary>
    /// Being an iterator, this does its work while the caller enumerates it, and the temporary
    /// folder is removed when that enumeration ends. One run can yield several differences.
    /// </summary>
    private static IEnumerable<string> Check(string corpus, JsonObject table, string name, JsonNode expected, bool backed)
    {
        using var dir = new TempDir();
        var prefs = dir.File("prefs.json");
        byte[]? fixture = null;
        switch (name)
        {
            case "special/fifo":
                // The mode is octal: 600 becomes 384, read and write for the owner only.
                Assert.Equal(0, mkfifo(prefs, Convert.ToUInt32("600", 8)));
                break;
            case "special/dev-zero":
                // Reading this link never reaches an end, so the game must not try to read it
                // whole.
                File.CreateSymbolicLink(prefs, "/dev/zero");
                break;
            case "special/folder":
                Directory.CreateDirectory(prefs);
                break;
            default:
                fixture = File.ReadAllBytes(Path.Combine(corpus, name));
                File.WriteAllBytes(prefs, fixture);
                break;
        }

        var backup = File.ReadAllBytes(Path.Combine(corpus, "backup.json"));
        if (backed)
        {
            File.WriteAllBytes(prefs + ".bak", backup);
        }

        var run = GameProcess.Run(new[] { "--headless", "--data-dir", dir.Path, "--ad-fill", "0" }, quitAfterSeconds: 0.05);
        var lines = run.Stdout.Split('\n');
        if (run.ExitCode != 0)
        {
            yield return $"exit code {run.ExitCode}: {run.Stderr}";
        }

        var errors = lines.Count(l => l.Contains(" ERROR ", StringComparison.Ordinal));
        if (errors != expected["errors"]!.GetValue<int>())
        {
            yield return $"{errors} ERROR lines: {string.Join(" | ", lines.Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)))}";
        }

        var variant = expected[backed ? "backed" : "alone"]!;
        // A warning named by the variant takes precedence over the one named for the case; with
        // neither, nothing is checked.
        if ((variant["warn"] ?? expected["warn"])?.GetValue<string>() is { } warn
            && !lines.Any(l => l.Contains(" WARN ", StringComparison.Ordinal) && l.Contains(warn, StringComparison.Ordinal)))
        {
            yield return $"no WARN naming '{warn}'";
        }

        // Entries include folders, so the folder case is seen as well. The varying suffix of a
        // set-aside file is folded into a star, and two such files still count as two entries.
        var files = Directory.GetFileSystemEntries(dir.Path, "prefs.json*")
            .Select(f => Path.GetFileName(f)!)
            .Select(f => f.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal) ? "prefs.json.corrupt-*" : f)
            .Order(StringComparer.Ordinal);
        var wanted = variant["files"]!.AsArray().Select(f => f!.GetValue<string>()).Order(StringComparer.Ordinal);
        if (!files.SequenceEqual(wanted))
        {
            yield return $"files [{string.Join(", ", files)}], expected [{string.Join(", ", wanted)}]";
        }

        foreach (var aside in Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"))
        {
            // With no fixture bytes a set-aside file is itself a fault. The null test comes first,
            // so a special file is reported without being opened.
            if (fixture is null || !File.ReadAllBytes(aside).AsSpan().SequenceEqual(fixture))
            {
                yield return $"{Path.GetFileName(aside)} is not the fixture byte for byte";
            }
        }

        // The live record at quit is the one the last save logged.
        var last = lines.LastOrDefault(l => l.Contains(Saved, StringComparison.Ordinal) || l.Contains(InMemory, StringComparison.Ordinal));
        // The checks below all need this record, so the run ends here without one.
        if (last is null)
        {
            yield return "no save at quit";
            yield break;
        }

        var logged = last[(last.IndexOf("{\"ShipUgradeSystem\"", StringComparison.Ordinal))..];
        var live = Fields(JsonNode.Parse(logged)!);
        var want = Wanted(table, variant["live"]!, fixture);
        // Both dictionaries sort their keys ordinally, so comparing them in sequence matches field
        // with field.
        if (!live.SequenceEqual(want))
        {
            yield return $"live record {Show(live)}, expected {Show(want)}";
        }

        // Whatever was written is a whole store holding the live record.
        if (last.Contains(Saved, StringComparison.Ordinal) && File.Exists(prefs))
        {
            // The store holds the record as a JSON string inside JSON. GetValue removes the
            // escaping, after which the text must equal the logged one exactly.
            var stored = JsonNode.Parse(File.ReadAllText(prefs))!["GameData"]!.GetValue<string>();
            if (!string.Equals(stored, logged, StringComparison.Ordinal))
            {
                yield return "prefs.json does not hold the live record";
            }
        }

        // The special file is still there, untouched.
        if (name == "special/fifo" && Broadside.Platform.Storage.RegularFile.SpecialKind(prefs) != "a FIFO")
        {
            yield return "the FIFO was replaced";
        }
    }

    /// <summary>
    /// The expectation is either a string naming a complete table entry, or an object of changes
    /// laid over the "stored" entry. For example, {"Coins": 5} keeps the stored level, music and
    /// first ship and replaces only the coins.
    /// </summary>
    private static SortedDictionary<string, string> Wanted(JsonObject table, JsonNode live, byte[]? fixture)
    {
        if (live is JsonValue named)
        {
            return Fields(table[named.GetValue<string>()]!);
        }

        var fields = Fields(table["stored"]!);
        foreach (var (key, value) in live.AsObject())
        {
            // Kept as JSON text, such as 5 or true, the same form Fields produces.
            fields[key] = value!.ToJsonString();
        }

        return fields;
    }

    /// <summary>The checked fields of a record (or of a table entry that lists them).</summary>
    private static SortedDictionary<string, string> Fields(JsonNode record)
    {
        // A real record has the value inside its first ship, while a table entry states it
        // directly as FirstShip.
        var first = record["ShipUgradeSystem"]?[0]?["unlock"] ?? record["FirstShip"];
        return new(StringComparer.Ordinal)
        {
            ["Coins"] = record["Coins"]!.ToJsonString(),
            ["LevelCompleted"] = record["LevelCompleted"]!.ToJsonString(),
            ["Music"] = record["Music"]!.ToJsonString(),
            ["FirstShip"] = first!.ToJsonString(),
        };
    }

    private static string Show(SortedDictionary<string, string> fields) =>
        string.Join(", ", fields.Select(f => $"{f.Key} {f.Value}"));

    /// <summary>
    /// Returns 0 on success, which the caller asserts. .NET has no managed call that creates a
    /// FIFO.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
