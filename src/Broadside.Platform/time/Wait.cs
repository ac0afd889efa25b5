namespace Broadside.Platform.Time;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly double Amount;

    private Wait(WaitKind kind, double amount)
    {
        Kind = kind;
        Amount = amount;
    }

    /// <summary>Wait until the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.Frame, 0);

    /// <summary>Wait this many seconds of scaled game time.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Scaled, seconds);

    /// <summary>Wait this many seconds of unscaled (real) time.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.Unscaled, seconds);
}
