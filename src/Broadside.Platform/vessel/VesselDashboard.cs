using System.Numerics;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Platform.Vessel;

/// <summary>
/// The dashboard: the five button kinds acting on every <see cref="VesselController"/> in the scene, and a
/// builder for the on-screen set (drive buttons bottom left, dashboard buttons bottom right, a readout top
/// left). The keys that press the same buttons are read by <see cref="VesselKeys"/>.
/// </summary>
public static class VesselDashboard
{
    /// <summary>Does one button's action to every vessel in <paramref name="runtime"/>'s scene.</summary>
    public static void Apply(GameRuntime runtime, DashboardButtonKind kind)
    {
        if (kind == DashboardButtonKind.Camera)
        {
            OrbitCamera.NextModeAll(runtime);
            return;
        }

        // Pressed now and then, never every frame: a list of its own keeps runtimes on other threads apart.
        var vessels = new List<VesselController>();
        runtime.FindBehaviours(vessels);
        for (var i = 0; i < vessels.Count; i++)
        {
            var v = vessels[i];
            var player = v.AcceptsPlayerInput && !v.DrivenExternally;
            switch (kind)
            {
                case DashboardButtonKind.Fire when player:
                    v.Fire();
                    break;
                case DashboardButtonKind.Engine when player:
                    v.ToggleEngine();
                    break;
                case DashboardButtonKind.Ammunition when player:
                    v.NextAmmunition();
                    break;
                case DashboardButtonKind.Lights:
                    v.ToggleLights();
                    break;
            }
        }

    }

    /// <summary>
    /// Builds the on-screen controls on a new canvas and adds it to the runtime: throttle and rudder buttons
    /// held with the mouse, the five dashboard buttons, and a readout of the player's vessel.
    /// </summary>
    public static SceneObject Build(GameRuntime runtime, string name = "Dashboard")
    {
        var canvas = UiBuild.Canvas(name, sortOrder: 10);

        var drive = UiBuild.Element(canvas, "Drive", UiAnchor.BottomLeft, new Vector2(150f, 130f), new Vector2(260f, 220f)).Owner;
        var controls = drive.Add(new VesselOnScreenControls
        {
            Ahead = DriveButton(drive, "Ahead", "▲", new Vector2(0f, 62f)),
            Astern = DriveButton(drive, "Astern", "▼", new Vector2(0f, -62f)),
            Port = DriveButton(drive, "Port", "◀", new Vector2(-88f, 0f)),
            Starboard = DriveButton(drive, "Starboard", "▶", new Vector2(88f, 0f)),
        });
        _ = controls;

        var dash = UiBuild.Element(canvas, "Buttons", UiAnchor.BottomRight, new Vector2(-170f, 150f), new Vector2(300f, 260f)).Owner;
        DashButton(dash, "Fire", "FIRE", DashboardButtonKind.Fire, new Vector2(70f, -40f), new Vector2(130f, 130f), UiTheme.Coral, 30f);
        DashButton(dash, "Ammunition", "AMMO", DashboardButtonKind.Ammunition, new Vector2(-75f, -75f), new Vector2(120f, 54f), null, 20f);
        DashButton(dash, "Engine", "ENGINE", DashboardButtonKind.Engine, new Vector2(-75f, -10f), new Vector2(120f, 54f), null, 20f);
        DashButton(dash, "Lights", "LIGHTS", DashboardButtonKind.Lights, new Vector2(-75f, 55f), new Vector2(120f, 54f), null, 20f);
        DashButton(dash, "Camera", "CAMERA", DashboardButtonKind.Camera, new Vector2(70f, 75f), new Vector2(130f, 54f), null, 20f);

        var panel = UiBuild.Panel(canvas, "Readout", UiAnchor.TopLeft, new Vector2(175f, -60f), new Vector2(320f, 84f)).Owner;
        var speed = UiBuild.Text(panel, "Speed", "0 kn", 26f, UiTheme.Text, UiAnchor.Top, new Vector2(0f, -24f), new Vector2(300f, 34f), TextAlign.Center, bold: true);
        var state = UiBuild.Text(panel, "State", string.Empty, 18f, UiTheme.PaleGold, UiAnchor.Bottom, new Vector2(0f, 22f), new Vector2(300f, 26f));
        panel.Add(new VesselReadout { SpeedText = speed, StateText = state });

        runtime.Add(canvas);
        return canvas;
    }

    private static UiButton DriveButton(SceneObject parent, string name, string caption, Vector2 at) =>
        UiBuild.Button(parent, name, caption, UiAnchor.Center, at, new Vector2(84f, 70f), UiTheme.DeepTeal, 30f);

    private static void DashButton(SceneObject parent, string name, string caption, DashboardButtonKind kind, Vector2 at, Vector2 size, ColorF? color, float font)
    {
        var button = UiBuild.Button(parent, name, caption, UiAnchor.Center, at, size, color, font);
        var action = button.Owner.Add(new DashboardButton { Kind = kind });
        button.Bind(action.Press);
    }
}
