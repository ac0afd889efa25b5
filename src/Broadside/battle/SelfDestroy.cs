using Broadside.Platform.Runtime;
using Step = Broadside.Platform.Time.Wait;

namespace Broadside.Battle;

/// <summary>Takes its own object out of the scene 3 s after it starts.</summary>
public sealed class SelfDestroy : Behaviour
{
    public const float LifeSeconds = 3f;

    protected override void OnStart() => StartSequence(Wait());

    public IEnumerator<Step> Wait()
    {
        yield return Step.Seconds(LifeSeconds);
        Runtime.Remove(Owner);
    }
}
