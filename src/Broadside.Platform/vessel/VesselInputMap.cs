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
        var t = 0f;
        if (input.IsKeyDown(Key.W) || input.IsKeyDown(Key.Up))
        {
            t += 1f;
        }

        if (input.IsKeyDown(Key.S) || input.IsKeyDown(Key.Down))
        {
            t -= 1f;
        }

        if (input.PadConnected)
        {
            // Stick up reads negative.
            t += -input.LeftStick.Y + input.RightTrigger - input.LeftTrigger;
        }

        if (screen is not null)
        {
            t += screen.ThrottleHeld;
        }

        return float.Clamp(t, -1f, 1f);
    }

    /// <summary>Rudder from -1 (hard to port) to 1 (hard to starboard).</summary>
    public static float Rudder(InputState input, VesselOnScreenControls? screen)
    {
        var r = 0f;
        if (input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right))
        {
            r += 1f;
        }

        if (input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left))
        {
            r -= 1f;
        }

        if (input.PadConnected)
        {
            r += input.LeftStick.X;
        }

        if (screen is not null)
        {
            r += screen.RudderHeld;
        }

        return float.Clamp(r, -1f, 1f);
    }
}
