using Broadside.Core;
using System.Numerics;
using Broadside.Platform.Input;
using Broadside.Platform.Settings;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Battle;

public sealed class OnScreenControlsTests
{
    [Theory]
    [InlineData(100)]
    [InlineData(200)] // the HUD's layout scaled back to the window
    public void The_on_screen_controls_wait_for_the_pointer_on_them_with_a_key_hint_meanwhile_and_the_setting_overrides(int uiScale)
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", SceneNames.GamePlay);
        rig.Runtime.RequireService<SettingsStore>().Values.Set(SettingsSchema.UiScale, uiScale);
        rig.Seconds(1);
        var drive = rig.Runtime.FindPath(InLevelScreens.ControlsPath + "/Drive")!;
        var hint = rig.Runtime.FindPath(InLevelScreens.ControlsPath + "/KeyHint")!;
        Assert.False(drive.Shown);
        Assert.True(hint.Shown);
        Assert.StartsWith("W ahead  ·  S astern  ·  A port  ·  D starboard  ·  Space fire  ·  F shell", hint.Get<UiText>()!.Text);

        // A press elsewhere on the sea leaves them hidden; one where the helm sits brings them.
        var input = rig.Runtime.RequireService<InputState>();
        var ui = rig.Runtime.RequireService<UiSystem>();
        var sea = ui.ReferenceToWindow(ui.CanvasSize * new Vector2(0.5f, 0.42f));
        input.InjectPress(sea);
        input.InjectRelease(sea);
        rig.Seconds(0.2);
        Assert.False(drive.Shown);
        var k = UiCanvas.Of(drive)!.LayoutScale;
        // Just inside the helm's lower-left corner (it spans 20 to 280 across and 20 to 240 up in the HUD's layout units).
        var helm = ui.ReferenceToWindow(new Vector2(25f * k, ui.CanvasSize.Y - (25f * k)));
        input.InjectPress(helm);
        input.InjectRelease(helm);
        rig.Seconds(0.2);
        Assert.True(drive.Shown);
        Assert.False(hint.Shown);

        var settings = rig.Runtime.RequireService<SettingsStore>().Values;
        settings.Set(SettingsSchema.OnScreenControls, 2); // Never
        rig.Seconds(0.1);
        Assert.False(drive.Shown);
        Assert.True(hint.Shown);
        settings.Set(SettingsSchema.OnScreenControls, 1); // Always
        rig.Seconds(0.1);
        Assert.True(drive.Shown);
    }
}
