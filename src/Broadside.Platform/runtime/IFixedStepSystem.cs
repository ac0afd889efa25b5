namespace Broadside.Platform.Runtime;

/// <summary>An engine capability stepped at every fixed step (physics, navigation), on the scaled clock.</summary>
public interface IFixedStepSystem
{
    /// <summary>Advances the capability by one fixed step of <paramref name="fixedDelta"/> scaled seconds.</summary>
    void FixedStep(GameRuntime runtime, float fixedDelta);
}
