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
        RenderWorld.Of(rig.Runtime).Viewport = new Vector2(width, height);
        var ships = GarageContent.Load(rig.Game.Content).Ships;
        var designs = ShipDesigns.Load(rig.Game.Content);
        var camera = Camera.Main(rig.Runtime)!;

        for (var i = 0; i < ships.Count; i++)
        {
            rig.Ui.Layout();
            var left = WindowRect(rig, rig.Garage.PreButton).Right;
            var right = WindowRect(rig, rig.Garage.NextButton).X;
            var radius = TurntableStand.RadiusFor(designs.First(d => d.Id == ships[i].Design).Length);
            var centre = rig.Shown(i).Position;

            // The rim all round, where a ship turned broadside reaches.
            for (var k = 0; k < 24; k++)
            {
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

    private static UiRect WindowRect(GarageRig rig, SceneObject button) =>
        button.Get<UiElement>()!.CanvasRect.Scaled(rig.Ui.Scale);
}
