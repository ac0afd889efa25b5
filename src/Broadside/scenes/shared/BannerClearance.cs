using System.Numerics;
using Broadside.Platform.Ads;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Services;

namespace Broadside.Scenes.Shared;

/// <summary>
/// Keeps a screen's top corner controls (back, coins, the top shade) clear of the banner: while the banner is
/// up across the top of the window, they sit one banner height lower; when it goes, they move back. The banner
/// scales with the window but not with the UI scale, so its height in the canvas's layout units follows the UI
/// scale and the canvas's own scaling; the drop is kept up to date as they change.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    private readonly List<(UiElement Element, float Share)> _elements = new();
    private readonly List<SceneObject> _hidden = new();
    private LocalAdService? _ads;
    private UiSystem? _ui;
    private UiCanvas? _canvas;
    private bool _lowered;
    private float _applied;

    /// <summary>How far the elements move down while the banner is up at 100 % UI scale, in canvas units.</summary>
    public static float Drop => AdLayout.BannerSize.Y;

    /// <summary>True while the elements sit below the banner.</summary>
    public bool Lowered => _lowered;

    /// <summary>The banner's height in canvas units while it is up (zero while it is not).</summary>
    public float BannerHeight => _lowered ? Drop * (_ui?.WindowUnits ?? 1f) : 0f;

    /// <summary>The clearance of the canvas <paramref name="inside"/> belongs to, or null when it has none.</summary>
    public static BannerClearance? Of(SceneObject inside)
    {
        var root = inside;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        return root.Get<BannerClearance>();
    }

    /// <summary>
    /// Moves <paramref name="element"/> with the banner from now on: by the whole banner height, or by
    /// <paramref name="share"/> of it.
    /// </summary>
    public void Keep(UiElement element, float share = 1f)
    {
        _elements.Add((element, share));
        if (_applied != 0f && !element.IsRemoved)
        {
            element.AnchoredPosition -= new Vector2(0f, _applied * share);
        }
    }

    /// <summary>Hides <paramref name="part"/> while the banner is up (a title that gives its room to what is below it).</summary>
    public void HideWhileUp(SceneObject part) => _hidden.Add(part);

    protected override void OnStart()
    {
        _ads = Runtime.GetService<LocalAdService>();
        _ui = Runtime.GetService<UiSystem>();
        _canvas = UiCanvas.Of(Owner);
        Apply();
    }

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var unit = AdsManager.Instance?.BannerAdUnitId;
        var up = _ads is not null && unit is not null && _ads.IsViewVisible(AdFormat.Banner, unit);
        var drop = up ? Drop * (_ui?.WindowUnits ?? 1f) / (_canvas?.LayoutScale ?? 1f) : 0f;
        if (up != _lowered)
        {
            _lowered = up;
            for (var i = 0; i < _hidden.Count; i++)
            {
                if (!_hidden[i].IsRemoved)
                {
                    _hidden[i].SetShown(!up);
                }
            }
        }

        if (drop == _applied)
        {
            return;
        }

        var dy = _applied - drop;
        _applied = drop;
        for (var i = 0; i < _elements.Count; i++)
        {
            var (el, share) = _elements[i];
            if (!el.IsRemoved)
            {
                el.AnchoredPosition += new Vector2(0f, dy * share);
            }
        }
    }
}
