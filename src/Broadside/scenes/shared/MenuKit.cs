using System.Numerics;
using Broadside.Content.Art;
using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Scenes.Shared;

/// <summary>
/// The pieces every menu screen is built from, in the loading screen's look: the 3D sea behind a canvas,
/// a screen title in pale gold, gold main buttons and teal ordinary ones, a coin counter, and panels that
/// dim the screen behind a navy box (the box rests at scale 0 while its panel is hidden).
/// </summary>
public static class MenuKit
{
    /// <summary>
    /// The long-lived objects when the screen is started directly, the sea backdrop with <paramref name="shipId"/>
    /// riding the swell (at <paramref name="shipAt"/>, when the screen's controls would hide the usual place),
    /// and a canvas root for the screen (added by the caller), laid out in no less than <paramref name="minSize"/>
    /// (the reference size unless the screen holds in less; a larger UI scale grows the screen until then).
    /// </summary>
    public static SceneObject Screen(GameRuntime runtime, GameContext game, string canvasName, string shipId = "player3", Vector3? shipAt = null, Vector2? minSize = null)
    {
        CoreObjects.EnsureFor(runtime, game);
        SeaBackdrop.Build(runtime, game, shipId, shipAt: shipAt);
        var canvas = UiBuild.Canvas(canvasName);
        canvas.Require<UiCanvas>().MinSize = minSize ?? UiSystem.ReferenceSize;
        canvas.Add(new BannerClearance());

        // Shade at the top and the bottom keeps the gold type readable over bright sky and water.
        Band(canvas, "TopShade", top: true, 104f);
        Band(canvas, "BottomShade", top: false, 150f);
        return canvas;
    }

    /// <summary>The screen's title, centred across, <paramref name="y"/> from the top (or, with <paramref name="fromCentre"/>, above the middle).</summary>
    public static UiText Title(SceneObject canvas, string text, float y = -58f, bool fromCentre = false)
    {
        var title = UiBuild.Text(canvas, "Title", text, 46f, UiTheme.PaleGold, fromCentre ? UiAnchor.Center : UiAnchor.Top, new Vector2(0f, y), new Vector2(800f, 64f), bold: true);
        title.ShadowColor = UiTheme.Shadow;
        return title;
    }

    /// <summary>The main action: a gold button with navy type.</summary>
    public static UiButton MainButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 40f)
    {
        var button = UiBuild.Button(parent, name, string.Empty, anchor, position, size, UiTheme.Gold, 0f);
        var image = button.Owner.Require<UiImage>();
        image.CornerRadius = float.Min(24f, size.Y * 0.3f);
        image.OutlineColor = UiTheme.PaleGold;
        image.OutlineWidth = 3f;
        var label = UiBuild.Label(button.Owner, caption, fontSize, UiTheme.Abyss);
        label.ShadowColor = ColorF.Clear;
        return button;
    }

    /// <summary>An ordinary teal button with a caption.</summary>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 24f) =>
        UiBuild.Button(parent, name, caption, anchor, position, size, UiTheme.Teal, fontSize);

    /// <summary>The back button in the top-left corner, kept clear of the banner.</summary>
    public static UiButton BackButton(SceneObject canvas, string name = "BackButton") =>
        ClearOfBanner(Button(canvas, name, "BACK", UiAnchor.TopLeft, new Vector2(95f, -52f), new Vector2(150f, 56f), 26f));

    /// <summary>Moves a top control below the banner while the banner is up (see <see cref="BannerClearance"/>).</summary>
    public static T ClearOfBanner<T>(T part)
        where T : Behaviour
    {
        var el = part.Owner.Get<UiElement>();
        if (el is not null)
        {
            BannerClearance.Of(part.Owner)?.Keep(el);
        }

        return part;
    }

    /// <summary>The coin counter in the top-right corner; returns its number text.</summary>
    public static UiText Coins(SceneObject canvas, int coins)
    {
        var pill = UiBuild.Image(canvas, "Coins", UiAnchor.TopRight, new Vector2(-125f, -52f), new Vector2(210f, 56f), UiTheme.Navy, 28f);
        pill.OutlineColor = UiTheme.Gold;
        pill.OutlineWidth = 2f;
        pill.RaycastTarget = false;
        ClearOfBanner(pill);
        var icon = UiBuild.Image(pill.Owner, "Icon", UiAnchor.Left, new Vector2(30f, 0f), new Vector2(46f, 46f), ColorF.White);
        icon.Picture = Pictures.Get(Pictures.Coin);
        icon.RaycastTarget = false;
        return UiBuild.Text(pill.Owner, "Amount", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, UiTheme.PaleGold,
            UiAnchor.Center, new Vector2(22f, 0f), new Vector2(140f, 48f), bold: true);
    }

    /// <summary>
    /// A hidden panel: a dimmed layer over the whole screen that takes every pointer, with a navy box as its
    /// first child at scale 0. The layer takes the whole canvas and the box fits itself in it (scaled down, and
    /// no lower than <paramref name="minHeight"/> laid out, where the canvas is smaller). Returns the box; its
    /// panel is <c>.Owner.Parent</c>.
    /// </summary>
    public static UiImage Panel(SceneObject canvas, string name, Vector2 boxSize, string title, float minHeight = 0f)
    {
        var dim = UiBuild.Stretch(canvas, name);
        dim.Owner.Add(new UiImage { Color = UiTheme.Abyss.WithAlpha(0.6f) });
        dim.Owner.Add(new UiFit());
        var box = UiBuild.Panel(dim.Owner, "Box", UiAnchor.Center, Vector2.Zero, boxSize);
        box.Owner.Add(new UiFit { MinSize = new Vector2(boxSize.X, minHeight > 0f ? minHeight : boxSize.Y) }.Margin(PanelMargin));
        box.Owner.LocalScale = Vector3.Zero;
        UiBuild.Text(box.Owner, "Title", title, 38f, UiTheme.PaleGold, UiAnchor.Top, new Vector2(0f, -46f), new Vector2(boxSize.X - 40f, 52f), bold: true);
        dim.Owner.SetShown(false);
        return box;
    }

    /// <summary>An image that shows a named picture and takes no pointers.</summary>
    public static UiImage Picture(SceneObject parent, string name, string picture, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiBuild.Image(parent, name, anchor, position, size, ColorF.White);
        image.Picture = Pictures.Get(picture);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The room a panel's box keeps from the window's edges, in canvas units.</summary>
    public const float PanelMargin = 12f;

    private static void Band(SceneObject canvas, string name, bool top, float height)
    {
        var band = UiBuild.Element(canvas, name, top ? UiAnchor.Top : UiAnchor.Bottom, Vector2.Zero, new Vector2(0f, height), new Vector2(0.5f, top ? 1f : 0f));
        band.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        band.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        band.Owner.Add(new UiImage { Color = UiTheme.Abyss.WithAlpha(top ? 0.3f : 0.4f), RaycastTarget = false });
        if (top)
        {
            ClearOfBanner(band);
        }
    }
}
