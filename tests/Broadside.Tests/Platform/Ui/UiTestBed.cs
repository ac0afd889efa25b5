using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Automation;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Ui;

/// <summary>
/// A headless runtime with input, the UI and the automation surface, and one canvas to build on; given a
/// <paramref name="window"/>, the UI draws through it as it would through the window host's renderer.
/// </summary>
internal sealed class UiTestBed : IDisposable
{
    public UiTestBed(int width = 1280, int height = 720, IUiRenderer? window = null)
    {
        T = new TestRuntime();
        Input = new InputState();
        T.Runtime.SetService(Input);
        T.Runtime.AddSystem(FrameStage.Input, Input, order: -50);
        if (window is not null)
        {
            T.Runtime.SetService(window);
        }

        Ui = UiSystem.Install(T.Runtime, drawInWindow: window is not null);
        Ui.SetWindowSize(width, height);
        T.Runtime.SetService<IAutomationSurface>(new CompositeAutomationSurface(T.Runtime));
        Canvas = UiBuild.Canvas();
    }

    public TestRuntime T { get; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    public SceneObject Canvas { get; }

    /// <summary>Adds the canvas (built by the test) as the scene and runs one frame.</summary>
    public void Start()
    {
        T.BootScene("Ui", rt => rt.Add(Canvas));
        T.Host.Step();
    }

    /// <summary>Presses at one window point, releases at another (each change seen in its own frame).</summary>
    public void Click(Vector2 pressAt, Vector2? releaseAt = null)
    {
        Input.InjectPress(pressAt);
        Input.InjectRelease(releaseAt ?? pressAt);
        T.Host.StepFrames(3);
    }

    public Vector2 CentreOf(SceneObject obj)
    {
        Assert.True(Ui.TryLocate(obj, out var at), $"{obj.Name} is not on screen");
        return at;
    }

    public void Dispose() => T.Dispose();
}

/// <summary>A behaviour whose handlers count their calls, for buttons to bind.</summary>
internal sealed class Handlers : Behaviour
{
    public readonly List<string> Calls = new();

    public void Fire() => Calls.Add(nameof(Fire));

    public void Other() => Calls.Add(nameof(Other));

    public void Pick(int index) => Calls.Add($"{nameof(Pick)}{index}");
}
