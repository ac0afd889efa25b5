/*
 * Turns linear progress into eased progress with stateless formulas. Evaluate limits the input and
 * picks the curve, and both bounce curves share BounceOut.
 */
namespace Broadside.Platform.Tween;

/// <summary>The easing curves: progress from 0 to 1 in, eased progress out.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>Maps linear progress 0..1 to eased progress.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // The back curves leave 0..1 on the way: InBack at 0.5 gives about -0.088, so callers must
        // accept values outside the range.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t),
            Ease.OutBounce => BounceOut(t),
            Ease.InBounce => 1f - BounceOut(1f - t),
            Ease.InBack => t * t * (((BackOvershoot + 1f) * t) - BackOvershoot),
            Ease.OutBack => 1f + ((BackOvershoot + 1f) * float.Pow(t - 1f, 3)) + (BackOvershoot * float.Pow(t - 1f, 2)),
            _ => t,
        };
    }

    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Centres t on this arc's lowest point; the added 0.75 makes the arcs meet. At t =
            // 1/2.75 the first gives 1 and this one 0.25 + 0.75 = 1.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
