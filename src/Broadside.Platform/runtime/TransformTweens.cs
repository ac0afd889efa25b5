using System.Numerics;
using Broadside.Platform.Tween;

namespace Broadside.Platform.Runtime;

/// <summary>Tweens of a scene object's transform; the object's removal ends them.</summary>
public static class TransformTweens
{
    /// <summary>Tweens the uniform scale of <paramref name="target"/> to <paramref name="scale"/>.</summary>
    public static Tween.Tween Scale(this TweenRunner tweens, SceneObject target, float scale, float seconds) =>
        tweens.Value(target, () => target.LocalScale, v => target.LocalScale = v, new Vector3(scale), seconds);

    /// <summary>Tweens the local position of <paramref name="target"/>.</summary>
    public static Tween.Tween Move(this TweenRunner tweens, SceneObject target, Vector3 to, float seconds) =>
        tweens.Value(target, () => target.LocalPosition, v => target.LocalPosition = v, to, seconds);
}
