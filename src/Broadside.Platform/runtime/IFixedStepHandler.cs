namespace Broadside.Platform.Runtime;

/// <summary>
/// A behaviour that works at the fixed steps: started, enabled behaviours on shown objects get the call at every
/// fixed step, before the fixed-step systems run.
/// </summary>
public interface IFixedStepHandler
{
    /// <summary>One fixed step of <paramref name="fixedDelta"/> scaled seconds.</summary>
    void OnFixedStep(float fixedDelta);
}
