using System.Globalization;
using System.Text;
using Broadside.Core;

namespace Broadside;

/// <summary>The game's command line. Every option is one row of <see cref="Table"/>: add new ones there.</summary>
public sealed class GameOptions : IRunOptions
{
    private sealed record Option(string Name, string? Value, string Help, Func<GameOptions, string?, string?> Apply);

    private static readonly Option[] Table =
    {
        new("--headless", null, "run with no window, stepping fixed frames as fast as possible", (o, _) => Set(() => o.Headless = true)),
        new("--data-dir", "DIR", "keep everything in DIR: progress, settings, logs and service files (default: $XDG_DATA_HOME, $XDG_CONFIG_HOME and $XDG_STATE_HOME under broadside/)", (o, v) => Set(() => o.DataDir = v!)),
        new("--quit-after", "SECONDS", "quit cleanly, saving as on a normal quit, after that many seconds of unscaled game time", (o, v) => PositiveNumber(v, x => o.QuitAfter = x)),
        new("--seed", "N", "seed of the random source (default 0), so a run can be repeated", (o, v) => Integer(v, x => o.Seed = x)),
        new("--scene", "NAME", "start in that scene instead of \"Loading\" (development)", (o, v) => Set(() => o.Scene = v!)),
        new("--content", "DIR", "lay the data files found in DIR over the built-in content (same relative paths), to try changes without a rebuild", (o, v) => Set(() => o.ContentOverlay = v!)),
        new("--check-content", "[DIR]", "check the built-in content with DIR (or --content) laid over it, print every fault with its file and field, and exit (0: sound, 2: faults)", (o, v) => Set(() => (o.CheckContent, o.CheckContentDir) = (true, v))),
        new("--content-reference", "OUT", "write the reference of every content field (docs/content.md) to the file OUT and exit", (o, v) => Set(() => o.ContentReference = v!)),
        new("--ship", "N", "the garage ship (0 first) the SeaTrial scene lets you drive (default 0)", (o, v) => WholeNumber(v, 0, 9999, x => o.Ship = x)),
        new("--script", "FILE", "play an automation script (wait, click, press, tap, key, screenshot, dump, quit)", (o, v) => Set(() => o.Script = v!)),
        // Local ad and analytics services: fault injection for tests, and fewer ads for players who want them.
        new("--ad-fill", "RATE", "chance from 0 to 1 that an ad load finds an ad (default 1; 0 makes every load fail)", (o, v) => Range(v, 0, 1, x => o.AdFill = x)),
        new("--ad-latency", "SECONDS", "seconds an ad load takes (default 1.5)", (o, v) => Range(v, 0, 3600, x => o.AdLatency = x)),
        new("--analytics-fail", "STATUS", "make the analytics dependency check report STATUS (a number or name; 0 = available)", (o, v) => AnalyticsStatus(v, x => o.AnalyticsFail = x)),
        // The pilot that plays the game through the player's input path, and the balance report it plays.
        new("--autoplay", "[MODE]", "let the pilot play: the campaign, or free mode with 'free'", (o, v) => AutoplayMode(v, o)),
        new("--autoplay-skill", "SKILL", "the pilot's skill: newcomer or good (default good)", (o, v) => AutoplaySkillName(v, x => o.AutoplaySkill = x)),
        new("--autoplay-report", "FILE", "play every level and free mode headless with several ships and seeds; write FILE (JSON) and FILE's .md table", (o, v) => Set(() => o.AutoplayReport = v!)),
        new("--autoplay-runs", "N", "battles per level and ship in the report (default 10)", (o, v) => WholeNumber(v, 1, 1000, x => o.AutoplayRuns = x)),
        new("--autoplay-levels", "N", "the report plays only the first N campaign levels and leaves out free mode", (o, v) => WholeNumber(v, 1, 1000, x => o.AutoplayLevels = x)),
        new("--autoplay-battle", "BATTLE", "play one battle and log its result: LEVEL,SHIP,UPGRADES (3,5,full or free,0,none); the report's runs", (o, v) => Set(() => o.AutoplayBattle = v!)),
        new("--record", "FILE", "also write this run's replay to FILE (every run keeps its own in the data directory's replays/ folder)", (o, v) => Set(() => o.Record = v!)),
        new("--replay", "FILE", "play a recorded run back (headless or in the window) and check that it ends as recorded", (o, v) => Set(() => o.Replay = v!)),
        new("--difficulty", "LEVEL", "the enemies' difficulty: easy, normal or hard (default normal); the report's battles are played at it", (o, v) => DifficultyName(v, x => (o.Difficulty, o.DifficultyGiven) = (x, true))),
        new("--debug-overlay", null, "start battles with the debug overlay on (F3 switches it)", (o, _) => Set(() => o.DebugOverlay = true)),
        new("--width", "PIXELS", "window width for this run (default: the settings' window size, 1280x720)", (o, v) => WholeNumber(v, 320, 16384, x => (o.Width, o.SizeGiven) = (x, true))),
        new("--height", "PIXELS", "window height for this run (default: the settings' window size)", (o, v) => WholeNumber(v, 240, 16384, x => (o.Height, o.SizeGiven) = (x, true))),
        new("--fullscreen", null, "start in full screen (F11 toggles it)", (o, _) => Set(() => o.FullScreen = true)),
        new("--uncapped", null, "draw frames as fast as the machine allows: no 120 FPS cap, no wait for the display's refresh", (o, _) => Set(() => o.Uncapped = true)),
        new("--icons", "DIR", "write the application icon in every desktop size (PNG, from the emblem) into DIR and exit", (o, v) => Set(() => o.Icons = v!)),
        new("--controls-table", "OUT", "write the README's controls table (from the control table) to the file OUT and exit", (o, v) => Set(() => o.ControlsTable = v!)),
        new("--help", null, "show this help and exit", (o, _) => Set(() => o.Help = true)),
        new("--version", null, "show the version and exit", (o, _) => Set(() => o.Version = true)),
    };

    public bool Headless { get; private set; }

    public string? DataDir { get; private set; }

    public double? QuitAfter { get; private set; }

    public int Seed { get; private set; }

    public string? Scene { get; private set; }

    public string? Script { get; private set; }

    /// <summary>The ship index given with <c>--ship</c>, in garage order; checked against the ships once the record is loaded.</summary>
    public int? Ship { get; private set; }

    /// <summary>The folder of data files laid over the built-in content, or null.</summary>
    public string? ContentOverlay { get; private set; }

    /// <summary>Run the content check and exit (<c>--check-content</c>).</summary>
    public bool CheckContent { get; private set; }

    /// <summary>The folder <c>--check-content</c> lays over the built-in content, or null.</summary>
    public string? CheckContentDir { get; private set; }

    /// <summary>Where <c>--content-reference</c> writes the content reference, or null.</summary>
    public string? ContentReference { get; private set; }

    /// <summary>The folder <c>--icons</c> writes the application icons into; null when not asked.</summary>
    public string? Icons { get; private set; }

    /// <summary>The file <c>--controls-table</c> writes the controls table to; null when not asked.</summary>
    public string? ControlsTable { get; private set; }

    public double? AdFill { get; private set; }

    public double? AdLatency { get; private set; }

    public Broadside.Platform.Analytics.DependencyStatus? AnalyticsFail { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool FullScreen { get; private set; }

    /// <summary>The window draws without the frame-rate cap and without waiting for the display's refresh.</summary>
    public bool Uncapped { get; private set; }

    /// <summary>True when <c>--width</c> or <c>--height</c> was given: that size wins over the settings' window size.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>Battles start with the development overlay drawn.</summary>
    public bool DebugOverlay { get; private set; }

    /// <summary>The pilot plays (<c>--autoplay</c>).</summary>
    public bool Autoplay { get; private set; }

    /// <summary>The pilot plays free mode rather than the campaign.</summary>
    public bool AutoplayFree { get; private set; }

    /// <summary>The enemies' difficulty (<c>--difficulty</c>); Normal unless given.</summary>
    public Content.Battle.Difficulty Difficulty { get; private set; } = Content.Battle.Difficulty.Normal;

    /// <summary>True when <c>--difficulty</c> was given: it then wins over the settings' difficulty for this run.</summary>
    public bool DifficultyGiven { get; private set; }

    /// <summary>The pilot's skill by name, or null for the default.</summary>
    public string? AutoplaySkill { get; private set; }

    /// <summary>Where the balance report goes, or null.</summary>
    public string? AutoplayReport { get; private set; }

    /// <summary>Battles per level and ship in the balance report.</summary>
    public int AutoplayRuns { get; private set; } = 10;

    /// <summary>The report plays only the first so many levels (and no free mode); null for all.</summary>
    public int? AutoplayLevels { get; private set; }

    /// <summary>The one battle a report's game process plays, as LEVEL,SHIP,UPGRADES; or null.</summary>
    public string? AutoplayBattle { get; private set; }

    /// <summary>A file to write this run's replay to, besides the data directory's own.</summary>
    public string? Record { get; private set; }

    /// <summary>A recorded run to play back instead of a live one.</summary>
    public string? Replay { get; private set; }

    /// <summary>The words the options were parsed from.</summary>
    public IReadOnlyList<string> Arguments { get; private set; } = [];

    /// <summary>In a replay, whether the recorded run was headless; null in a live run.</summary>
    internal bool? RecordedHeadless { get; set; }

    /// <summary>
    /// The run plays as a headless one does (full-window ads end on the game clock, as no player is there to close
    /// them): the host's mode, or in a replay the recorded run's, whatever the replay's host.
    /// </summary>
    public bool PlaysAsHeadless => RecordedHeadless ?? Headless;

    public bool Help { get; private set; }

    public bool Version { get; private set; }

    /// <summary>Parses the arguments; on a fault returns null and a one-line error naming the option.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new GameOptions { Arguments = args.ToArray() };
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            var option = Array.Find(Table, o => o.Name == arg);
            if (option is null)
            {
                error = $"unknown option '{args[i]}'";
                return null;
            }

            string? value = null;
            if (option.Value is not null)
            {
                if (inline is not null)
                {
                    value = inline;
                }
                else if (i + 1 < args.Count && !LooksLikeOption(args[i + 1]))
                {
                    value = args[++i];
                }
                else if (option.Value.StartsWith('['))
                {
                    // An optional value ("[DIR]") may be left out.
                    value = null;
                }
                else
                {
                    error = $"option '{option.Name}' needs a value ({option.Value})";
                    return null;
                }

                if (value is { Length: 0 })
                {
                    error = $"option '{option.Name}' needs a value ({option.Value})";
                    return null;
                }
            }
            else if (inline is not null)
            {
                error = $"option '{option.Name}' takes no value";
                return null;
            }

            var problem = option.Apply(options, value);
            if (problem is not null)
            {
                error = $"option '{option.Name}': {problem}";
                return null;
            }
        }

        error = null;
        return options;
    }

    /// <summary>True when the option <paramref name="name"/> takes a value.</summary>
    internal static bool TakesValue(string name) => Array.Find(Table, o => o.Name == name)?.Value is not null;

    /// <summary>
    /// A word that starts like an option is never taken as the value before it (<c>--data-dir --headless</c>
    /// is a missing value); such a value is still given inline: <c>--data-dir=--odd</c>.
    /// </summary>
    private static bool LooksLikeOption(string arg) => arg.StartsWith("--", StringComparison.Ordinal);

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("usage: Broadside [options]");
        foreach (var o in Table)
        {
            var left = o.Value is null ? o.Name : $"{o.Name} {o.Value}";
            sb.Append("  ").Append(left.PadRight(24)).AppendLine(o.Help);
        }

        return sb.ToString();
    }

    /// <summary>The data directory: the option, else $XDG_DATA_HOME/broadside, else ~/.local/share/broadside.</summary>
    public string ResolveDataDir() => Broadside.Platform.Hosting.DesktopFolders.Resolve(DataDir).Data;

    private static string? Set(Action apply)
    {
        apply();
        return null;
    }

    private static string? PositiveNumber(string? v, Action<double> apply)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !double.IsFinite(x) || x <= 0)
        {
            return $"'{v}' is not a number of seconds above 0";
        }

        apply(x);
        return null;
    }

    private static string? AutoplayMode(string? v, GameOptions o)
    {
        if (v is not null && !string.Equals(v, "free", StringComparison.OrdinalIgnoreCase) && !string.Equals(v, "campaign", StringComparison.OrdinalIgnoreCase))
        {
            return $"'{v}' is not a mode (free or campaign)";
        }

        o.Autoplay = true;
        o.AutoplayFree = string.Equals(v, "free", StringComparison.OrdinalIgnoreCase);
        return null;
    }

    private static string? DifficultyName(string? v, Action<Content.Battle.Difficulty> apply)
    {
        if (v is null || !Enum.TryParse<Content.Battle.Difficulty>(v, ignoreCase: true, out var d) || !Enum.IsDefined(d) || char.IsDigit(v[0]))
        {
            return $"'{v}' is not a difficulty (easy, normal or hard)";
        }

        apply(d);
        return null;
    }

    private static string? AutoplaySkillName(string? v, Action<string> apply)
    {
        if (Pilot.PilotSkill.Named(v) is not { } skill)
        {
            return $"'{v}' is not a skill ({string.Join(" or ", Pilot.PilotSkill.All.Select(s => s.Name))})";
        }

        apply(skill.Name);
        return null;
    }

    private static string? Integer(string? v, Action<int> apply)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var x))
        {
            return $"'{v}' is not a whole number";
        }

        apply(x);
        return null;
    }

    private static string? AnalyticsStatus(string? v, Action<Broadside.Platform.Analytics.DependencyStatus> apply)
    {
        if (!Enum.TryParse<Broadside.Platform.Analytics.DependencyStatus>(v, ignoreCase: true, out var status) || (int)status < 0)
        {
            return $"'{v}' is not a dependency status (0 or more, or one of {string.Join(", ", Enum.GetNames<Broadside.Platform.Analytics.DependencyStatus>())})";
        }

        apply(status);
        return null;
    }

    private static string? WholeNumber(string? v, int min, int max, Action<int> apply)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) || x < min || x > max)
        {
            return $"'{v}' is not a whole number from {min} to {max}";
        }

        apply(x);
        return null;
    }

    /// <summary>A number within [min, max]; for options that take a rate or a duration.</summary>
    internal static string? Range(string? v, double min, double max, Action<double> apply)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !double.IsFinite(x) || x < min || x > max)
        {
            return $"'{v}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        }

        apply(x);
        return null;
    }
}
