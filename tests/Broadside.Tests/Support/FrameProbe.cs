using Broadside.Platform.Runtime;

namespace Broadside.Tests.Support;

/// <summary>A frame system that runs a test's look at the frame where it is ordered (what a later reader sees).</summary>
public sealed class FrameProbe(Action step) : IFrameSystem
{
    public void Step(GameRuntime runtime) => step();
}
