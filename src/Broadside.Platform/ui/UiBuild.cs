using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>
/// Builds UI objects for scene builders: each helper creates a named child of the parent given with a
/// <see cref="UiElement"/> placed by anchor, anchored position (reference units, y upward) and size, plus the
/// widget asked for, and returns the widget (its object is <c>.Owner</c>).
/// </summary>
public static class UiBuild
{
    /// <summary>A canvas root object, not yet added to the runtime.</summary>
    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var root = new SceneObject(name);
        root.Add(new UiElement().Stretch());
        root.Add(new UiCanvas { SortOrder = sortOrder });
        return root;
    }

    /// <summary>An empty element (a group or a panel's box).</summary>
    public static UiElement Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = parent.AddChild(name);
        var el = new UiElement { AnchoredPosition = position, Size = size, Pivot = pivot ?? UiAnchor.Center };
        el.AnchorAt(anchor);
        obj.Add(el);
        return el;
    }

    /// <summary>An element stretched over its parent, inset on every side.</summary>
    public static UiElement Stretch(SceneObject parent, string name, float inset = 0f)
    {
        var obj = parent.AddChild(name);
        return obj.Add(new UiElement().Stretch(inset));
    }

    /// <summary>A coloured (optionally rounded, outlined) rectangle.</summary>
    public static UiImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ColorF color, float cornerRadius = 0f)
    {
        var el = Element(parent, name, anchor, position, size);
        return el.Owner.Add(new UiImage { Color = color, CornerRadius = cornerRadius });
    }

    /// <summary>A panel: a rounded navy box with a gold outline.</summary>
    public static UiImage Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Image(parent, name, anchor, position, size, UiTheme.Navy, 18f);
        image.OutlineColor = UiTheme.Gold;
        image.OutlineWidth = 3f;
        return image;
    }

    /// <summary>A text label in its own box.</summary>
    public static UiText Text(SceneObject parent, string name, string text, float fontSize, ColorF color, Vector2 anchor, Vector2 position, Vector2 size, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var el = Element(parent, name, anchor, position, size);
        return el.Owner.Add(new UiText { Text = text, FontSize = fontSize, Color = color, Align = align, Bold = bold, ShadowColor = UiTheme.Shadow });
    }

    /// <summary>A centred label filling its parent (a button's caption).</summary>
    public static UiText Label(SceneObject parent, string text, float fontSize, ColorF? color = null, bool bold = true)
    {
        var el = Stretch(parent, "Label", 4f);
        return el.Owner.Add(new UiText { Text = text, FontSize = fontSize, Color = color ?? UiTheme.Text, Bold = bold, ShadowColor = UiTheme.Shadow });
    }

    /// <summary>A rounded button with a caption; bind its handlers with <see cref="UiButton.Bind(Action)"/>.</summary>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, ColorF? color = null, float fontSize = 26f)
    {
        var image = Image(parent, name, anchor, position, size, color ?? UiTheme.Teal, float.Min(16f, size.Y * 0.3f));
        image.OutlineColor = UiTheme.Gold;
        image.OutlineWidth = 2f;
        var button = image.Owner.Add(new UiButton());
        if (caption.Length > 0)
        {
            Label(image.Owner, caption, fontSize);
        }

        return button;
    }

    /// <summary>A horizontal value bar: a trough image and a fill child stretched to the value's share.</summary>
    public static UiSlider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float value, ColorF? fill = null)
    {
        var trough = Image(parent, name, anchor, position, size, UiTheme.Abyss.WithAlpha(0.85f), size.Y * 0.5f);
        trough.OutlineColor = UiTheme.Gold.WithAlpha(0.8f);
        trough.OutlineWidth = 1.5f;
        var fillObj = trough.Owner.AddChild("Fill");
        var fillEl = fillObj.Add(new UiElement());
        fillObj.Add(new UiImage { Color = fill ?? UiTheme.Gold, CornerRadius = float.Max(0f, (size.Y * 0.5f) - 2f), RaycastTarget = false });
        var slider = trough.Owner.Add(new UiSlider { MinValue = min, MaxValue = max, FillRect = fillEl, FillInset = 2f });
        slider.Value = value;
        return slider;
    }

    /// <summary>A clipped viewport with a content element of <paramref name="contentSize"/> (reach it as <c>.Content.Owner</c>).</summary>
    public static UiScrollView ScrollView(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 viewport, Vector2 contentSize, ColorF? background = null)
    {
        var view = Image(parent, name, anchor, position, viewport, background ?? UiTheme.DeepTeal.WithAlpha(0.6f), 10f);
        var contentObj = view.Owner.AddChild("Content");
        var content = contentObj.Add(new UiElement { Size = contentSize });
        content.AnchorAt(UiAnchor.TopLeft);
        content.Pivot = UiAnchor.TopLeft;
        return view.Owner.Add(new UiScrollView { Content = content });
    }

    /// <summary>
    /// A health bar that floats over <paramref name="target"/> (a ship) at <paramref name="worldOffset"/>: a slider
    /// from 0 to <paramref name="max"/>, full at start, that never blocks pointers. Put it under the ship
    /// (it follows its parent) or anywhere, naming the target.
    /// </summary>
    public static UiSlider HealthBar(SceneObject parent, string name, SceneObject? target, float max, Vector3 worldOffset, Vector2? size = null)
    {
        var s = size ?? new Vector2(120f, 14f);
        var slider = Slider(parent, name, UiAnchor.Center, Vector2.Zero, s, 0f, max, max, UiTheme.Green);
        slider.Owner.Get<UiImage>()!.RaycastTarget = false;
        slider.Owner.Add(new WorldHealthBar { Target = target, WorldOffset = worldOffset });
        return slider;
    }
}
