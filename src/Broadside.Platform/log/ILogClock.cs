namespace Broadside.Platform.Log;

/// <summary>Supplies the time stamps of a log line.</summary>
public interface ILogClock
{
    /// <summary>Scaled seconds since the start.</summary>
    double ScaledSeconds { get; }
    /// <summary>Unscaled seconds since the start.</summary>
    double UnscaledSeconds { get; }
    /// <summary>Frames run so far.</summary>
    long FrameCount { get; }
}
