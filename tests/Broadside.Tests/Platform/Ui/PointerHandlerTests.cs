using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Tests.Platform.Ui;

public sealed class PointerHandlerTests
{
    [Fact]
    public void A_field_hears_its_press_and_the_release_of_that_pointer_with_its_id_and_both_positions()
    {
        // 1920x1080: window pixels are 1.5 canvas units, so the two positions differ.
        using var bed = new UiTestBed(1920, 1080);
        var field = UiBuild.Image(bed.Canvas, "Field", UiAnchor.Center, Vector2.Zero, new Vector2(600f, 400f), ColorF.Clear);
        UiBuild.Image(field.Owner, "Decoration", UiAnchor.Center, Vector2.Zero, new Vector2(100f, 100f), ColorF.White);
        var log = field.Owner.Add(new PointerLog());
        var h = bed.Canvas.Add(new Handlers());
        UiBuild.Button(field.Owner, "Button", "B", UiAnchor.TopLeft, new Vector2(60f, -30f), new Vector2(100f, 40f)).Bind(h.Fire);
        bed.Start();

        // A press on the decorative child reaches the field; the release lands outside it and is still heard.
        bed.Click(new Vector2(960f, 540f), new Vector2(30f, 30f));
        Assert.Equal(new[] { "press -1 960,540 640,360", "release -1 30,30 20,20" }, log.Calls);

        // A press on a button inside the field belongs to the button alone.
        log.Calls.Clear();
        var button = bed.CentreOf(bed.Canvas.Find("Field/Button")!);
        bed.Click(button);
        Assert.Empty(log.Calls);
        Assert.Equal(new[] { "Fire" }, h.Calls);

        // Outside the field nothing is heard.
        bed.Click(new Vector2(40f, 1000f));
        Assert.Empty(log.Calls);
    }

    private sealed class PointerLog : Behaviour, IPointerPressHandler, IPointerReleaseHandler
    {
        public readonly List<string> Calls = new();

        public void OnPointerPress(UiPointerEvent pointer) => Calls.Add(Describe("press", pointer));

        public void OnPointerRelease(UiPointerEvent pointer) => Calls.Add(Describe("release", pointer));

        private static string Describe(string what, UiPointerEvent p) =>
            $"{what} {p.Id} {p.WindowPosition.X:0},{p.WindowPosition.Y:0} {p.CanvasPosition.X:0},{p.CanvasPosition.Y:0}";
    }
}
