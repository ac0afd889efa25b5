using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Platform.Vessel;

namespace Broadside.Battle;

/// <summary>
/// The battle's keys beside steering: Space (or the pad's South button) fires the main gun as the fire button
/// does, while that button is shown; F (or the right shoulder) fires a shell from the vessel's cannon; E, L, C
/// and Q (North, Select, East, West) are the engine, lights, camera and ammunition buttons. Nothing fires
/// while the game is paused.
/// </summary>
public sealed class BattleKeys : Behaviour
{
    /// <summary>The fire button the main gun's key stands for.</summary>
    public SceneObject? FireButton;

    private InputState? _input;

    protected override void OnStart() => _input = Runtime.GetService<InputState>();

    protected override void OnFrame()
    {
        if (_input is null || Clock.Scale < 0.01f)
        {
            return;
        }

        if ((_input.WasKeyPressed(Key.Space) || _input.WasPadPressed(PadButton.South)) && FireButton is { ShownInHierarchy: true })
        {
            FireButton.Get<UiButton>()?.Click();
        }

        Press(Key.F, PadButton.RightShoulder, DashboardButtonKind.Fire);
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
