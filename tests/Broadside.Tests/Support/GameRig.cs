using Broadside.Core;
using Broadside.Platform.Audio;
using Broadside.Platform.Automation;
using Broadside.Platform.Hosting;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;

namespace Broadside.Tests.Support;

/// <summary>
/// The whole game, headless, in a data folder of its own: built as the game builds itself, stepped on the
/// headless host's clock, and driven as <c>--script</c> does (buttons pressed by handler through the pointer,
/// keys held for a frame), with no ads unless asked.
/// </summary>
public sealed class GameRig : IDisposable
{
    private readonly List<SceneObject> _found = new();

    public GameRig(TempDir dir, params string[] args)
    {
        Dir = dir;
        var all = new List<string> { "--headless", "--data-dir", dir.Path };
        all.AddRange(args);

        // No ads unless a test asks for them: a full-window ad takes every pointer while it is up.
        if (!args.Contains("--ad-fill"))
        {
            all.AddRange(new[] { "--ad-fill", "0" });
        }

        var options = GameOptions.Parse(all, out var error) ?? throw new ArgumentException(error);
        var log = new EngineLog();
        log.AddSink(Lines);
        (Runtime, Game) = GameApp.Create(options, log, dir.Path, GameContext.DefaultContentDir())!.Value;
        Host = new HeadlessHost(Runtime);
    }

    public TempDir Dir { get; }

    public MemoryLogSink Lines { get; } = new();

    public GameRuntime Runtime { get; }

    public GameContext Game { get; }

    public HeadlessHost Host { get; }

    public AudioRecord Audio => Runtime.RequireService<AudioOutput>().Record;

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Clicks the one shown button bound to the handler (and argument), pressing and releasing over its centre.</summary>
    public void Press(string handler, string? argument = null)
    {
        var surface = Runtime.RequireService<IAutomationSurface>();
        surface.FindButtons(handler, argument, _found);
        Assert.True(_found.Count == 1, $"{_found.Count} shown buttons bound to {handler} {argument}");
        Assert.True(surface.TryLocate(_found[0], out var at), $"{_found[0].Path} is not on screen");
        var input = Runtime.RequireService<InputState>();
        input.InjectPress(at);
        Host.Step();
        input.InjectRelease(at);
        Host.Step();
    }

    /// <summary>On the mode chooser: picks challenge mode, goes on to the waters and sets sail on the first, into the loading screen.</summary>
    public void SailInChallengeMode()
    {
        Press(nameof(Broadside.Frontend.ModeSelection.ChooseChallngMode), "False");
        Press(nameof(Broadside.Frontend.ModeHandler.checkModeClick), "True");
        Seconds(2.5);
        Press(nameof(Broadside.Frontend.ModeHandler.selectEnv), "0");
    }

    /// <summary>Holds a key for one frame.</summary>
    public void Key(Key key)
    {
        Runtime.RequireService<InputState>().InjectKey(key, Runtime.Clock.UnscaledTime + (Host.FrameSeconds * 1.5));
        Host.Step();
        Host.Step();
    }

    public int Count(string message) => Lines.Messages.Count(m => m == message);

    /// <summary>The events written to analytics.jsonl so far, by name.</summary>
    public string[] Events() =>
        AnalyticsFile.Lines(Runtime).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();

    public void Dispose() => Runtime.Shutdown();
}
