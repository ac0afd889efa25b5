using Broadside.Platform.Runtime;
using Broadside.Platform.Time;
using Broadside.Services;

namespace Broadside.Frontend;

/// <summary>Paces the banner: asks for it 3 s after its scene object starts, once per creation.</summary>
public sealed class Abc : Behaviour
{
    protected override void OnStart() => StartSequence(ShowBanner());

    public IEnumerator<Wait> ShowBanner()
    {
        yield return Wait.Seconds(3);
        AdsManager.Instance?.ShowBanner();
    }
}
