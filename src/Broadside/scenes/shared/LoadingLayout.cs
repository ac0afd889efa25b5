using System.Numerics;
using Broadside.Platform.Ads;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Scenes.Shared;

/// <summary>
/// Keeps the loading screen's bottom block (title, subtitle, bar, hint) clear of the medium rectangle in the
/// bottom-left corner each frame: centred where the room between the rectangle's width on both sides holds it,
/// else centred in the room right of the rectangle, scaled down (about its bottom centre) where that is too narrow.
/// </summary>
public sealed class LoadingLayout : Behaviour
{
    private const float Gap = 8f;
    private readonly List<(UiElement Element, Vector2 At)> _parts = new();
    private UiSystem? _ui;
    private UiCanvas? _canvas;

    /// <summary>The block's size as laid out at full scale, in layout units, its bottom on the canvas's bottom edge.</summary>
    public Vector2 BlockSize { get; set; }

    /// <summary>The dark band behind the block, grown to its top.</summary>
    public UiElement? Shade { get; set; }

    /// <summary>Moves <paramref name="element"/> (anchored at the bottom centre) with the block from now on.</summary>
    public void Add(Behaviour part)
    {
        var element = part.Owner.Require<UiElement>();
        _parts.Add((element, element.AnchoredPosition));
    }

    /// <summary>The scale the block took in the last frame.</summary>
    public float BlockScale { get; private set; } = 1f;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _ui = Runtime.GetService<UiSystem>();
        _canvas = UiCanvas.Of(Owner);
        OnFrame();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var layout = _canvas?.LayoutSize ?? UiSystem.ReferenceSize;
        var perLayout = (_ui?.WindowUnits ?? 1f) / float.Max(0.01f, _canvas?.LayoutScale ?? 1f);
        var mrec = (AdLayout.MRecSize.X * perLayout) + Gap;
        var centred = float.Min(1f, (layout.X - (2f * mrec)) / BlockSize.X);
        var right = float.Min(1f, (layout.X - mrec - Gap) / BlockSize.X);
        var k = centred;
        var x = 0f;
        if (right > centred)
        {
            k = right;
            x = mrec * 0.5f;
        }

        k = float.Max(0.1f, k);
        BlockScale = k;
        for (var i = 0; i < _parts.Count; i++)
        {
            var (el, at) = _parts[i];
            el.AnchoredPosition = new Vector2(x + (at.X * k), at.Y * k);
            el.Owner.LocalScale = new Vector3(k, k, 1f);
        }

        if (Shade is not null)
        {
            Shade.Size = new Vector2(0f, BlockSize.Y * k);
        }
    }
}
