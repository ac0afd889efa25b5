using Broadside.Platform.Input;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>
/// The dashboard's keys: Space fires, E starts or stops the engine, L switches the lights, C steps the camera
/// mode, Q loads the next ammunition. On a gamepad: South fires, North the engine, Select the lights, East
/// the camera, West the ammunition. Each press does what the matching button does.
/// </summary>
public sealed class VesselKeys : Behaviour
{
    private InputState? _input;

    /// <inheritdoc />
    protected override void OnStart() => _input = Runtime.GetService<InputState>();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_input is null)
        {
            return;
        }

        Press(Key.Space, PadButton.South, DashboardButtonKind.Fire);
        Press(Key.E, PadButton.North, DashboardButtonKind.Engine);
        Press(Key.L, PadButton.Select, DashboardButtonKind.Lights);
        Press(Key.C, PadButton.East, DashboardButtonKind.Camera);
        Press(Key.Q, PadButton.West, DashboardButtonKind.Ammunition);
    }

    private void Press(Key key, PadButton pad, DashboardButtonKind kind)
    {
        if (_input!.WasKeyPressed(key) || _input.WasPadPressed(pad))
        {
            VesselDashboard.Apply(Runtime, kind);
        }
    }
}
