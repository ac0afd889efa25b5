namespace Broadside.Platform.Vessel;

/// <summary>
/// How a vessel sails: top speed, acceleration, braking, coasting, reversing and turning, in metres and
/// seconds. <see cref="FromRecordValues"/> makes them from a ship's speed and brake values, so a bigger value
/// is felt at once: top speed = speed value × <see cref="MetresPerSecondPerSpeedPoint"/> m/s, braking =
/// brake value × <see cref="DecelerationPerBrakePoint"/> m/s².
/// </summary>
public sealed record HandlingSettings
{
    /// <summary>Metres per second of top speed per point of the speed value (40 gives 10 m/s).</summary>
    public const float MetresPerSecondPerSpeedPoint = 0.25f;

    /// <summary>Metres per second squared of braking per point of the brake value (30 gives 1.5 m/s²).</summary>
    public const float DecelerationPerBrakePoint = 0.05f;

    /// <summary>Forward speed at full throttle, in metres per second.</summary>
    public float TopSpeed { get; init; } = 10f;

    /// <summary>Speed gained per second under full throttle, in metres per second squared.</summary>
    public float Acceleration { get; init; } = 1.6f;

    /// <summary>Speed lost per second while braking against the way the ship moves, in metres per second squared.</summary>
    public float BrakeDeceleration { get; init; } = 1.5f;

    /// <summary>Speed lost per second with the throttle closed or the engine off (water resistance), in m/s².</summary>
    public float CoastDeceleration { get; init; } = 0.35f;

    /// <summary>Astern speed as a share of <see cref="TopSpeed"/>.</summary>
    public float ReverseShare { get; init; } = 0.35f;

    /// <summary>Fastest turn in radians per second, reached from <see cref="FullRudderSpeedShare"/> of top speed.</summary>
    public float TurnRate { get; init; } = 0.25f;

    /// <summary>Share of top speed at which the rudder bites fully; slower ships turn less, a stopped one not at all.</summary>
    public float FullRudderSpeedShare { get; init; } = 0.35f;

    /// <summary>Largest heel in a hard turn at top speed, in degrees.</summary>
    public float MaxHeelDegrees { get; init; } = 7f;

    /// <summary>How fast sideways drift dies away (the keel's grip), per second.</summary>
    public float LateralGrip { get; init; } = 2.5f;

    /// <summary>
    /// Handling from a ship's record values and its hull length in metres: speed value × 0.25 m/s of top speed,
    /// brake value × 0.05 m/s² of braking; longer hulls turn more slowly. Values of 0 or less fall back to 1.
    /// </summary>
    public static HandlingSettings FromRecordValues(int speedValue, int brakeValue, float hullLength = 40f)
    {
        var top = float.Max(1, speedValue) * MetresPerSecondPerSpeedPoint;
        var brake = float.Max(1, brakeValue) * DecelerationPerBrakePoint;
        var length = float.Clamp(hullLength, 5f, 400f);
        return new HandlingSettings
        {
            TopSpeed = top,
            // Full speed in about six seconds: quick enough to play, slow enough to feel the mass.
            Acceleration = top / 6f,
            BrakeDeceleration = brake,
            CoastDeceleration = float.Max(0.2f, top * 0.03f),
            TurnRate = float.Clamp(9f / length, 0.1f, 0.5f),
        };
    }

    /// <summary>The distance a ship at <paramref name="speed"/> needs to stop under full brake, in metres.</summary>
    public float StoppingDistance(float speed) => speed * speed / (2f * BrakeDeceleration);
}
