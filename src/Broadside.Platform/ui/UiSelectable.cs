using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>A UI element that takes pointers: buttons, sliders, scroll views.</summary>
public abstract class UiSelectable : Behaviour
{
    /// <summary>The interactable switch: a non-interactable control shows its disabled tint, ignores pointers and still blocks them.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; null means the graphic on this object.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    /// <summary>Tint multiplied into the target graphic at rest.</summary>
    public ColorF NormalTint { get; set; } = ColorF.White;

    /// <summary>Tint while the mouse is over it.</summary>
    public ColorF HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);

    /// <summary>Tint while held down.</summary>
    public ColorF PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable.</summary>
    public ColorF DisabledTint { get; set; } = new(0.55f, 0.55f, 0.6f, 0.7f);

    /// <summary>The mouse is over it (set by the pointer router each frame).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A pointer pressed on it is still held (set by the pointer router).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The gamepad's menu focus is on it (set by <see cref="UiFocus"/>); it then looks hovered.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Shows the disabled look while still taking pointers: a control whose press does nothing worth having now.</summary>
    public bool Dimmed { get; set; }

    /// <summary>True while the control shows the disabled look (not interactable, or dimmed); its captions and outline dim with it.</summary>
    public bool LooksDisabled => !Interactable || Dimmed;

    /// <summary>The tint for the current state.</summary>
    public ColorF CurrentTint => LooksDisabled ? DisabledTint : IsPressed ? PressedTint : IsHovered || IsFocused ? HoverTint : NormalTint;

    internal virtual void OnPointerDown(UiPointer pointer)
    {
    }

    internal virtual void OnPointerUp(UiPointer pointer, bool releasedOver)
    {
    }
}
