namespace Broadside.Platform.Ui;

/// <summary>
/// A value bar between <see cref="MinValue"/> and <see cref="MaxValue"/>; its <see cref="FillRect"/> child is
/// sized from the left edge to the value's share of the inner width at each layout pass.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    private float _value;

    /// <summary>A slider shows a value; it does not take pointers unless made interactable.</summary>
    public UiSlider()
    {
        Interactable = false;
        DisabledTint = ColorF.White;
    }

    /// <summary>The lowest value.</summary>
    public float MinValue { get; set; }

    /// <summary>The highest value.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>The value, clamped to the range.</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? MinValue : Math.Clamp(value, float.Min(MinValue, MaxValue), float.Max(MinValue, MaxValue));
    }

    /// <summary>The value as a share 0..1 of the range.</summary>
    public float Normalized
    {
        get => MaxValue > MinValue ? (Value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue));
    }

    /// <summary>The element that shows the filled share; each layout pass sizes it.</summary>
    public UiElement? FillRect { get; set; }

    /// <summary>Gap in reference units between the slider's edges and its fill.</summary>
    public float FillInset { get; set; }

    internal override void OnPointerDown(UiPointer pointer) => DragTo(pointer);

    internal void DragTo(UiPointer pointer)
    {
        var el = Owner.Get<UiElement>();
        if (el is null || !Interactable || el.CanvasRect.Width <= 0f)
        {
            return;
        }

        Normalized = (pointer.CanvasPosition.X - el.CanvasRect.X) / el.CanvasRect.Width;
    }
}
