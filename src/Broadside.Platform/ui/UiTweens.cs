using System.Numerics;
using Broadside.Platform.Tween;

namespace Broadside.Platform.Ui;

/// <summary>Tweens of UI values: fill amount, colour and anchored position (uniform scale is <see cref="Runtime.TransformTweens.Scale"/>).</summary>
public static class UiTweens
{
    /// <summary>Tweens an image's fill amount from where it stands to <paramref name="to"/>.</summary>
    public static Tween.Tween Fill(this TweenRunner tweens, UiImage image, float to, float seconds) =>
        tweens.Value(image.Owner, () => image.FillAmount, v => image.FillAmount = v, to, seconds);

    /// <summary>Tweens a graphic's colour.</summary>
    public static Tween.Tween Color(this TweenRunner tweens, UiGraphic graphic, ColorF to, float seconds) =>
        tweens.Value(graphic.Owner, () => graphic.Color, v => graphic.Color = v, to, seconds);

    /// <summary>Tweens an element's anchored position (reference units, y upward).</summary>
    public static Tween.Tween Anchored(this TweenRunner tweens, UiElement element, Vector2 to, float seconds) =>
        tweens.Value(element.Owner, () => element.AnchoredPosition, v => element.AnchoredPosition = v, to, seconds);

    /// <summary>Tweens only the Y of an element's anchored position.</summary>
    public static Tween.Tween AnchoredY(this TweenRunner tweens, UiElement element, float to, float seconds) =>
        tweens.Value(element.Owner, () => element.AnchoredPosition.Y, v => element.AnchoredPosition = element.AnchoredPosition with { Y = v }, to, seconds);

    /// <summary>Tweens a slider's value.</summary>
    public static Tween.Tween SliderValue(this TweenRunner tweens, UiSlider slider, float to, float seconds) =>
        tweens.Value(slider.Owner, () => slider.Value, v => slider.Value = v, to, seconds);
}
