using Broadside.Platform.Runtime;
using Broadside.Services;

namespace Broadside.Battle;

/// <summary>
/// Holds the battle's clock while a full-window ad covers the window (the interstitial on the way in, one
/// asked for by a panel, a rewarded video), as a phone game stands still behind one: the countdown, the
/// enemies' arrival, their guns and the ships all wait, and go on when the ad closes. The hold stands apart
/// from the time scale, so the pause and the result panels keep their own scales and rules. Released when
/// the battle ends.
/// </summary>
public sealed class AdHold : Behaviour
{
    /// <summary>True while this battle holds the clock.</summary>
    public bool Holding { get; private set; }

    // At creation already: a battle loaded behind the loading screen's ad must not run its first frame.
    protected override void OnCreate() => Apply();

    protected override void OnFrame() => Apply();

    protected override void OnRemoved()
    {
        if (Holding && Owner.Runtime is { } runtime)
        {
            runtime.Clock.Held = false;
            Holding = false;
        }
    }

    private void Apply()
    {
        var up = AdsManager.Instance is { IsAlive: true, IsFullScreenAdUp: true };
        if (up == Holding)
        {
            return;
        }

        Holding = up;
        Clock.Held = up;
        Log.Info(up ? "battle: held behind a full-window ad" : "battle: the ad closed; play goes on");
    }
}
