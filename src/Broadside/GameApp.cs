using System.Reflection;
using Broadside.Core;
using Broadside.Platform.Audio;
using Broadside.Platform.Automation;
using Broadside.Platform.Hosting;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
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
            if (!TextFiles.TryWriteAtomically(reference, Content.ContentReference.Markdown(), out var writeError))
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
        // Checked before anything is created: opening a window without a display crashes the process.
        if (!options.Headless && !WindowLauncher.DisplayAvailable())
        {
            Console.Error.WriteLine(WindowLauncher.NoDisplayMessage);
            return ExitNoDisplay;
        }

        var dataDir = options.ResolveDataDir();
        var log = new EngineLog();
        log.AddSink(new ConsoleLogSink());
        if (extraSink is not null)
        {
            log.AddSink(extraSink);
        }

        if (!TextFiles.TryEnsureFolder(dataDir, out var folderError))
        {
            log.Error($"data directory {dataDir} cannot be created ({folderError}); progress will not be kept");
        }

        using var fileSink = new FileLogSink(Path.Combine(dataDir, "broadside.log"));
        log.AddSink(fileSink);

        // Listening from before the store is loaded: a signal while the game starts still quits through the save.
        using var own = signals is null ? new QuitSignals() : null;
        signals ??= own!;
        var session = Create(options, log, dataDir, contentDir ?? GameContext.DefaultContentDir());
        if (session is null)
        {
            return ExitUsage;
        }

        var (runtime, _) = session.Value;
        signals.Attach(runtime);
        using var audio = runtime.RequireService<AudioOutput>();
        if (options.Headless)
        {
            new HeadlessHost(runtime).Run();
            return ExitOk;
        }

        return WindowLauncher.Run(runtime, options);
    }

    /// <summary>Builds a runtime with every service and scene registered and the first scene booted.</summary>
    public static (GameRuntime Runtime, GameContext Game)? Create(GameOptions options, EngineLog log, string dataDir, string contentDir)
    {
        var runtime = new GameRuntime(log, options.Seed);
        new PreferenceStore(log, Path.Combine(dataDir, "prefs.json")).Register(runtime);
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

        var overlay = options.ContentOverlay is null ? null : Path.GetFullPath(options.ContentOverlay);
        if (overlay is not null && !TextFiles.FolderExists(overlay))
        {
            log.Error($"content folder {overlay} (--content) does not exist; the built-in content is used");
            overlay = null;
        }

        var content = new Content.ContentFiles(contentDir, overlay, log);

        // The control table every helm and key behaviour reads by action.
        runtime.SetService(Content.Controls.ControlBindings.Load(content));

        // Local advertising, attribution and analytics services (services.json, --ad-fill, --ad-latency, --analytics-fail).
        Services.GameServices.Register(runtime, options, dataDir, content);
        var initial = InitialRecord.Load(content);
        if (options.Ship is { } ship && NoSuchShip(ship, initial) is { } noShip)
        {
            Refuse(noShip);
            return null;
        }

        var game = new GameContext(initial.Clone(), initial, contentDir, dataDir, options, content);
        SceneCatalog.RegisterAll(runtime, game);

        var first = options.Scene ?? SceneNames.Loading;
        if (!runtime.Boot(first))
        {
            Console.Error.WriteLine($"Broadside: {NoSuchScene(first, runtime.SceneNames)}");
            return null;
        }

        return (runtime, game);
    }
}
