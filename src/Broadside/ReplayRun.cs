using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Platform.Replay;
using Broadside.Platform.Runtime;
using Broadside.Platform.Settings;
using Broadside.Platform.Storage;

namespace Broadside;

/// <summary>
/// A run's replay: a live run records itself into the data directory's <c>replays/last.replay</c> (the five before
/// it kept) and into <c>--record FILE</c>; <c>--replay FILE</c> checks the recording (whole, same build, same
/// content), builds the run from its options in a folder of its own, plays it and reports how it ended.
/// </summary>
internal sealed class ReplayRun
{
    /// <summary>The options a replay may take: the host's and where its content and files are.</summary>
    private static readonly string[] ReplayOptions = ["--replay", "--headless", "--content", "--width", "--height", "--fullscreen", "--data-dir"];

    /// <summary>
    /// Left out of a recording's command line: this machine's paths, and what sends input or ends the run, which the
    /// recording itself holds (a script's and a pilot's events, the last frame).
    /// </summary>
    private static readonly string[] NotRecorded = ["--data-dir", "--record", "--replay", "--script", "--quit-after", "--autoplay", "--autoplay-report", "--autoplay-runs", "--autoplay-skill"];

    /// <summary>Taken from the replay's command line in place of the recording's.</summary>
    private static readonly string[] HostOptions = ["--headless", "--width", "--height", "--fullscreen"];

    private readonly List<string> _paths = new();
    private ReplayRecorder? _recorder;
    private ReplayPlayer? _player;
    private bool _temporary;
    private string? _path;

    private ReplayRun()
    {
    }

    /// <summary>The build a recording must come from to be replayed: the game's version.</summary>
    public static string BuildId => GameApp.VersionText;

    /// <summary>This exact compile (the game's and the platform's module ids), named when a replay of another one drifts.</summary>
    public static string AssemblyId { get; } =
        typeof(ReplayRun).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12] + "-"
        + typeof(ReplayRecorder).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];

    /// <summary>The recording played, in a replay.</summary>
    public ReplayRecording? Recording { get; private set; }

    /// <summary>The folder the run keeps its files in (a replay's own).</summary>
    public string? DataDir { get; private set; }

    /// <summary>What in the command line stops <c>--record</c> or <c>--replay</c> (a path that cannot be written, an option a replay takes from its recording); null when nothing does.</summary>
    public static string? Unusable(GameOptions options)
    {
        if (options.Record is { } record && ReplayShelf.CannotWrite(record) is { } problem)
        {
            return $"option '--record': {problem}";
        }

        if (options.Replay is not null)
        {
            foreach (var word in options.Arguments)
            {
                var name = word.Split('=')[0];
                if (name.StartsWith("--", StringComparison.Ordinal) && !ReplayOptions.Contains(name))
                {
                    return $"option '{name}' cannot be used with '--replay' (the recording gives the run's options)";
                }
            }
        }

        return null;
    }

    /// <summary>
    /// For <c>--replay</c>: reads and checks the recording (whole, this build, this content) and gives the options of
    /// the run it holds, with the replay's host; null options and a one-line refusal when it cannot be replayed.
    /// Touches no file but the recording.
    /// </summary>
    public static ReplayRun? ForReplay(ref GameOptions options, string contentDir, out string? refusal)
    {
        refusal = Unusable(options);
        if (refusal is not null)
        {
            return null;
        }

        var path = options.Replay!;
        var recording = ReplayRecording.Read(path, out var error);
        if (recording is null)
        {
            refusal = error;
            return null;
        }

        var header = recording.Header;
        if (header.Build != BuildId)
        {
            refusal = $"replay '{path}' was recorded by Broadside {header.Build}; this is Broadside {BuildId}: replay it with the build that made it";
            return null;
        }

        var args = Without(header.Args, HostOptions);
        if (options.ContentOverlay is not null)
        {
            args = Without(args, ["--content"]);
            args.Add("--content");
            args.Add(options.ContentOverlay);
        }

        args.AddRange(Only(options.Arguments, HostOptions));
        var played = GameOptions.Parse(args, out var parseError);
        if (played is null)
        {
            refusal = $"replay '{path}' holds options this build cannot use ({parseError})";
            return null;
        }

        var content = ContentHash(played, contentDir);
        if (content != header.Content)
        {
            refusal = $"replay '{path}' was recorded over other content (content {header.Content[..12]}, here {content[..12]}): give the recorded run's files with --content DIR";
            return null;
        }

        played.RecordedHeadless = header.Headless;
        var run = new ReplayRun { Recording = recording, _path = path, DataDir = options.DataDir is null ? null : Path.GetFullPath(options.DataDir) };
        options = played;
        return run;
    }

    /// <summary>
    /// Makes the replay's own folder (the <c>--data-dir</c> given, which must not hold a preference store yet, else a
    /// temporary one removed afterwards) holding the recorded preference store; false with the reason when it cannot.
    /// </summary>
    public bool MakeFolder(out string error)
    {
        var folder = ReplayShelf.MakeScratch(DataDir, "prefs.json", Recording!.Header.Prefs, out _temporary, out error);
        DataDir = folder;
        return folder is not null;
    }

    /// <summary>
    /// The settings a replay plays with: the recording's settings that change play, in memory only (the replay writes
    /// no settings file, and the player's is never read); null for a live run, which reads its settings file.
    /// </summary>
    public SettingsStore? RecordedSettings(EngineLog log) =>
        Recording is { } r ? SettingsStore.InMemory(log, $"the settings recorded in {_path}", r.Header.Settings) : null;

    /// <summary>For a live run: keeps its replay in the data directory (rotating the earlier ones) and in <c>--record FILE</c>.</summary>
    public static ReplayRun ForLive(GameOptions options, string dataDir, EngineLog log)
    {
        var run = new ReplayRun { DataDir = dataDir };
        if (ReplayShelf.Rotate(dataDir, log) is { } last)
        {
            run._paths.Add(last);
        }

        if (options.Record is { } record)
        {
            run._paths.Add(Path.GetFullPath(record));
        }

        return run;
    }

    /// <summary>Starts recording or playing; called once the runtime is built, before its first scene.</summary>
    public void Attach(GameRuntime runtime, GameContext game, bool inWindow)
    {
        StateHasher.Of(runtime).Include(new RunStateHash(runtime, game.Record));
        if (Recording is not null)
        {
            _player = ReplayPlayer.Start(runtime, Recording, inWindow, AssemblyId);
            runtime.Log.Info($"replay: playing {_path} ({Recording.Frames} frames, {Recording.EventCount} input events, recorded {(Recording.Header.Headless ? "headless" : "in the window")})");
            return;
        }

        if (_paths.Count == 0)
        {
            return;
        }

        var store = runtime.GetService<PreferenceStore>();
        var settings = runtime.GetService<SettingsStore>();
        var options = game.Options;
        var header = new ReplayHeader(BuildId, AssemblyId, ContentHash(options, game.ContentDir), options.Seed, options.Headless,
            Without(options.Arguments, NotRecorded), store?.Serialize() ?? "", settings is null ? "" : SettingsStore.PlayedText(settings.Values));
        _recorder = ReplayRecorder.Start(runtime, header, _paths);
    }

    /// <summary>After the run: ends the recording, or reports how the replay ended; returns the replay's exit code (0 for a live run).</summary>
    public int Finish(GameRuntime runtime, GameContext game, bool crashed)
    {
        _recorder?.Finish(crashed ? "crash" : "quit");
        if (_player is null)
        {
            return GameApp.ExitOk;
        }

        var exit = _player.Finish();
        runtime.Log.Info($"replay: the record at the end: Coins {game.Record.Coins}, LevelCompleted {game.Record.LevelCompleted}");
        if (_temporary && DataDir is not null)
        {
            ReplayShelf.RemoveScratch(DataDir);
        }

        return exit;
    }

    private static string ContentHash(IRunOptions options, string contentDir)
    {
        var overlay = options.ContentOverlay is { } o && TextFiles.FolderExists(Path.GetFullPath(o)) ? Path.GetFullPath(o) : null;
        return ReplayShelf.ContentHash(contentDir, overlay);
    }

    /// <summary>The words of <paramref name="args"/> without the options named (and their values).</summary>
    private static List<string> Without(IReadOnlyList<string> args, string[] names) => Pick(args, names, keep: false);

    /// <summary>Only the options named (and their values) of <paramref name="args"/>.</summary>
    private static List<string> Only(IReadOnlyList<string> args, string[] names) => Pick(args, names, keep: true);

    private static List<string> Pick(IReadOnlyList<string> args, string[] names, bool keep)
    {
        var result = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i].Split('=')[0];
            // As the parser reads them: a word that starts like an option is never the value before it (an optional
            // value such as --autoplay's may be left out).
            var hasValue = GameOptions.TakesValue(name) && !args[i].Contains('=') && i + 1 < args.Count
                && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            var named = names.Contains(name);
            if (named == keep)
            {
                result.Add(args[i]);
                if (hasValue)
                {
                    result.Add(args[i + 1]);
                }
            }

            if (hasValue)
            {
                i++;
            }
        }

        return result;
    }
}
