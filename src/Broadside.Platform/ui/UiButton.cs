using System.Globalization;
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

    /// <summary>The tint for the current state.</summary>
    public ColorF CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;

    internal virtual void OnPointerDown(UiPointer pointer)
    {
    }

    internal virtual void OnPointerUp(UiPointer pointer, bool releasedOver)
    {
    }
}

/// <summary>One handler bound to a button: its method name and argument text, for automation to find it.</summary>
public readonly record struct UiBinding(string Handler, string? Argument, Action Invoke);

/// <summary>
/// A clickable control. A click (press and release on the same interactable button) calls every bound handler
/// in binding order. Handlers are the game's public operations, bound in the scene builder by method group:
/// <c>button.Bind(menu.OnClickPlayButton)</c> or <c>button.Bind(levels.LevelSelection, 3)</c>.
/// </summary>
public sealed class UiButton : UiSelectable
{
    private readonly List<UiBinding> _bindings = new();

    /// <summary>The handlers, in the order they were bound.</summary>
    public IReadOnlyList<UiBinding> Bindings => _bindings;

    /// <summary>Clicks delivered so far.</summary>
    public int ClickCount { get; private set; }

    /// <summary>Binds a handler that takes no argument.</summary>
    public UiButton Bind(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _bindings.Add(new UiBinding(handler.Method.Name, null, handler));
        return this;
    }

    /// <summary>Binds a handler with one scene-supplied argument (an index, a flag or a link).</summary>
    public UiButton Bind<T>(Action<T> handler, T argument)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var text = argument is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : argument?.ToString();
        _bindings.Add(new UiBinding(handler.Method.Name, text, () => handler(argument)));
        return this;
    }

    /// <summary>True when a handler of that name (and argument text, ignoring case, when one is given) is bound.</summary>
    public bool IsBoundTo(string handler, string? argument)
    {
        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (string.Equals(b.Handler, handler, StringComparison.Ordinal)
                && (argument is null || string.Equals(b.Argument, argument, StringComparison.OrdinalIgnoreCase)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the bound handlers as a click would; a failing handler is logged and the rest still run.</summary>
    public void Click()
    {
        ClickCount++;
        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            try
            {
                b.Invoke();
            }
            catch (Exception e)
            {
                Owner.Runtime?.Log.Error($"button '{Owner.Name}': handler {b.Handler} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    internal override void OnPointerUp(UiPointer pointer, bool releasedOver)
    {
        if (releasedOver && Interactable && ActiveAndEnabled)
        {
            Click();
        }
    }
}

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

/// <summary>A pointer as the router tracks it: identifier (mouse -1, touches 0..n) and canvas position.</summary>
public readonly record struct UiPointer(int Id, System.Numerics.Vector2 CanvasPosition);
