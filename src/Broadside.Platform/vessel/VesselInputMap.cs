using Broadside.Platform.Input;

namespace Broadside.Platform.Vessel;

/// <summary>
/// The driving controls, all added together and clamped: W/S or Up/Down (throttle ahead and astern; astern
/// brakes first, then backs), A/D or Left/Right (rudder to port and starboard); a gamepad's left stick
/// (up/down throttle, left/right rudder), right trigger ahead and left trigger astern; and the held buttons
/// of <see cref="VesselOnScreenControls"/> for the mouse.
/// </summary>
public static class VesselInputMap
{
    /// <summary>Throttle from -1 (full astern) to 1 (full ahead).</summary>
    public static float Throttle(InputState input, VesselOnScreenControls? screen)
    {
        var t = KeyAxis(input, Key.W, Key.Up, Key.S, Key.Down);

        // Stick up reads negative.
        t += input.PadConnected ? -input.LeftStick.Y + input.RightTrigger - input.LeftTrigger : 0f;
        t += screen?.ThrottleHeld ?? 0f;
        return float.Clamp(t, -1f, 1f);
    }

    /// <summary>Rudder from -1 (hard to port) to 1 (hard to starboard).</summary>
    public static float Rudder(InputState input, VesselOnScreenControls? screen)
    {
        var r = KeyAxis(input, Key.D, Key.Right, Key.A, Key.Left);
        r += input.PadConnected ? input.LeftStick.X : 0f;
        r += screen?.RudderHeld ?? 0f;
        return float.Clamp(r, -1f, 1f);
    }

    /// <summary>1 while either positive key is held, -1 for either negative one, 0 for both or neither.</summary>
    private static float KeyAxis(InputState input, Key plus, Key plusAlt, Key minus, Key minusAlt)
    {
        var v = input.IsKeyDown(plus) || input.IsKeyDown(plusAlt) ? 1f : 0f;
        return v - (input.IsKeyDown(minus) || input.IsKeyDown(minusAlt) ? 1f : 0f);
    }
}
