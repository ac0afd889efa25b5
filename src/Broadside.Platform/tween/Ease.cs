namespace Broadside.Platform.Tween;

/// <summary>Easing curves. <see cref="OutQuad"/> is the default of every tween.</summary>
public enum Ease
{
    /// <summary>Fast start, gentle stop.</summary>
    OutQuad,
    /// <summary>Steady.</summary>
    Linear,
    /// <summary>Gentle start, fast stop.</summary>
    InQuad,
    /// <summary>Gentle start and stop.</summary>
    InOutQuad,
    /// <summary>Bounces at the start.</summary>
    InBounce,
    /// <summary>Bounces at the end.</summary>
    OutBounce,
    /// <summary>Pulls back before it goes.</summary>
    InBack,
    /// <summary>Overshoots, then settles.</summary>
    OutBack,
}
