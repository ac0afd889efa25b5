/*
 * Checks that a full-window ad keeps presses from the game's buttons beneath it. The ad service is
 * both a system stepped in the input stage and a pointer overlay of the UI, and the same point is
 * clicked while the ad is up and again after it has closed itself.
 */
using System.Numerics;
using Broadside.Platform.Ads;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Tests.Platform.Ui;

namespace Broadside.Tests.Platform.Ads;

public sealed class AdPointerOverlayTests
{
    [Fact]
    public void A_shown_interstitial_takes_every_press_so_the_game_button_below_gets_no_click()
    {
        using var bed = new UiTestBed();
        var h = bed.Canvas.Add(new Handlers());
        UiBuild.Button(bed.Canvas, "Play", "Play", UiAnchor.Center, Vector2.Zero, new Vector2(200f, 80f)).Bind(h.Fire);
        var ads = new LocalAdService(bed.T.Log, bed.T.Runtime.Clock, bed.Input, new AdServiceOptions { InitLatencySeconds = 0, LoadLatencySeconds = 0.1, AutoDismiss = true, InterstitialCloseDelaySeconds = 2 });
        bed.T.Runtime.AddSystem(FrameStage.Input, ads, 10);
        bed.Ui.AddPointerOverlay(ads);
        ads.Initialize();
        bed.Start();
        ads.Load(AdFormat.Interstitial, "0123456789abcdef");
        bed.T.Host.StepSeconds(0.3);

        ads.Show(AdFormat.Interstitial, "0123456789abcdef");
        Assert.True(ads.IsShowingFullScreen);
        bed.Click(new Vector2(640f, 360f));
        Assert.Empty(h.Calls);

        bed.T.Host.StepSeconds(2.5); // closes itself
        Assert.False(ads.IsShowingFullScreen);
        // This click must reach the button, which proves the earlier one was held back by the ad
        // and did not simply miss.
        bed.Click(new Vector2(640f, 360f));
        Assert.Equal(new[] { "Fire" }, h.Calls);
    }
}
