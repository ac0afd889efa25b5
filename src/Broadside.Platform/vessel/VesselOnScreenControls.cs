using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Platform.Vessel;

/// <summary>
/// Throttle and rudder buttons for the mouse: each drives while a pointer holds it down. The buttons are
/// filled in by the scene builder (<c>VesselDashboard.Build</c> makes a set).
/// </summary>
public sealed class VesselOnScreenControls : Behaviour
{
    /// <summary>Held: full ahead.</summary>
    public UiButton? Ahead;

    /// <summary>Held: astern (brake, then back).</summary>
    public UiButton? Astern;

    /// <summary>Held: rudder to port.</summary>
    public UiButton? Port;

    /// <summary>Held: rudder to starboard.</summary>
    public UiButton? Starboard;

    /// <summary>Throttle from the held buttons: 1, -1 or 0.</summary>
    public float ThrottleHeld => Held(Ahead) - Held(Astern);

    /// <summary>Rudder from the held buttons: 1 (starboard), -1 (port) or 0.</summary>
    public float RudderHeld => Held(Starboard) - Held(Port);

    private static float Held(UiButton? b) => b is { IsPressed: true, Interactable: true, ActiveAndEnabled: true } ? 1f : 0f;
}
