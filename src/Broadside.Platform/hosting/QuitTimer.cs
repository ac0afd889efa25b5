using Broadside.Platform.Runtime;

namespace Broadside.Platform.Hosting;

/// <summary>Asks the runtime to quit, as the player would, once the unscaled clock reaches a limit; works under any host.</summary>
public sealed class QuitTimer : IFrameSystem
{
    /// <summary>A timer that asks to quit after <paramref name="afterSeconds"/> of unscaled time.</summary>
    public QuitTimer(double afterSeconds) => AfterSeconds = afterSeconds;

    /// <summary>Unscaled seconds after which it asks to quit.</summary>
    public double AfterSeconds { get; }

    /// <summary>Asks the runtime to quit once the time is up.</summary>
    public void Step(GameRuntime runtime)
    {
        if (!runtime.QuitRequested && runtime.Clock.UnscaledTime >= AfterSeconds - 1e-9)
        {
            runtime.RequestQuit();
        }
    }
}
