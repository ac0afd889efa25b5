/*
 * Posts raw window events to the input queue with no frame between them, then runs the game and
 * looks at the settings panel. The Escape half relies on the click having opened the panel.
 */
using Broadside.Platform.Automation;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

/// <summary>The main menu answers a click and a key tap that each begin and end between two frames.</summary>
public sealed class QuickInputTests
{
    [Fact]
    public void A_one_frame_click_on_settings_opens_its_panel_and_a_one_frame_escape_closes_it()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", "MainMenu");
        rig.Seconds(1);
        var settings = rig.Runtime.FindPath("MainMenu/Buttons/SettingsButton")!;
        var panel = rig.Runtime.FindPath("MainMenu/SettingPanel")!;
        // Asks the automation surface where the button is, so the click follows the layout.
        Assert.True(rig.Runtime.RequireService<IAutomationSurface>().TryLocate(settings, out var at));
        var input = rig.Runtime.RequireService<InputState>();

        var now = rig.Runtime.Clock.UnscaledTime;
        // All three events carry one timestamp and are queued before the next step, so no frame
        // sees the button merely held.
        input.Queue.Post(InputEvent.Move(InputSource.Window, now, at));
        input.Queue.Post(InputEvent.Press(InputSource.Window, now, at));
        input.Queue.Post(InputEvent.Release(InputSource.Window, now, at));
        rig.Seconds(1.5);
        Assert.True(panel.ShownInHierarchy, "the settings panel did not open");

        // Read again because the clock has moved on by 1.5 seconds.
        now = rig.Runtime.Clock.UnscaledTime;
        input.Queue.Post(InputEvent.KeyDown(InputSource.Window, now, Key.Escape));
        input.Queue.Post(InputEvent.KeyUp(InputSource.Window, now, Key.Escape));
        rig.Seconds(1.5);
        Assert.False(panel.ShownInHierarchy, "Escape did not close the settings panel");
    }
}
