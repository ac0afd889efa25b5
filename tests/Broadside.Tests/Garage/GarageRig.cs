using System.Numerics;
using Broadside.Core;
using Broadside.Garage;
using Broadside.Platform.Audio;
using Broadside.Platform.Automation;
using Broadside.Platform.Hosting;
using Broadside.Platform.Input;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Garage;

/// <summary>
/// The whole game, headless, booted through "Loading" (so the long-lived objects exist) and then moved to the
/// garage; the record can be set up before the garage opens. Buttons are pressed as a script presses them.
/// </summary>
internal sealed class GarageRig : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly List<SceneObject> _found = new();

    public GarageRig(Action<GameData>? setUp = null)
    {
        Log.AddSink(Lines);
        var options = GameOptions.Parse(new[] { "--headless", "--data-dir", _dir.Path }, out _)!;
        (Runtime, Game) = GameApp.Create(options, Log, _dir.Path, GameContext.DefaultContentDir())!.Value;
        Host = new HeadlessHost(Runtime);
        Host.Step();
        setUp?.Invoke(Game.Record);
        Runtime.LoadScene(SceneNames.ShipSelection);
        Host.StepFrames(2);
        Garage = Runtime.FindBehaviour<CharacterSelectionHandler>()!;
    }

    public EngineLog Log { get; } = new();

    public MemoryLogSink Lines { get; } = new();

    public GameRuntime Runtime { get; }

    public GameContext Game { get; }

    public HeadlessHost Host { get; }

    public CharacterSelectionHandler Garage { get; }

    public GameData Record => Game.Record;

    public InputState Input => Runtime.RequireService<InputState>();

    public UiSystem Ui => Runtime.RequireService<UiSystem>();

    public AudioRecord Sounds => Runtime.RequireService<AudioOutput>().Record;

    public GameManager Manager => GameManager.instance!;

    public string DataFile(string name) => _dir.File(name);

    /// <summary>Clicks the one shown button bound to <paramref name="handler"/>, as <c>press HANDLER</c> does.</summary>
    public void Press(string handler)
    {
        _found.Clear();
        Runtime.RequireService<IAutomationSurface>().FindButtons(handler, null, _found);
        Assert.True(_found.Count == 1, $"{_found.Count} shown buttons bound to {handler}");
        Assert.True(Ui.TryLocate(_found[0], out var at), $"{handler}'s button is not on screen");
        Input.InjectPress(at);
        Input.InjectRelease(at);
        Host.StepFrames(3);
    }

    /// <summary>True when a shown, interactable button is bound to <paramref name="handler"/>.</summary>
    public bool Offers(string handler)
    {
        _found.Clear();
        Runtime.RequireService<IAutomationSurface>().FindButtons(handler, null, _found);
        return _found.Count == 1;
    }

    public SceneObject Shown(int ship) => Garage.MTruckList[ship]!;

    public Vector3 CameraAt => Garage.RotateCamera.LocalPosition;

    public int Logged(string fragment) => Lines.Messages.Count(m => m.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Runtime.Shutdown();
        _dir.Dispose();
    }
}
