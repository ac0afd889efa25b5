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

        Press(VesselActions.Fire, DashboardButtonKind.Fire);
        Press(VesselActions.Engine, DashboardButtonKind.Engine);
        Press(VesselActions.Lights, DashboardButtonKind.Lights);
        Press(VesselActions.Camera, DashboardButtonKind.Camera);
        Press(VesselActions.Ammunition, DashboardButtonKind.Ammunition);
    }

    private void Press(string action, DashboardButtonKind kind)
    {
        if (_bindings!.WasPressed(_input!, action))
        {
            VesselDashboard.Apply(Runtime, kind);
        }
    }
}
