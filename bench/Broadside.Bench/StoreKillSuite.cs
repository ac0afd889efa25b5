using System.Diagnostics;
using System.Text.Json;
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Platform.Storage;

namespace Broadside.Bench;

/// <summary>
/// kill -9 during saves: child processes save the progress record in a loop through the preference store (one
/// numbered generation per save, each flushed to disk) and are killed at seeded random moments; after every
/// kill prefs.json and prefs.json.bak must each be a whole record of one generation, prefs.json no older than
/// the last save the child reported done, and the next child must load it and go on. Options: --kills N (default
/// 200), --seed N, --workers N (children at once, each in its own folder, default 4). Exit code 1 on any fault.
/// </summary>
public static class StoreKillSuite
{
    private const string Saved = "saved ";

    public static int Run(string[] args)
    {
        var kills = SuiteArgs.Int(args, "--kills", 200);
        var seed = SuiteArgs.Int(args, "--seed", 1);
        var workers = Math.Max(1, SuiteArgs.Int(args, "--workers", 4));
        var root = Path.Combine(Path.GetTempPath(), "broadside-storekill-" + Environment.ProcessId);
        var faults = new List<string>();
        long generations = 0;
        var sw = Stopwatch.StartNew();
        Parallel.For(0, workers, w =>
        {
            var random = new Random(seed * 7919 + w);
            var dir = Path.Combine(root, "w" + w);
            Directory.CreateDirectory(dir);
            for (var k = w; k < kills; k += workers)
            {
                var (fault, reached) = KillOnce(dir, random);
                lock (faults)
                {
                    generations = Math.Max(generations, reached);
                    if (fault is not null)
                    {
                        faults.Add($"kill {k + 1} (worker {w}): {fault}");
                    }
                }
            }
        });

        foreach (var fault in faults)
        {
            Console.WriteLine("  " + fault);
        }

        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }

        var verdict = faults.Count == 0 ? "PASS" : "FAIL";
        Console.WriteLine($"suite storekill: {verdict}: {kills} kills -9 during saves (seed {seed}), {faults.Count} with a lost or partial record; up to generation {generations} in a folder; {sw.Elapsed.TotalSeconds:F0} s");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>Starts a child on the folder, kills it at a random moment and checks what it left.</summary>
    private static (string? Fault, long Reached) KillOnce(string dir, Random random)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            start.ArgumentList.Add(typeof(StoreKillSuite).Assembly.Location);
        }

        start.ArgumentList.Add("storekill-child");
        start.ArgumentList.Add(dir);
        using var child = Process.Start(start)!;
        var first = child.StandardOutput.ReadLine();
        if (first is null || !first.StartsWith(Saved, StringComparison.Ordinal))
        {
            child.WaitForExit();
            return ($"the child did not start saving: '{first}'", 0);
        }

        // Wall time is fine here: the moment of the kill only has to fall anywhere among the saves.
        Thread.Sleep(random.Next(0, 60));
        child.Kill();
        var rest = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var reported = long.Parse(first.AsSpan(Saved.Length));
        foreach (var line in rest.Split('\n'))
        {
            if (line.StartsWith(Saved, StringComparison.Ordinal) && long.TryParse(line.AsSpan(Saved.Length), out var g))
            {
                reported = Math.Max(reported, g);
            }
        }

        var prefs = Path.Combine(dir, "prefs.json");
        var primary = Generation(prefs, out var fault);
        if (fault is not null)
        {
            return ("prefs.json: " + fault, reported);
        }

        if (primary < reported)
        {
            return ($"prefs.json holds generation {primary} though generation {reported} was saved", reported);
        }

        if (File.Exists(prefs + ".bak"))
        {
            var backup = Generation(prefs + ".bak", out fault);
            if (fault is not null)
            {
                return ("prefs.json.bak: " + fault, reported);
            }

            if (backup > primary)
            {
                return ($"prefs.json.bak holds generation {backup}, newer than prefs.json's {primary}", reported);
            }
        }

        if (Directory.GetFiles(dir, "prefs.json.corrupt-*").Length > 0)
        {
            return ("a child set the store aside as not a store", reported);
        }

        return (null, primary);
    }

    /// <summary>The generation a store file holds, with a fault when it is not a whole record of one.</summary>
    private static long Generation(string path, out string? fault)
    {
        fault = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var text = doc.RootElement.GetProperty("GameData").GetString()!;
            var record = GameDataJson.Parse(text)!;
            var generation = (long)record.Coins;
            if (!string.Equals(text, GameDataJson.Serialize(Record(generation)), StringComparison.Ordinal))
            {
                fault = $"generation {generation} does not hold that generation's record";
            }

            return generation;
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or KeyNotFoundException or NullReferenceException)
        {
            fault = $"not a whole record ({e.GetType().Name}: {e.Message})";
            return -1;
        }
    }

    /// <summary>The record of one generation: its number as the coins, and a ship list whose length changes.</summary>
    internal static GameData Record(long generation)
    {
        var g = (int)generation;
        return new GameData
        {
            ShipUgradeSystem = Enumerable.Range(0, 6 + (g % 7)).Select(i => new UpgradeShipCounter
            {
                unlock = i <= g % 6,
                shipSpeed = 40 + ((g + i) % 50),
                shipBreak = 30 + (i * g % 40),
                Firstupgrade = new ShipUpgarde { shipspeed = g % 2 == 0, upGradeshipSpeed = g % 97, upGradeshipBreak = i },
                Secondupgrade = new ShipUpgarde { shipBreak = g % 3 == 0, upGradeshipSpeed = g % 89, upGradeshipBreak = i * 2 },
            }).ToArray(),
            LevelCompleted = g % 10,
            Coins = g,
            FirstTime = false,
            Music = g % 2 == 1,
            Sound = true,
        };
    }

    /// <summary>The child: loads the folder's store, then saves the next generation after generation until killed.</summary>
    public static int Child(string[] args)
    {
        var store = new PreferenceStore(new EngineLog(), Path.Combine(args[0], "prefs.json"));
        var text = store.GetString(PersistentDataManager.Key);
        long generation = text.Length == 0 ? 0 : GameDataJson.Parse(text)!.Coins;
        while (true)
        {
            generation++;
            store.SetString(PersistentDataManager.Key, GameDataJson.Serialize(Record(generation)));
            store.Flush();
            Console.Out.WriteLine(Saved + generation);
            Console.Out.Flush();
        }
    }
}
