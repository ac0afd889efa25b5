namespace Broadside.Platform.Log;

/// <summary>Severity of one engine log entry.</summary>
public enum LogLevel
{
    /// <summary>Normal progress.</summary>
    Info,
    /// <summary>Something unexpected that the game works around.</summary>
    Warn,
    /// <summary>A fault: something did not happen as asked.</summary>
    Error,
}
