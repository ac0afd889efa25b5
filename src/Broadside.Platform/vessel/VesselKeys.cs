using Broadside.Platform.Input;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>
/// The dashboard's keys: the inputs the runtime's <see cref="InputBindings"/> binds to the fire, engine, lights,
/// camera and ammunition actions (<see cref="VesselActions"/>). Each press does what the matching button does.
/// </summary>
public sealed class VesselKeys : Behaviour
{
    private InputState? _input;
    private InputBindings? _bindings;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _input = Runtime.GetService<InputState>();
        _bindings = Runtime.GetService<InputBindings>();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_input is null || _bindings is null)
        {
            return;
        }

        PressDashboard(Runtime, _bindings, _input, VesselActions.Fire);
    }

    /// <summary>
    /// Presses the dashboard button of each bound action pressed this frame: <paramref name="fireAction"/> the fire
    /// button, then the engine, lights, camera and ammunition actions theirs.
    /// </summary>
    public static void PressDashboard(GameRuntime runtime, InputBindings bindings, InputState input, string fireAction)
    {
        Press(runtime, bindings, input, fireAction, DashboardButtonKind.Fire);
        Press(runtime, bindings, input, VesselActions.Engine, DashboardButtonKind.Engine);
        Press(runtime, bindings, input, VesselActions.Lights, DashboardButtonKind.Lights);
        Press(runtime, bindings, input, VesselActions.Camera, DashboardButtonKind.Camera);
        Press(runtime, bindings, input, VesselActions.Ammunition, DashboardButtonKind.Ammunition);
    }

    private static void Press(GameRuntime runtime, InputBindings bindings, InputState input, string action, DashboardButtonKind kind)
    {
        if (bindings.WasPressed(input, action))
        {
            VesselDashboard.Apply(runtime, kind);
        }
    }
}
