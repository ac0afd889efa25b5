namespace Broadside.Platform.Tween;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopMode
{
    /// <summary>Jump back to the start value.</summary>
    Restart,

    /// <summary>Play back towards the start value, then forward again.</summary>
    Yoyo,
}
