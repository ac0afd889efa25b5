using Broadside.Platform.Input;

namespace Broadside.Platform.Vessel;

/// <summary>
/// The driving controls, all added together and clamped: the inputs the table binds to
/// <see cref="VesselActions.Ahead"/> and <see cref="VesselActions.Astern"/> (astern brakes first, then backs),
/// <see cref="VesselActions.Port"/> and <see cref="VesselActions.Starboard"/> (keys and pad buttons count 1, pad
/// axes their reading), and the held buttons of <see cref="VesselOnScreenControls"/> for the mouse.
/// </summary>
public static class VesselInputMap
{
    /// <summary>Throttle from -1 (full astern) to 1 (full ahead).</summary>
    public static float Throttle(InputState input, InputBindings? bindings, VesselOnScreenControls? screen)
    {
        var t = bindings is null ? 0f : bindings.Amount(input, VesselActions.Ahead) - bindings.Amount(input, VesselActions.Astern);
        t += screen?.ThrottleHeld ?? 0f;
        return float.Clamp(t, -1f, 1f);
    }

    /// <summary>Rudder from -1 (hard to port) to 1 (hard to starboard).</summary>
    public static float Rudder(InputState input, InputBindings? bindings, VesselOnScreenControls? screen)
    {
        var r = bindings is null ? 0f : bindings.Amount(input, VesselActions.Starboard) - bindings.Amount(input, VesselActions.Port);
        r += screen?.RudderHeld ?? 0f;
        return float.Clamp(r, -1f, 1f);
    }
}
