using Broadside.Platform.Runtime;
using Step = Broadside.Platform.Time.Wait;

namespace Broadside.Battle;

/// <summary>The finish gate: the vessel sailing through it sets off two celebration effects, 0.4 s apart. The level goes on.</summary>
public sealed class LevelComplete : Behaviour, ITriggerReceiver
{
    public const float SecondEffectDelay = 0.4f;

    public List<SceneObject> Particals = new();

    public void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag != EnemyScript.PlayerTag)
        {
            return;
        }

        if (Particals.Count > 0)
        {
            Particals[0].SetShown(true);
        }

        StartSequence(Wait());
    }

    public IEnumerator<Step> Wait()
    {
        yield return Step.Seconds(SecondEffectDelay);
        if (Particals.Count > 1)
        {
            Particals[1].SetShown(true);
        }
    }
}
