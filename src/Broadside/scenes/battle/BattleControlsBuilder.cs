using System.Numerics;
using Broadside.Battle;
using Broadside.Platform;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Platform.Vessel;

namespace Broadside.Scenes.Battle;

/// <summary>
/// The player controls of a battle, on the in-level screens' control panel: held steering and throttle
/// buttons for the mouse, the fire button of the main gun (hidden until the vessel starts), the dashboard's
/// shell, ammunition, engine, lights and camera buttons, and the keys that stand for them.
/// </summary>
public static class BattleControlsBuilder
{
    /// <summary>Builds the controls under <paramref name="panel"/>; the fire button fires <paramref name="gun"/>.</summary>
    public static SceneObject Build(SceneObject panel, GunShooting? gun)
    {
        var drive = UiBuild.Element(panel, "Drive", UiAnchor.BottomLeft, new Vector2(150f, 130f), new Vector2(260f, 220f)).Owner;
        drive.Add(new VesselOnScreenControls
        {
            Ahead = DriveButton(drive, "Ahead", "▲", new Vector2(0f, 62f)),
            Astern = DriveButton(drive, "Astern", "▼", new Vector2(0f, -62f)),
            Port = DriveButton(drive, "Port", "◀", new Vector2(-88f, 0f)),
            Starboard = DriveButton(drive, "Starboard", "▶", new Vector2(88f, 0f)),
        });

        var fire = UiBuild.Button(panel, "FireButton", "FIRE", UiAnchor.BottomRight, new Vector2(-110f, 110f), new Vector2(150f, 150f), UiTheme.Coral, 34f);
        if (gun is not null)
        {
            fire.Bind(gun.Shoot);
        }

        fire.Owner.SetShown(false);

        var dash = UiBuild.Element(panel, "Dashboard", UiAnchor.BottomRight, new Vector2(-330f, 100f), new Vector2(260f, 170f)).Owner;
        DashButton(dash, "Shell", "SHELL", DashboardButtonKind.Fire, new Vector2(-62f, 54f));
        DashButton(dash, "Ammunition", "AMMO", DashboardButtonKind.Ammunition, new Vector2(62f, 54f));
        DashButton(dash, "Engine", "ENGINE", DashboardButtonKind.Engine, new Vector2(-62f, -6f));
        DashButton(dash, "Lights", "LIGHTS", DashboardButtonKind.Lights, new Vector2(62f, -6f));
        DashButton(dash, "Camera", "CAMERA", DashboardButtonKind.Camera, new Vector2(0f, -66f));

        // Shown by the comfort setting (auto: once the pointer is used on them); hidden, a line names the keys.
        // Across the bottom, 20 units in from each side.
        var hint = UiBuild.Text(panel, "KeyHint", string.Empty, OnScreenControls.HintFontSize, UiTheme.Text, UiAnchor.Bottom, new Vector2(0f, 20f), new Vector2(-40f, 24f));
        var hintEl = hint.Owner.Get<UiElement>()!;
        hintEl.AnchorMin = Vector2.Zero;
        hintEl.AnchorMax = new Vector2(1f, 0f);
        panel.Add(new OnScreenControls { Drive = drive, Dashboard = dash, Hint = hint });
        panel.Add(new BattleKeys { FireButton = fire.Owner });
        return fire.Owner;
    }

    private static UiButton DriveButton(SceneObject parent, string name, string caption, Vector2 at) =>
        UiBuild.Button(parent, name, caption, UiAnchor.Center, at, new Vector2(84f, 70f), UiTheme.DeepTeal, 30f);

    private static void DashButton(SceneObject parent, string name, string caption, DashboardButtonKind kind, Vector2 at)
    {
        var button = UiBuild.Button(parent, name, caption, UiAnchor.Center, at, new Vector2(116f, 50f), null, 19f);
        var action = button.Owner.Add(new DashboardButton { Kind = kind });
        button.Bind(action.Press);
    }
}
