using Broadside.Platform.Runtime;

namespace Broadside.Platform.Hosting;

/// <summary>Asks the runtime to quit, as the player would, once the unscaled clock reaches a limit; works under any host.</summary>
public sealed class QuitTimer : IFrameSystem
{
    public QuitTimer(double afterSeconds) => AfterSeconds = afterSeconds;

    public double AfterSeconds { get; }

    public void Step(GameRuntime runtime)
    {
        if (!runtime.QuitRequested && runtime.Clock.UnscaledTime >= AfterSeconds - 1e-9)
        {
            runtime.RequestQuit();
        }
    }
}
