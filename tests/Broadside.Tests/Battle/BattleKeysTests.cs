/*
 * Fires the vessel's cannon by injected key presses before and after the shell action is rebound
 * in InputBindings, to show that the battle looks its keys up while running.
 */
using Broadside.Content.Controls;
using Broadside.Platform.Input;
using Broadside.Platform.Vessel;
using Broadside.Tests.Screens;

namespace Broadside.Tests.Battle;

public sealed class BattleKeysTests
{
    [Fact]
    public void The_battle_keys_read_the_control_table_so_a_rebound_shell_key_fires_and_the_old_one_no_longer_does()
    {
        using var rig = new BattleRig(level: 0, world: true);
        rig.Host.StepSeconds(4.2);
        var cannon = rig.Battle.ObjectToChase!.Get<VesselController>()!.Cannon!;
        var input = rig.Runtime.GetService<InputState>()!;
        var bindings = rig.Runtime.GetService<InputBindings>()!;
        int ShotsAfter(Key key)
        {
            // The key stays down until 1.5 frames from now, so the next frame sees it pressed and
            // the one after sees it released.
            input.InjectKey(key, rig.Runtime.Clock.UnscaledTime + (rig.Host.FrameSeconds * 1.5));
            rig.Host.StepSeconds(0.5); // past the reload
            return cannon.ShotsFired;
        }

        Assert.Equal(1, ShotsAfter(Key.F));

        bindings.Bind(new InputBinding(ControlBindings.Shell, new[] { Key.R }, new[] { PadButton.RightShoulder }));
        // ShotsFired is a running total: still 1 means F added nothing, and 2 on the next line
        // means R fired once.
        Assert.Equal(1, ShotsAfter(Key.F));
        Assert.Equal(2, ShotsAfter(Key.R));
    }
}
