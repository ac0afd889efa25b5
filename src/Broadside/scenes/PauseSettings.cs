using System.Numerics;
using Broadside.Content.Controls;
using Broadside.Frontend;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Scenes.Shared;

namespace Broadside.Scenes;

/// <summary>
/// The settings screen over the pause panel: its SETTINGS button opens it, BACK (Esc, the pad's back button)
/// closes it and the pause panel shows again. The battle stays paused all the while.
/// </summary>
public sealed class PauseSettings : Behaviour
{
    /// <summary>Builds the hidden panel on the battle's canvas.</summary>
    public static PauseSettings Build(SceneObject canvas, GameRuntime runtime)
    {
        var box = MenuKit.Panel(canvas, "SettingsPanel", MainMenuScene.SettingsBox, "SETTINGS", MainMenuScene.SettingsMinHeight);
        box.Owner.LocalScale = new Vector3(0.88f, 0.88f, 1f);
        var panel = box.Owner.RequireParent();
        var settings = panel.Add(new PauseSettings());
        var back = MenuKit.Button(box.Owner, "BackButton", "BACK", UiAnchor.Bottom, new Vector2(0f, 50f), new Vector2(200f, 58f));
        back.Bind(settings.CloseSettings);
        SettingsMenu.Build(panel, box.Owner, MainMenuScene.SettingsBox, back, MainMenuScene.PlayerSettingsOf(runtime), runtime.GetService<ControlRebinding>());
        return settings;
    }

    /// <summary>Shows the settings screen (the pause panel's SETTINGS button).</summary>
    public void OpenSettings() => Owner.SetShown(true);

    /// <summary>Hides the settings screen (its BACK button).</summary>
    public void CloseSettings() => Owner.SetShown(false);
}
