namespace Broadside.Platform.Runtime;

/// <summary>An engine capability stepped once per frame at its stage (input, physics, camera follow, drawing).</summary>
public interface IFrameSystem
{
    /// <summary>Runs the capability's work for this frame.</summary>
    void Step(GameRuntime runtime);
}
