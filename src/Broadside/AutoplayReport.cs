/*
 * Measures game balance by playing a planned list of battles in child processes and folding their
 * outcomes into one row of figures per level, ship and upgrade state. Unusable must pass before
 * Run is called, because Run takes the report path as present and touches the target file only
 * after the last battle. Run expands the options into a plan, turns each entry into a command
 * line, and matches children back to the plan by index, so plan, argument lists and results must
 * keep one order. Read parses each child's output, Rows does the statistics, and Json and Markdown
 * render the same rows.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Broadside.Content;
using Broadside.Content.Battle;
using Broadside.Content.Garage;
using Broadside.Content.Levels;
using Broadside.Core;
using Broadside.Pilot;
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Platform.Storage;

namespace Broadside;

/// <summary>
/// The balance report (<c>--autoplay-report FILE</c>): the pilot plays N battles of every campaign level and of
/// free mode with ship 0 as bought and the last garage ship fully upgraded, each battle a headless game process
/// of its own with its own seed and data folder, several at once. It writes FILE as JSON (every battle and the
/// figures per level and ship) and FILE with <c>.md</c> as a table a designer reads: win rate, first contact,
/// time to the win, ships sunk, hits taken, shots and their hit rate, coins per minute, how the battles ended,
/// and where a level is unwinnable or trivial.
/// </summary>
public static class AutoplayReport
{
    /// <summary>The one-line fault of report options, checked before anything runs; null when they can be used.</summary>
    public static string? Unusable(GameOptions options)
    {
        // This check also runs when no report is asked for, since a single battle can be requested
        // on its own.
        if (options.AutoplayBattle is { } chosen)
        {
            if (AutoplayBattle.Parse(chosen, out var battleError) is not { } battle)
            {
                return $"option '--autoplay-battle': {battleError}";
            }

            // Read quietly: a fault in the content is said by the run itself.
            var content = new ContentFiles(GameContext.DefaultContentDir(), options.ContentOverlay is { } o && TextFiles.FolderExists(Path.GetFullPath(o)) ? Path.GetFullPath(o) : null, new EngineLog());
            var levels = LevelContent.Campaign(content);
            var ships = GarageContent.Load(content).Ships.Count;
            // Levels count from 0, so with 10 levels 9 passes and 10 is refused. Only the upper
            // bound is tested here: a negative level, which the report shows as free mode, goes
            // through.
            if (battle.Level >= levels)
            {
                return $"option '--autoplay-battle': no level {battle.Level} (the campaign has levels 0 to {levels - 1})";
            }

            if (battle.Ship >= ships)
            {
                return $"option '--autoplay-battle': no ship {battle.Ship} (the garage has ships 0 to {ships - 1})";
            }
        }

        if (options.AutoplayReport is not { } file)
        {
            return null;
        }

        var full = Path.GetFullPath(file);
        // GetDirectoryName gives null for a root path; the fallback keeps the value usable, and
        // the next test then refuses the root as a folder.
        var folder = Path.GetDirectoryName(full) ?? full;
        // The trailing separator is tested as well as the disk, so 'reports/' is refused even when
        // no such folder exists yet.
        if (full.EndsWith(Path.DirectorySeparatorChar) || TextFiles.FolderExists(full))
        {
            return $"option '--autoplay-report': '{file}' is a folder, not a file";
        }

        // The folder is probed up front because Run writes only at the end, when an unwritable
        // target would cost the results of every battle.
        return FolderProbe.WhyNotWritable(folder) is { } why ? $"option '--autoplay-report': cannot write '{file}': {why}" : null;
    }

    /// <summary>Plays the report and writes it; returns the exit code.</summary>
    public static int Run(GameOptions options, TextWriter output, TextWriter errors)
    {
        var file = Path.GetFullPath(options.AutoplayReport!);
        // A skill name that is not known falls back to the good pilot.
        var skill = PilotSkill.Named(options.AutoplaySkill) ?? PilotSkill.Good;
        var difficulty = options.Difficulty.ToString().ToLowerInvariant();
        var content = new ContentFiles(GameContext.DefaultContentDir(), options.ContentOverlay is { } o ? Path.GetFullPath(o) : null, new EngineLog());
        // A given level count replaces the campaign's: 3 plays levels 0, 1 and 2. It also drops
        // free mode, through the last argument of Plan.
        var levels = options.AutoplayLevels ?? LevelContent.Campaign(content);
        var garage = GarageContent.Load(content);
        var ships = garage.Ships.Count;
        var tuning = BattleContent.Load(content);
        var plan = Plan(levels, ships, options.AutoplayRuns, options.Seed, options.AutoplayLevels is not null);
        var runs = new List<IReadOnlyList<string>>(plan.Count);
        foreach (var (battle, seed) in plan)
        {
            // The child's quit time comes from the level's own time plus 180, so a battle can run
            // to its limit before the process is told to stop. A level time of 120 gives 300.
            var limit = battle.FreeMode ? LevelContent.LoadFreeMode(content).Time : LevelContent.LoadLevel(content, battle.Level).Time;
            // Everything that shapes the battle is passed explicitly. Naming the difficulty
            // matters: without it the child would take the difficulty from its settings. Numbers
            // are written in the invariant culture so the child parses them the same on any
            // machine.
            var args = new List<string>
            {
                "--headless", "--data-dir", ChildProcesses.DataFolder, "--ad-fill", "0",
                "--seed", seed.ToString(CultureInfo.InvariantCulture),
                "--autoplay-battle", battle.ToString(), "--autoplay-skill", skill.Name,
                "--difficulty", difficulty,
                "--quit-after", (limit + 180).ToString(CultureInfo.InvariantCulture),
            };
            // The child gets the same overlay this process read its level times and ship count
            // from, as an absolute path so that it does not depend on a working directory.
            if (options.ContentOverlay is { } overlay)
            {
                args.Add("--content");
                args.Add(Path.GetFullPath(overlay));
            }

            runs.Add(args);
        }

        output.WriteLine($"autoplay report: {runs.Count} battles ({skill.Name}), {Parallelism()} at a time");
        var finished = 0;
        var (children, elapsed) = ChildProcesses.RunAll(runs, Parallelism(), GamePilot.ResultLine, TimeSpan.FromMinutes(5), _ =>
        {
            // Battles finish concurrently, so the counter is raised atomically. Each callback gets
            // its own number and every multiple of 20 is printed once: 45 battles give lines at 20
            // and 40.
            var n = Interlocked.Increment(ref finished);
            if (n % 20 == 0)
            {
                output.WriteLine($"autoplay report: {n}/{runs.Count} battles played");
            }
        });

        var results = new List<BattleResult>();
        var missing = 0;
        for (var i = 0; i < children.Length; i++)
        {
            var result = Read(children[i]);
            if (result is null)
            {
                missing++;
                errors.WriteLine($"autoplay report: battle {plan[i].Battle} seed {plan[i].Seed} gave no result (exit {children[i].ExitCode}{(children[i].TimedOut ? ", timed out" : string.Empty)})");
                // A battle without a result still gets an entry, so it stays in its group's run
                // count and appears among the other ends instead of silently shrinking the sample.
                result = new BattleResult { Level = plan[i].Battle.Level, Ship = plan[i].Battle.Ship, Upgraded = plan[i].Battle.Upgraded, Skill = skill.Name, Seed = plan[i].Seed, End = "no result" };
            }

            results.Add(result);
        }

        var rows = Rows(results, garage.HitPoints(tuning.PlayerHealth), tuning);
        var json = Json(skill, difficulty, options.AutoplayRuns, elapsed, rows, results);
        var md = Markdown(skill, difficulty, options.AutoplayRuns, elapsed, rows, runs.Count);
        var mdFile = Path.ChangeExtension(file, ".md");
        // The JSON goes first, and a failure there skips the table. When only the table fails, the
        // JSON is already on disk although the exit code reports an error.
        if (!TextFiles.TryWriteAtomically(file, json, out var e1) || !TextFiles.TryWriteAtomically(mdFile, md, out e1))
        {
            errors.WriteLine($"Broadside: option '--autoplay-report': '{file}' cannot be written ({e1})");
            return GameApp.ExitUsage;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay report: {runs.Count} battles in {elapsed.TotalSeconds:0.0} s wall time ({missing} without a result); written to {file} and {mdFile}"));
        return GameApp.ExitOk;
    }

    /// <summary>
    /// Leaves one processor free, within 1 to 12 battles at a time: 1 processor gives 1, 8 give 7,
    /// 32 give 12.
    /// </summary>
    private static int Parallelism() => Math.Clamp(Environment.ProcessorCount - 1, 1, 12);

    /// <summary>Every battle of the report with its seed: each level and free mode, each ship, each run.</summary>
    private static List<(AutoplayBattle Battle, int Seed)> Plan(int levels, int ships, int runsEach, int baseSeed, bool levelsOnly)
    {
        var best = Math.Max(0, ships - 1);
        // With one ship or none the best ship is ship 0 itself, so only the ship as bought is
        // played.
        var fleet = best == 0 ? new[] { (0, false) } : new[] { (0, false), (best, true) };
        var plan = new List<(AutoplayBattle, int)>();
        var list = Enumerable.Range(0, levels).ToList();
        if (!levelsOnly)
        {
            list.Add(AutoplayBattle.Free);
        }

        foreach (var level in list)
        {
            foreach (var (ship, upgraded) in fleet)
            {
                for (var r = 0; r < runsEach; r++)
                {
                    // The seed depends on run and level but not on the ship, so both ships face
                    // the same seeds and can be compared. With base seed 1, level 2 and run 1 it
                    // is 1 + 7919 + 93 = 8013. Overflow wraps instead of throwing.
                    plan.Add((new AutoplayBattle(level, ship, upgraded), unchecked(baseSeed + (r * 7919) + ((level + 1) * 31))));
                }
            }
        }

        return plan;
    }

    /// <summary>
    /// Takes the first line holding the result marker and parses what follows it, ignoring any
    /// prefix. Null means no marker, or malformed JSON after it; later lines are not tried in that
    /// case.
    /// </summary>
    private static BattleResult? Read(ChildRun run)
    {
        foreach (var line in run.Lines)
        {
            var at = line.IndexOf(GamePilot.ResultLine, StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }

            try
            {
                return JsonSerializer.Deserialize<BattleResult>(line.AsSpan(at + GamePilot.ResultLine.Length));
            }
            catch (JsonException)
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>
    /// The figures of one group. A null means there was nothing to measure, such as no win or no
    /// shot, and must stay distinct from a measured zero.
    /// </summary>
    private sealed record Row(
        int Level, int Ship, bool Upgraded, int Runs, double WinRate,
        double? ContactMean, double? ContactSpread, double? WinMean, double? WinSpread,
        double Sunk, double HitsTaken, double Shots, double? HitRate, double CoinsPerMinute,
        int Kills, int SunkEnds, int TimeOuts, int Other, string Verdict);

    private static List<Row> Rows(List<BattleResult> results, float[] hitPoints, BattleContent tuning)
    {
        var rows = new List<Row>();
        // Free mode has a negative level, so it is mapped to the largest key to sort after the
        // campaign.
        foreach (var group in results.GroupBy(r => (r.Level, r.Ship, r.Upgraded)).OrderBy(g => g.Key.Level < 0 ? int.MaxValue : g.Key.Level).ThenBy(g => g.Key.Ship))
        {
            var all = group.ToList();
            // Contact and win times cover only the battles that had one, so their means can rest
            // on fewer battles than the row's run count.
            var contact = all.Where(r => r.FirstContact is not null).Select(r => r.FirstContact!.Value).ToList();
            var wins = all.Where(r => r.TimeToWin is not null).Select(r => r.TimeToWin!.Value).ToList();
            var shots = all.Sum(r => r.ShotsFired);
            var minutes = all.Sum(r => r.Duration) / 60.0;
            var winRate = all.Count(r => r.Won) / (double)all.Count;
            var hitsTaken = all.Average(r => r.HitsTaken);
            // Comparing with exactly 0 and 1 works because the rate is a count divided by the
            // group's size. Trivial also needs average damage below a quarter of the ship's
            // health: at 10 damage a hit and 200 health, 4.9 hits qualify and 5 do not. Free mode
            // gets no verdict.
            var verdict = group.Key.Level < 0 ? string.Empty
                : winRate == 0 ? "unwinnable"
                : winRate == 1 && hitsTaken * tuning.Enemy.Damage < 0.25 * (group.Key.Ship < hitPoints.Length ? hitPoints[group.Key.Ship] : tuning.PlayerHealth) ? "trivial"
                : string.Empty;
            // Hit rate and coins per minute divide group totals, so long battles weigh more: 10
            // hits of 100 and 9 of 10 give 19/110, about 0.17, not the mean of the two rates. The
            // four end counts add up to the runs, as the last takes whatever the first three do
            // not.
            rows.Add(new Row(
                group.Key.Level, group.Key.Ship, group.Key.Upgraded, all.Count, winRate,
                Mean(contact), Spread(contact), Mean(wins), Spread(wins),
                all.Average(r => r.ShipsSunk), hitsTaken, all.Average(r => r.ShotsFired),
                shots > 0 ? all.Sum(r => r.Hits) / (double)shots : null,
                minutes > 0 ? all.Sum(r => r.Coins) / minutes : 0,
                all.Count(r => r.End == BattleResult.Win), all.Count(r => r.End == BattleResult.Sunk),
                all.Count(r => r.End == BattleResult.TimeOut), all.Count(r => r.End is not (BattleResult.Win or BattleResult.Sunk or BattleResult.TimeOut)),
                verdict));
        }

        return rows;
    }

    /// <summary>
    /// Average throws on an empty list, hence the null.
    /// </summary>
    private static double? Mean(List<double> xs) => xs.Count == 0 ? null : xs.Average();

    /// <summary>The standard deviation of the sample; null below two values.</summary>
    private static double? Spread(List<double> xs)
    {
        if (xs.Count < 2)
        {
            return null;
        }

        var mean = xs.Average();
        // Divides by one less than the count, which is why two values are needed. For 10 and 14
        // the mean is 12, the squares sum to 8, and the spread is about 2.83.
        return Math.Sqrt(xs.Sum(x => (x - mean) * (x - mean)) / (xs.Count - 1));
    }

    private static string Json(PilotSkill skill, string difficulty, int runs, TimeSpan elapsed, List<Row> rows, List<BattleResult> results)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // stream, which is read right after.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("skill", skill.Name);
            w.WriteString("difficulty", difficulty);
            w.WriteNumber("runsPerLevelAndShip", runs);
            w.WriteNumber("wallSeconds", Math.Round(elapsed.TotalSeconds, 1));
            w.WriteStartArray("rows");
            foreach (var r in rows)
            {
                w.WriteStartObject();
                w.WriteString("level", LevelName(r.Level));
                w.WriteNumber("ship", r.Ship);
                w.WriteBoolean("upgraded", r.Upgraded);
                w.WriteNumber("runs", r.Runs);
                w.WriteNumber("winRate", Math.Round(r.WinRate, 3));
                Number(w, "firstContactMean", r.ContactMean);
                Number(w, "firstContactSpread", r.ContactSpread);
                Number(w, "timeToWinMean", r.WinMean);
                Number(w, "timeToWinSpread", r.WinSpread);
                w.WriteNumber("shipsSunk", Math.Round(r.Sunk, 2));
                w.WriteNumber("hitsTaken", Math.Round(r.HitsTaken, 2));
                w.WriteNumber("shotsFired", Math.Round(r.Shots, 2));
                Number(w, "hitRate", r.HitRate);
                w.WriteNumber("coinsPerMinute", Math.Round(r.CoinsPerMinute, 1));
                w.WriteStartObject("ends");
                w.WriteNumber(BattleResult.Win, r.Kills);
                w.WriteNumber(BattleResult.Sunk, r.SunkEnds);
                w.WriteNumber(BattleResult.TimeOut, r.TimeOuts);
                w.WriteNumber("other", r.Other);
                w.WriteEndObject();
                w.WriteString("verdict", r.Verdict);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WritePropertyName("battles");
            // The battles are written as they came, unrounded, so the row figures can be
            // recomputed from them.
            JsonSerializer.Serialize(w, results);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes an explicit null for a missing figure, so every row carries the same properties.
    /// </summary>
    private static void Number(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v)
        {
            w.WriteNumber(name, Math.Round(v, 3));
        }
        else
        {
            w.WriteNull(name);
        }
    }

    private static string LevelName(int level) => level < 0 ? "free" : level.ToString(CultureInfo.InvariantCulture);

    private static string Markdown(PilotSkill skill, string difficulty, int runs, TimeSpan elapsed, List<Row> rows, int battles)
    {
        // Passed to every append that formats numbers, so decimals use a point whatever the
        // machine's language.
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(c, $"# Balance report: {skill.Name} pilot, {difficulty}, {runs} runs per level and ship\n\n");
        sb.Append(c, $"{battles} battles in {elapsed.TotalSeconds:0} s wall time. Times are battle seconds (mean ± spread); first contact is the first moment an enemy ship is within the vessel's gun range. Ship 0 sails as bought; the last ship fully upgraded. Free mode counts as won when played to its time. Ends: the last kill the level needs, the vessel sunk, the time run out, other (the pilot stuck for 60 s, or no result). Unwinnable: no run won; trivial: every run won, losing under a quarter of the vessel's health.\n\n");
        sb.Append("| Level | Ship | Runs | Win % | First contact (s) | Time to win (s) | Sunk | Hits taken | Shots | Hit % | Coins/min | Ends: kills / sunk / time-out / other | |\n");
        sb.Append("| --- | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | --- | --- |\n");
        foreach (var r in rows)
        {
            sb.Append(c, $"| {LevelName(r.Level)} | {r.Ship}{(r.Upgraded ? " (full)" : string.Empty)} | {r.Runs} | {r.WinRate * 100:0} | {MeanSpread(r.ContactMean, r.ContactSpread)} | {MeanSpread(r.WinMean, r.WinSpread)} | {r.Sunk:0.0} | {r.HitsTaken:0.0} | {r.Shots:0} | {(r.HitRate is { } h ? (h * 100).ToString("0", c) : "–")} | {r.CoinsPerMinute:0} | {r.Kills} / {r.SunkEnds} / {r.TimeOuts} / {r.Other} | {r.Verdict} |\n");
        }

        return sb.ToString();
    }

    /// <summary>
    /// Gives a dash without a mean, the mean alone when a single value leaves no spread, and
    /// otherwise both, as in '12.0 ± 2.8'.
    /// </summary>
    private static string MeanSpread(double? mean, double? spread) =>
        mean is not { } m ? "–" : spread is { } s ? string.Create(CultureInfo.InvariantCulture, $"{m:0.0} ± {s:0.0}") : m.ToString("0.0", CultureInfo.InvariantCulture);
}
