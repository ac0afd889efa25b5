/*
 * Checks how the garage and its controls look at several window sizes, by projecting 3D points to
 * window pixels and comparing them with UI rectangles scaled to the same pixels. A GarageRig
 * supplies the running garage. The tests set the window size on the UI and on the render world,
 * then walk through the ships by pressing the next button. The index passed to Shown therefore has
 * to keep step with the presses made so far. Looks, Highest and WindowRect turn scene objects into
 * the tints, heights and rectangles that the assertions read.
 */
using System.Numerics;
using Broadside.Content.Art;
using Broadside.Content.Garage;
using Broadside.Garage;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Scenes.Shared;
using Broadside.Tests.Garage;

namespace Broadside.Tests.Scenes;

public sealed class GarageFramingTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    public void Every_ships_stand_is_drawn_between_the_browse_buttons_at_every_window_shape(int width, int height)
    {
        using var rig = new GarageRig();
        rig.Ui.SetWindowSize(width, height);
        // The camera projects with this viewport while the buttons are laid out from the UI's
        // window size, so both need the same numbers or the comparison mixes two windows.
        RenderWorld.Of(rig.Runtime).Viewport = new Vector2(width, height);
        var ships = GarageContent.Load(rig.Game.Content).Ships;
        var designs = ShipDesigns.Load(rig.Game.Content);
        var camera = Camera.Main(rig.Runtime)!;

        for (var i = 0; i < ships.Count; i++)
        {
            // Lays out again after each press, so the button rectangles read next belong to the
            // ship now on show.
            rig.Ui.Layout();
            var left = WindowRect(rig, rig.Garage.PreButton).Right;
            var right = WindowRect(rig, rig.Garage.NextButton).X;
            var radius = TurntableStand.RadiusFor(designs.First(d => d.Id == ships[i].Design).Length);
            var centre = rig.Shown(i).Position;

            // The rim all round, where a ship turned broadside reaches.
            for (var k = 0; k < 24; k++)
            {
                // Steps of 15 degrees: k = 6 gives a quarter turn, which puts the point at x + 0,
                // z + radius.
                var a = k * float.Pi / 12f;
                Assert.True(camera.TryWorldToWindow(centre + new Vector3(radius * float.Cos(a), TurntableStand.Height, radius * float.Sin(a)), out var at));
                Assert.True(at.X > left && at.X < right, $"ship {i} at {width}x{height}: the rim reaches x = {at.X:0}, outside {left:0}..{right:0}");
            }

            if (i < ships.Count - 1)
            {
                rig.Press(nameof(CharacterSelectionHandler.OnNextButtonClick));
            }
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void With_the_banner_up_no_ship_however_turned_reaches_the_title_or_its_name(int width, int height)
    {
        using var rig = new GarageRig();
        rig.Ui.SetWindowSize(width, height);
        RenderWorld.Of(rig.Runtime).Viewport = new Vector2(width, height);
        var ads = rig.Runtime.RequireService<Broadside.Platform.Ads.LocalAdService>();
        for (var i = 0; i < 600 && !ads.IsViewVisible(Broadside.Platform.Ads.AdFormat.Banner, Broadside.Services.AdsManager.Instance!.BannerAdUnitId); i++)
        {
            // Asked again before each step until the banner is visible, with 600 steps as the
            // upper limit.
            Broadside.Services.AdsManager.Instance.ShowBanner();
            rig.Host.Step();
        }

        rig.Host.StepFrames(2);
        var camera = Camera.Main(rig.Runtime)!;
        var count = GarageContent.Load(rig.Game.Content).Ships.Count;
        for (var i = 0; i < count; i++)
        {
            rig.Ui.Layout();
            var header = WindowRect(rig, rig.Runtime.FindPath("Canvas/Header/ShipName")!).Bottom;
            var table = rig.Shown(i);
            // Window y grows downwards, so the highest point is the smallest y. Starting at the
            // maximum lets the first projected vertex replace it.
            var highest = float.MaxValue;
            for (var k = 0; k < 8; k++)
            {
                // Sets an absolute heading in steps of 45 degrees, k = 2 being 90, and keeps one
                // running minimum over all eight.
                table.LocalRotation = Quaternion.CreateFromAxisAngle(Broadside.Platform.Axes.Up, k * float.Pi / 4f);
                Highest(table, camera, ref highest);
            }

            Assert.True(highest > header, $"ship {i} at {width}x{height} reaches y = {highest:0}, above the header's bottom at {header:0}");
            if (i < count - 1)
            {
                rig.Press(nameof(CharacterSelectionHandler.OnNextButtonClick));
            }
        }
    }

    [Fact]
    public void The_last_ships_next_button_and_a_maxed_upgrade_look_disabled_caption_and_all()
    {
        using var rig = new GarageRig(r =>
        {
            // With both speed flags set on the first ship its speed upgrade is maxed, while its
            // brake upgrade can still be bought.
            var ship = r.ShipUgradeSystem![0];
            ship.Firstupgrade!.shipspeed = true;
            ship.Secondupgrade!.shipspeed = true;
        });
        rig.Ui.Layout();
        Assert.True(Looks(rig, "Canvas/Upgrades/SpeedUpgrade/Label").Disabled, "MAXED looks live");
        Assert.False(Looks(rig, "Canvas/Upgrades/BrakeUpgrade/Label").Disabled, "BUY 200 looks disabled");
        Assert.True(Looks(rig, "Canvas/PreButton/Label").Disabled, "the first ship's < looks live");
        Assert.False(Looks(rig, "Canvas/NextButton/Label").Disabled);

        var count = GarageContent.Load(rig.Game.Content).Ships.Count;
        // Starts at 1 because the first ship is already shown: four ships take three presses.
        for (var i = 1; i < count; i++)
        {
            rig.Press(nameof(CharacterSelectionHandler.OnNextButtonClick));
        }

        rig.Ui.Layout();
        var next = Looks(rig, "Canvas/NextButton/Label");
        Assert.True(next.Disabled && Looks(rig, "Canvas/NextButton").Disabled, $"the last ship's > is drawn at {next.Tint}");
        Assert.False(Looks(rig, "Canvas/PreButton/Label").Disabled);
    }

    /// <summary>
    /// Reads disabled from the drawn tint, an alpha below 0.9, and not from a button's state, so a
    /// caption is judged by its own look.
    /// </summary>
    private static (bool Disabled, Broadside.Platform.ColorF Tint) Looks(GarageRig rig, string path)
    {
        var tint = rig.Runtime.FindPath(path)!.Get<UiElement>()!.StateTint;
        return (tint.A < 0.9f, tint);
    }

    /// <summary>
    /// Walks the whole subtree, lowering the shared minimum as it goes. A node without a mesh still
    /// has its children visited, and vertices the camera cannot project are passed over.
    /// </summary>
    private static void Highest(SceneObject node, Camera camera, ref float highest)
    {
        if (node.Get<MeshRenderer>()?.Mesh is { } mesh)
        {
            var m = node.WorldMatrix;
            foreach (var p in mesh.Positions)
            {
                if (camera.TryWorldToWindow(Vector3.Transform(p, m), out var at))
                {
                    highest = float.Min(highest, at.Y);
                }
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Highest(node.GetChild(i), camera, ref highest);
        }
    }

    /// <summary>
    /// CanvasRect is in canvas units; multiplying by the UI scale gives the window pixels that
    /// TryWorldToWindow reports.
    /// </summary>
    private static UiRect WindowRect(GarageRig rig, SceneObject button) =>
        button.Get<UiElement>()!.CanvasRect.Scaled(rig.Ui.Scale);
}
