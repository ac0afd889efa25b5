/*
 * Checks that tweens move an image's fill, position and colour from their current values to the
 * targets, and that fill amounts are clamped.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Tween;
using Broadside.Platform.Ui;

namespace Broadside.Tests.Platform.Ui;

public sealed class UiTweenTests
{
    [Fact]
    public void Fill_anchored_and_colour_tweens_run_from_the_current_value_to_the_target()
    {
        using var bed = new UiTestBed();
        var image = UiBuild.Image(bed.Canvas, "Bar", UiAnchor.Center, new Vector2(-50f, 10f), new Vector2(100f, 20f), ColorF.Black);
        image.Fill = FillMethod.Horizontal;
        image.FillAmount = 0.2f;
        var el = image.Owner.Get<UiElement>()!;
        bed.Start();

        var tweens = bed.T.Runtime.Tweens;
        tweens.Fill(image, 1f, 1f).Eased(Ease.Linear);
        tweens.Anchored(el, new Vector2(150f, -90f), 1f).Eased(Ease.Linear);
        tweens.Color(image, ColorF.White, 1f).Eased(Ease.Linear);
        // Half of each one-second linear tween: fill 0.2 to 1 gives 0.6, x -50 to 150 gives 50, y
        // 10 to -90 gives -40.
        bed.T.Host.StepSeconds(0.5);

        Assert.Equal(0.6f, image.FillAmount, 2);
        Assert.Equal(50f, el.AnchoredPosition.X, 1);
        Assert.Equal(-40f, el.AnchoredPosition.Y, 1);
        Assert.Equal(0.5f, image.Color.R, 2);

        // This brings the total to 1.1 seconds, past the end, so the values must equal the targets
        // exactly, without overshoot.
        bed.T.Host.StepSeconds(0.6);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(new Vector2(150f, -90f), el.AnchoredPosition);
        // The layout follows the tweened position: centre (640+150, 360+90).
        Assert.Equal(new Vector2(790f, 450f), bed.CentreOf(image.Owner));
    }

    [Fact]
    public void Fill_amounts_stay_within_zero_and_one()
    {
        var image = new UiImage { FillAmount = 3f };
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);
        // An ordinary clamp lets NaN through, because comparisons with it are false, so this case
        // needs its own check.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }
}
