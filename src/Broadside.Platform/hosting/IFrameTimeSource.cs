namespace Broadside.Platform.Hosting;

/// <summary>
/// Gives the hosts each frame's time step in place of their own (the window's real frame time, the headless fixed
/// one): a replay drives the clock with the steps it recorded. Registered as a runtime service.
/// </summary>
public interface IFrameTimeSource
{
    /// <summary>The unscaled seconds of the next frame, given the step the host would have used.</summary>
    float NextFrameSeconds(float hostSeconds);
}
