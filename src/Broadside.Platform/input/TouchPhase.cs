namespace Broadside.Platform.Input;

/// <summary>Phase of a touch in the frame's touch list.</summary>
public enum TouchPhase
{
    /// <summary>The touch went down this frame.</summary>
    Began,
    /// <summary>The touch moved this frame.</summary>
    Moved,
    /// <summary>The touch is down and did not move.</summary>
    Stationary,
    /// <summary>The touch lifted this frame.</summary>
    Ended,
    /// <summary>The touch was taken away (the window lost focus).</summary>
    Canceled,
}
