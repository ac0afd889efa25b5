using Broadside.Content.Controls;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Platform.Vessel;

namespace Broadside.Battle;

/// <summary>
/// The battle's keys beside steering, as the control table binds them: the fire action fires the main gun as
/// the fire button does, while that button is shown; the shell action fires a shell from the vessel's cannon;
/// the engine, lights, camera and ammunition actions press those buttons. Nothing fires while the game is paused.
/// </summary>
public sealed class BattleKeys : Behaviour
{
    /// <summary>The fire button the main gun's key stands for.</summary>
    public SceneObject? FireButton;

    private InputState? _input;
    private InputBindings? _bindings;

    protected override void OnStart()
    {
        _input = Runtime.GetService<InputState>();
        _bindings = Runtime.GetService<InputBindings>();
    }

    protected override void OnFrame()
    {
        if (_input is null || _bindings is null || Clock.Scale < 0.01f)
        {
            return;
        }

        if (_bindings.WasPressed(_input, VesselActions.Fire) && FireButton is { ShownInHierarchy: true })
        {
            FireButton.Get<UiButton>()?.Click();
        }

        VesselKeys.PressDashboard(Runtime, _bindings, _input, ControlBindings.Shell);
    }
}
