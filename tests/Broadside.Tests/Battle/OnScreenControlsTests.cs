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
    [Fact]
    public void The_on_screen_controls_wait_for_the_pointer_on_them_with_a_key_hint_meanwhile_and_the_setting_overrides()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", SceneNames.GamePlay);
        rig.Seconds(1);
        var drive = rig.Runtime.FindPath(InLevelScreens.ControlsPath + "/Drive")!;
        var hint = rig.Runtime.FindPath(InLevelScreens.ControlsPath + "/KeyHint")!;
        Assert.False(drive.Shown);
        Assert.True(hint.Shown);
        Assert.StartsWith("W ahead  ·  S astern  ·  A port  ·  D starboard  ·  Space fire  ·  F shell", hint.Get<UiText>()!.Text);

        // A press elsewhere on the sea leaves them hidden; one where the helm sits brings them.
        var input = rig.Runtime.RequireService<InputState>();
        var ui = rig.Runtime.RequireService<UiSystem>();
        input.InjectPress(ui.ReferenceToWindow(new Vector2(640f, 300f)));
        input.InjectRelease(ui.ReferenceToWindow(new Vector2(640f, 300f)));
        rig.Seconds(0.2);
        Assert.False(drive.Shown);
        input.InjectPress(ui.ReferenceToWindow(new Vector2(150f, ui.CanvasSize.Y - 130f)));
        input.InjectRelease(ui.ReferenceToWindow(new Vector2(150f, ui.CanvasSize.Y - 130f)));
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
