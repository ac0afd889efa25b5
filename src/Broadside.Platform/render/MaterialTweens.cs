using Broadside.Platform.Runtime;
using Broadside.Platform.Tween;

namespace Broadside.Platform.Render;

/// <summary>Colour animation of materials on the runtime's tweens.</summary>
public static class MaterialTweens
{
    /// <summary>
    /// Animates the main colour of <paramref name="material"/> from its colour when the tween begins to
    /// <paramref name="to"/>. Configure loops, easing and completion on the returned tween; stop it to end the
    /// animation. The removal of <paramref name="owner"/>, when given, ends it too.
    /// </summary>
    public static Tween.Tween Color(this TweenRunner tweens, Material material, ColorF to, float seconds, SceneObject? owner = null) =>
        tweens.Value(owner, () => material.Color, c => material.Color = c, to, seconds);
}
