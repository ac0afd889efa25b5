using System.Reflection;
using Broadside.Core;
using Broadside.Platform.Audio;
using Broadside.Platform.Automation;
using Broadside.Platform.Hosting;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Platform.Settings;
using Broadside.Platform.Storage;
using Broadside.Platform.Desktop;
using Broadside.Platform.Ui;
using Broadside.Scenes;

namespace Broadside;

/// <summary>The composition root: builds the runtime, its services and scenes, then hands it to a host.</summary>
public static class GameApp
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitReplayDrift = Platform.Replay.ReplayPlayer.ExitDrift;

    public static string VersionText =>
        typeof(GameApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>
    /// The build id: the game assembly's identity (the deterministic build changes it exactly when the code
    /// changes; the audio cache is kept under it), with the source commit when the build knew it.
    /// </summary>
    public static string BuildId
    {
        get
        {
            var id = Content.Audio.GameClips.VersionKey[..12];
            var info = typeof(GameApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            var plus = info?.IndexOf('+') ?? -1;
            return plus < 0 ? id : $"{id}, commit {info![(plus + 1)..][..Math.Min(12, info.Length - plus - 1)]}";
        }
    }

    public static int Main(string[] args)
    {
        // Listening from the first moment: a quit signal while anything of the start-up is under way still ends the run.
        using var signals = new QuitSignals();
        var options = GameOptions.Parse(args, out var error);
        if (options is null)
        {
            return Refuse(error!);
        }

        if (options.Help)
        {
            Console.Out.Write(GameOptions.Usage());
            return ExitOk;
        }

        if (options.Version)
        {
            Console.Out.WriteLine($"Broadside {VersionText} (build {BuildId})");
            return ExitOk;
        }

        if (options.Icons is { } icons)
        {
            if (!DesktopIcons.Write(icons, Console.Out, out var iconError))
            {
                Console.Error.WriteLine($"Broadside: option '--icons': {iconError}");
                return ExitUsage;
            }

            return ExitOk;
        }

        if (options.ControlsTable is { } table)
        {
            var bindings = Content.Controls.ControlBindings.Load(new Content.ContentFiles(GameContext.DefaultContentDir(), null, new EngineLog()));
            if (!TextFiles.TryWriteAtomically(table, Content.Controls.ControlsTable.Markdown(bindings), out var tableError))
            {
                Console.Error.WriteLine($"Broadside: option '--controls-table': '{table}' cannot be written ({tableError})");
                return ExitUsage;
            }

            Console.Out.WriteLine($"controls table written to {table}");
            return ExitOk;
        }

        // Neither starts the game nor touches the data directory.
        if (options.CheckContent)
        {
            var overlay = options.CheckContentDir ?? options.ContentOverlay;
            return ContentCheck.Report(GameContext.DefaultContentDir(), overlay is null ? null : Path.GetFullPath(overlay), Console.Out);
        }

        if (options.ContentReference is { } reference)
        {
            if (!TextFiles.TryWriteAtomically(reference, Core.ContentReference.Markdown(), out var writeError))
            {
                Console.Error.WriteLine($"Broadside: option '--content-reference': '{reference}' cannot be written ({writeError})");
                return ExitUsage;
            }

            Console.Out.WriteLine($"content reference written to {reference}");
            return ExitOk;
        }

        // Checked before anything touches the data directory: a refused run leaves it as it was.
        var unusable = Unusable(options);
        if (unusable is not null)
        {
            return Refuse(unusable);
        }

        // The balance report runs the game in child processes, each in a data directory of its own.
        if (options.AutoplayReport is not null)
        {
            return AutoplayReport.Run(options, Console.Out, Console.Error);
        }

        return Run(options, signals: signals);
    }

    /// <summary>
    /// What in well-formed options cannot be used (a scene that does not exist, a script that is not a
    /// readable file, a ship past the garage), as a one-line error naming the option; null when everything can be used.
    /// </summary>
    public static string? Unusable(GameOptions options)
    {
        if (options.Scene is { } scene)
        {
            var scenes = SceneCatalog.Names();
            if (!scenes.Contains(scene))
            {
                return NoSuchScene(scene, scenes);
            }
        }

        if (options.Script is { } script)
        {
            if (!TextFiles.Exists(script))
            {
                return $"option '--script': no script file '{script}'";
            }

            if (!TextFiles.TryRead(script, out _, out var readError))
            {
                return $"option '--script': '{script}' cannot be read ({readError})";
            }
        }

        if (options.ContentOverlay is { } content && !TextFiles.FolderExists(Path.GetFullPath(content)))
        {
            return TextFiles.Exists(content)
                ? $"option '--content': '{content}' is not a folder"
                : $"option '--content': no content folder '{content}'";
        }

        if (AutoplayReport.Unusable(options) is { } autoplay)
        {
            return autoplay;
        }

        if (ReplayRun.Unusable(options) is { } replayProblem)
        {
            return replayProblem;
        }

        if (options.Ship is { } ship)
        {
            // Read quietly here: a fault in the content is said by the run itself.
            var overlay = options.ContentOverlay is { } o ? Path.GetFullPath(o) : null;
            var initial = InitialRecord.Load(new Content.ContentFiles(GameContext.DefaultContentDir(), overlay, new EngineLog()));
            return NoSuchShip(ship, initial);
        }

        return null;
    }

    /// <summary>The one-line error for a ship index past the garage of <paramref name="initial"/>; null when the ship exists.</summary>
    private static string? NoSuchShip(int ship, GameData initial)
    {
        var ships = initial.ShipUgradeSystem?.Length ?? 0;
        return ship < ships ? null
            : $"option '--ship': no ship {ship} (the garage has {(ships == 0 ? "no ships" : $"ships 0 to {ships - 1}")})";
    }

    /// <summary>Prints the one-line error and the usage to standard error; returns the usage exit code.</summary>
    private static int Refuse(string error)
    {
        Console.Error.WriteLine($"Broadside: {error}");
        Console.Error.Write(GameOptions.Usage());
        return ExitUsage;
    }

    private static string NoSuchScene(string scene, IEnumerable<string> scenes) =>
        $"option '--scene': no scene named '{scene}' (scenes: {string.Join(", ", scenes)})";

    /// <summary>
    /// Runs the game with parsed options; returns the process exit code. <paramref name="signals"/>: the quit
    /// signals already listened to (made here when null).
    /// </summary>
    public static int Run(GameOptions options, string? contentDir = null, ILogSink? extraSink = null, QuitSignals? signals = null)
    {
        contentDir ??= GameContext.DefaultContentDir();

        // A recording that cannot be replayed is refused before anything is created.
        ReplayRun? replay = null;
        if (options.Replay is not null)
        {
            replay = ReplayRun.ForReplay(ref options, contentDir, out var refusal);
            if (replay is null)
            {
                Console.Error.WriteLine($"Broadside: {refusal}");
                return ExitUsage;
            }
        }

        // Checked before anything is created: opening a window without a display crashes the process.
        if (!options.Headless && !WindowLauncher.DisplayAvailable())
        {
            Console.Error.WriteLine(WindowLauncher.NoDisplayMessage);
            return ExitNoDisplay;
        }

        if (replay is not null && !replay.MakeFolder(out var folderProblem))
        {
            Console.Error.WriteLine($"Broadside: option '--replay': {folderProblem}");
            return ExitUsage;
        }

        // A replay keeps everything (progress, settings, log) in a folder of its own, so the player's are never touched.
        var folders = DesktopFolders.Resolve(replay?.DataDir ?? options.DataDir);
        var dataDir = folders.Data;
        var log = new EngineLog();
        using var console = new ConsoleLogSink();
        log.AddSink(console);
        using var flushOnCrash = log.FlushOnCrash();
        if (extraSink is not null)
        {
            log.AddSink(extraSink);
        }

        if (!TextFiles.TryEnsureFolder(dataDir, out var folderError))
        {
            log.Error($"data directory {dataDir} cannot be created ({folderError}); progress will not be kept");
        }

        if (!TextFiles.TryEnsureFolder(folders.State, out var stateError))
        {
            log.Error($"log folder {folders.State} cannot be created ({stateError}); the log goes to the console only");
        }

        using var fileSink = new FileLogSink(Path.Combine(folders.State, "broadside.log"));
        log.AddSink(fileSink);

        // Listening from before the store is loaded: a signal while the game starts still quits through the save.
        using var own = signals is null ? new QuitSignals() : null;
        signals ??= own!;
        replay ??= ReplayRun.ForLive(options, dataDir, log);
        var session = Create(options, log, dataDir, contentDir ?? GameContext.DefaultContentDir(), replay, Path.Combine(folders.Config, SettingsStore.FileName));
        if (session is null)
        {
            return ExitUsage;
        }

        var (runtime, game) = session.Value;
        signals.Attach(runtime);
        using var audio = runtime.RequireService<AudioOutput>();
        var crashed = true;
        var exit = ExitOk;
        try
        {
            if (options.Headless)
            {
                new HeadlessHost(runtime).Run();
                exit = ExitOk;
            }
            else
            {
                exit = WindowLauncher.Run(runtime, options);
            }

            crashed = false;
        }
        finally
        {
            var replayExit = replay.Finish(runtime, game, crashed);
            exit = replayExit != ExitOk ? replayExit : exit;
        }

        return exit;
    }

    /// <summary>
    /// Builds a runtime with every service and scene registered and the first scene booted; the settings file is
    /// <paramref name="settingsPath"/>, else <c>settings.json</c> in the data directory.
    /// </summary>
    public static (GameRuntime Runtime, GameContext Game)? Create(GameOptions options, EngineLog log, string dataDir, string contentDir, string? settingsPath = null)
        => Create(options, log, dataDir, contentDir, null, settingsPath);

    /// <summary>Builds a runtime as <see cref="Create(GameOptions, EngineLog, string, string, string?)"/> does, recording it or playing a recording into it.</summary>
    internal static (GameRuntime Runtime, GameContext Game)? Create(GameOptions options, EngineLog log, string dataDir, string contentDir, ReplayRun? replay, string? settingsPath)
    {
        var runtime = new GameRuntime(log, options.Seed);
        new PreferenceStore(log, Path.Combine(dataDir, "prefs.json")).Register(runtime);
        var settings = replay?.RecordedSettings(log) ?? new SettingsStore(log, settingsPath ?? Path.Combine(dataDir, SettingsStore.FileName));
        settings.Register(runtime);
        runtime.SetService<Battle.IFlashComfort>(new SettingsFlashComfort(settings.Values));
        runtime.SetService<IAutomationSurface>(new CompositeAutomationSurface(runtime));
        // A headless run (tests, scripted checks) never starts the desktop's browser.
        var opener = options.Headless ? SystemLinkOpener.Headless(log) : new SystemLinkOpener(log);
        ScreenNotice.Of(runtime, windowed: !options.Headless).Watch(opener); // a link that cannot open says so on screen
        runtime.SetService<ILinkOpener>(opener);

        var input = new InputState();
        runtime.SetService(input);
        if (options.Script is not null)
        {
            var script = ScriptRunner.FromFile(options.Script, input, out var scriptError);
            if (script is null)
            {
                log.Error($"script {options.Script} cannot be read: {scriptError}");
            }
            else
            {
                runtime.AddSystem(FrameStage.Input, script, order: -100);
            }
        }

        runtime.AddSystem(FrameStage.Input, input, order: -50);
        if (options.QuitAfter is { } quitAfter)
        {
            runtime.AddSystem(FrameStage.Input, new QuitTimer(quitAfter), order: -200);
        }
        UiSystem.Install(runtime, drawInWindow: !options.Headless);

        // Audio: a headless run never opens a device; a window run tries the default one and plays
        // silently (one warning) when there is none.
        var audio = options.Headless ? AudioOutput.Silent(log) : WindowHost.OpenAudio(log);
        audio.Register(runtime);

        SettingsApplier.Install(runtime, settings.Values);

        var overlay = options.ContentOverlay is null ? null : Path.GetFullPath(options.ContentOverlay);
        if (overlay is not null && !TextFiles.FolderExists(overlay))
        {
            log.Error($"content folder {overlay} (--content) does not exist; the built-in content is used");
            overlay = null;
        }

        var content = new Content.ContentFiles(contentDir, overlay, log);

        // The control table every helm and key behaviour reads by action, with the player's own inputs laid over it.
        var bindings = Content.Controls.ControlBindings.Load(content);
        runtime.SetService(bindings);
        Content.Controls.ControlRebinding.Register(runtime, bindings, settings.Values);

        // Local advertising, attribution and analytics services (services.json, --ad-fill, --ad-latency, --analytics-fail).
        Services.GameServices.Register(runtime, options, dataDir, content);
        var initial = InitialRecord.Load(content);
        if (options.Ship is { } ship && NoSuchShip(ship, initial) is { } noShip)
        {
            Refuse(noShip);
            return null;
        }

        var game = new GameContext(initial.Clone(), initial, contentDir, dataDir, options, content)
        {
            // The command line's difficulty for this run (the balance report's), else the player's from the settings.
            Difficulty = options.DifficultyGiven ? new FixedDifficulty(options.Difficulty) : new SettingsDifficulty(settings.Values),
        };
        SceneCatalog.RegisterAll(runtime, game);
        Pilot.GamePilot.Install(runtime, game);
        replay?.Attach(runtime, game, inWindow: !options.Headless);

        var first = options.Scene ?? SceneNames.Loading;
        if (!runtime.Boot(first))
        {
            Console.Error.WriteLine($"Broadside: {NoSuchScene(first, runtime.SceneNames)}");
            return null;
        }

        return (runtime, game);
    }
}
