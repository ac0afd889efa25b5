using System.Numerics;
using Broadside.Platform.Ads;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Services;

namespace Broadside.Scenes.Shared;

/// <summary>
/// Keeps a screen's top corner controls (back, coins, the top shade) clear of the banner: while the banner is
/// up across the top of the window, they sit one banner height lower; when it goes, they move back. The banner
/// and the canvas scale alike, so one banner height is the same number of canvas units at every window size.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    private readonly List<(UiElement Element, float Share)> _elements = new();
    private readonly List<SceneObject> _hidden = new();
    private LocalAdService? _ads;
    private bool _lowered;

    /// <summary>How far the elements move down while the banner is up, in canvas units.</summary>
    public static float Drop => AdLayout.BannerSize.Y;

    /// <summary>True while the elements sit below the banner.</summary>
    public bool Lowered => _lowered;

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
    /// <paramref name="share"/> of it (a half keeps a centred card centred in the room below the banner).
    /// </summary>
    public void Keep(UiElement element, float share = 1f) => _elements.Add((element, share));

    /// <summary>Hides <paramref name="part"/> while the banner is up (a title that gives its room to what is below it).</summary>
    public void HideWhileUp(SceneObject part) => _hidden.Add(part);

    protected override void OnStart()
    {
        _ads = Runtime.GetService<LocalAdService>();
        Apply();
    }

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var unit = AdsManager.Instance?.BannerAdUnitId;
        var up = _ads is not null && unit is not null && _ads.IsViewVisible(AdFormat.Banner, unit);
        if (up == _lowered)
        {
            return;
        }

        _lowered = up;
        var dy = up ? -Drop : Drop;
        for (var i = 0; i < _elements.Count; i++)
        {
            var (el, share) = _elements[i];
            if (!el.IsRemoved)
            {
                el.AnchoredPosition += new Vector2(0f, dy * share);
            }
        }

        for (var i = 0; i < _hidden.Count; i++)
        {
            if (!_hidden[i].IsRemoved)
            {
                _hidden[i].SetShown(!up);
            }
        }
    }
}
