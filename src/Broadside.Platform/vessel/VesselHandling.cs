namespace Broadside.Platform.Vessel;

/// <summary>
/// The handling model as plain maths, stepped with the fixed step: the speed the ship is driven towards under
/// a throttle (ahead accelerates up to top speed; astern brakes while the ship still makes way ahead, then
/// backs; a closed throttle or a stopped engine coasts down), the turn rate a rudder gives at a speed, and the
/// heel that goes with it. Positive rudder and turn rate turn to starboard (right).
/// </summary>
public static class VesselHandling
{
    /// <summary>Below this speed (m/s) a ship counts as stopped: astern backs instead of braking.</summary>
    public const float StoppedSpeed = 0.05f;

    /// <summary>The driven forward speed after <paramref name="dt"/> seconds; negative means astern.</summary>
    public static float NextSpeed(HandlingSettings s, float speed, float throttle, bool engineOn, float dt)
    {
        var t = engineOn && float.IsFinite(throttle) ? float.Clamp(throttle, -1f, 1f) : 0f;
        if (t > 0f)
        {
            // Ahead against way astern brakes first, as astern against way ahead does.
            if (speed < -StoppedSpeed)
            {
                return float.Min(0f, speed + (s.BrakeDeceleration * t * dt));
            }

            return Approach(speed, s.TopSpeed * t, s.Acceleration * dt, s.CoastDeceleration * dt);
        }

        if (t < 0f)
        {
            if (speed > StoppedSpeed)
            {
                return float.Max(0f, speed + (s.BrakeDeceleration * t * dt));
            }

            return Approach(speed, s.TopSpeed * s.ReverseShare * t, s.Acceleration * 0.5f * dt, s.CoastDeceleration * dt);
        }

        return Approach(speed, 0f, s.CoastDeceleration * dt, s.CoastDeceleration * dt);
    }

    /// <summary>Turn rate in radians per second for a rudder from -1 (port) to 1 (starboard) at a forward speed.</summary>
    public static float TurnRate(HandlingSettings s, float speed, float rudder)
    {
        var r = float.IsFinite(rudder) ? float.Clamp(rudder, -1f, 1f) : 0f;
        var fullBite = float.Max(0.01f, s.TopSpeed * s.FullRudderSpeedShare);
        var bite = float.Min(1f, float.Abs(speed) / fullBite);

        // Astern the rudder works the other way round.
        return r * s.TurnRate * bite * float.Sign(speed);
    }

    /// <summary>The heel a turn gives, in degrees: outward (to port in a starboard turn), growing with speed.</summary>
    public static float HeelDegrees(HandlingSettings s, float speed, float turnRate)
    {
        if (s.TurnRate <= 0f || s.TopSpeed <= 0f)
        {
            return 0f;
        }

        var turn = float.Clamp(turnRate / s.TurnRate, -1f, 1f);
        var pace = float.Clamp(float.Abs(speed) / s.TopSpeed, 0f, 1f);
        return s.MaxHeelDegrees * turn * pace;
    }

    /// <summary>Moves towards <paramref name="target"/> by at most <paramref name="up"/> when below it, <paramref name="down"/> when above.</summary>
    private static float Approach(float value, float target, float up, float down) =>
        value < target ? float.Min(target, value + up) : float.Max(target, value - down);
}
