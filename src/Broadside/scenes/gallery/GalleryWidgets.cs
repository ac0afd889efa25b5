using System.Globalization;
using System.Numerics;
using Broadside.Core;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Platform;
using Broadside.Scenes.Shared;

namespace Broadside.Scenes.Gallery;

/// <summary>
/// The widgets section of the development gallery: one canvas showing every UI widget with no game rules -
/// texts at several sizes, animated fills, buttons (one disabled, one with a shine), a slider, a scrolling strip,
/// a health bar over a moving object and a panel that scales in and out. Tab hides and shows the section, so the
/// 3D gallery behind it can be seen whole.
/// </summary>
public static class GalleryWidgets
{
    // Painted once per run: a picture of its own on every visit would be uploaded again each time and kept until quit.
    private static readonly Lazy<UiPicture> s_compass = new(() => UiPicture.FromRgba("compass", 128, 128, CompassPixels(128)));

    /// <summary>Name of the stand-alone scene that holds only this section.</summary>
    public const string SceneName = "Widgets";

    /// <summary>
    /// Adds the widgets canvas (and the buoy its health bar follows) to the scene being built, hidden behind a
    /// "Tab" hint so the 3D view it would cover stays in sight until asked for.
    /// </summary>
    public static void Build(GameRuntime runtime, GameContext game) => BuildSection(runtime, game, null, shown: false);

    /// <summary>The stand-alone "Widgets" scene: a night backdrop and the section, its health bar seen through a flat stand-in camera.</summary>
    public static void BuildScene(GameRuntime runtime, GameContext game)
    {
        var backdrop = UiBuild.Canvas("WidgetsBackdrop", sortOrder: -1);
        UiBuild.Stretch(backdrop, "Night").Owner.Add(new UiImage { Color = UiTheme.Abyss, RaycastTarget = false });
        var sea = UiBuild.Element(backdrop, "Sea", UiAnchor.Bottom, Vector2.Zero, new Vector2(0f, 250f), new Vector2(0.5f, 0f));
        sea.AnchorMin = Vector2.Zero;
        sea.AnchorMax = new Vector2(1f, 0f);
        sea.Owner.Add(new UiImage { Color = UiTheme.DeepTeal.WithAlpha(0.35f), RaycastTarget = false });
        runtime.Add(backdrop);
        BuildSection(runtime, game, new FlatProjector(runtime), shown: true);
    }

    private static void BuildSection(GameRuntime runtime, GameContext game, ICameraProjector? standIn, bool shown)
    {
        _ = game;
        var canvas = UiBuild.Canvas("WidgetsCanvas");
        var demo = canvas.Add(new GalleryWidgetsDemo());

        UiBuild.Text(canvas, "Title", "Broadside  -  widget gallery", 40f, UiTheme.PaleGold, UiAnchor.Top, new Vector2(0f, -42f), new Vector2(900f, 56f), bold: true);

        BuildTextPanel(canvas);
        BuildButtonPanel(canvas, demo);
        BuildFillPanel(canvas, demo);
        BuildStrip(canvas, demo);
        BuildCorners(canvas, demo);

        // In front of the 3D gallery's camera, below the panels; the flat stand-in camera ignores depth.
        // In the 3D gallery the buoy floats among the props in front of the camera, in the open strip between
        // the panels and the scroll view; the flat stand-in keeps it in its own frame.
        var (from, to) = standIn is null
            ? (new Vector3(-45f, 0f, -38f), new Vector3(-15f, 0f, -38f))
            : (new Vector3(-6f, 0f, -10f), new Vector3(6f, 0f, -10f));
        var buoy = new SceneObject("Buoy") { LocalPosition = from };
        demo.Buoy = buoy;
        demo.BuoyTo = to;
        demo.BuoyHealth = UiBuild.HealthBar(canvas, "BuoyHealth", buoy, 200f, Vector3.Zero, new Vector2(150f, 16f));
        demo.BuoyHealth.Owner.Require<WorldHealthBar>().Projector = standIn;
        var tag = UiBuild.Text(demo.BuoyHealth.Owner, "Name", "Buoy", 16f, UiTheme.Text, UiAnchor.Top, new Vector2(0f, 14f), new Vector2(150f, 20f), bold: true);
        tag.RaycastTarget = false;

        for (var i = 0; i < canvas.ChildCount; i++)
        {
            canvas.GetChild(i).SetShown(shown);
        }

        // Added last and never toggled: the one line that says how to bring the widgets up.
        var hint = UiBuild.Text(canvas, GalleryWidgetsDemo.HintName, "Tab: UI widgets", 16f, UiTheme.PaleGold, UiAnchor.BottomLeft, new Vector2(90f, 16f), new Vector2(160f, 22f), TextAlign.Left);
        hint.RaycastTarget = false;

        runtime.Add(buoy);
        runtime.Add(canvas);
    }

    private static void BuildTextPanel(SceneObject canvas)
    {
        var panel = UiBuild.Panel(canvas, "TextPanel", UiAnchor.Center, new Vector2(-420f, 60f), new Vector2(360f, 380f)).Owner;
        Heading(panel, "Text");
        var sizes = new[] { 14f, 18f, 24f, 32f, 44f };
        var y = 96f;
        foreach (var size in sizes)
        {
            var label = size.ToString(CultureInfo.InvariantCulture) + " px  Sail ho!";
            UiBuild.Text(panel, "Size" + size.ToString(CultureInfo.InvariantCulture), label, size, UiTheme.Text, UiAnchor.Top, new Vector2(0f, -y), new Vector2(320f, size + 10f), TextAlign.Left);
            y += size + 16f;
        }

        UiBuild.Text(panel, "Bold", "Bold gold accent", 24f, UiTheme.Gold, UiAnchor.Top, new Vector2(0f, -(y + 4f)), new Vector2(320f, 34f), TextAlign.Right, bold: true);
    }

    private static void BuildButtonPanel(SceneObject canvas, GalleryWidgetsDemo demo)
    {
        var panel = UiBuild.Panel(canvas, "ButtonPanel", UiAnchor.Center, new Vector2(0f, 60f), new Vector2(380f, 380f)).Owner;
        Heading(panel, "Buttons");
        var fire = UiBuild.Button(panel, "FireButton", "FIRE!", UiAnchor.Top, new Vector2(0f, -110f), new Vector2(300f, 64f), UiTheme.Gold, 30f);
        fire.Owner.GetChild(0).Require<UiText>().Color = UiTheme.Abyss;
        fire.Owner.GetChild(0).Require<UiText>().ShadowColor = ColorF.Clear;
        fire.Owner.Add(new UiShine());
        fire.Bind(demo.OnFire);

        var plain = UiBuild.Button(panel, "TealButton", "Teal button", UiAnchor.Top, new Vector2(-78f, -190f), new Vector2(144f, 52f), fontSize: 20f);
        plain.Bind(demo.OnTeal);
        var locked = UiBuild.Button(panel, "LockedButton", "Locked", UiAnchor.Top, new Vector2(78f, -190f), new Vector2(144f, 52f), fontSize: 20f);
        locked.Interactable = false;
        locked.Bind(demo.OnFire);

        demo.Counter = UiBuild.Text(panel, "Clicks", "Clicks: 0", 20f, UiTheme.PaleGold, UiAnchor.Top, new Vector2(0f, -246f), new Vector2(320f, 28f));

        UiBuild.Text(panel, "SpeedLabel", "Speed", 18f, UiTheme.Text, UiAnchor.Top, new Vector2(-120f, -296f), new Vector2(80f, 24f), TextAlign.Left);
        demo.Speed = UiBuild.Slider(panel, "SpeedSlider", UiAnchor.Top, new Vector2(40f, -296f), new Vector2(230f, 18f), 0f, 10f, 2f);
        UiBuild.Text(panel, "BrakeLabel", "Brake", 18f, UiTheme.Text, UiAnchor.Top, new Vector2(-120f, -334f), new Vector2(80f, 24f), TextAlign.Left);
        UiBuild.Slider(panel, "BrakeSlider", UiAnchor.Top, new Vector2(40f, -334f), new Vector2(230f, 18f), 0f, 10f, 6.5f, UiTheme.Teal);
    }

    private static void BuildFillPanel(SceneObject canvas, GalleryWidgetsDemo demo)
    {
        var panel = UiBuild.Panel(canvas, "FillPanel", UiAnchor.Center, new Vector2(420f, 60f), new Vector2(360f, 380f)).Owner;
        Heading(panel, "Fills and pictures");

        UiBuild.Text(panel, "LoadingLabel", "Loading", 18f, UiTheme.Text, UiAnchor.Top, new Vector2(-120f, -100f), new Vector2(80f, 24f), TextAlign.Left);
        var trough = UiBuild.Image(panel, "LoadingTrough", UiAnchor.Top, new Vector2(40f, -100f), new Vector2(230f, 22f), UiTheme.Abyss, 11f);
        trough.OutlineColor = UiTheme.Gold;
        trough.OutlineWidth = 1.5f;
        demo.Loading = UiBuild.Image(trough.Owner, "LoadingBar", UiAnchor.Center, Vector2.Zero, new Vector2(226f, 18f), UiTheme.Gold, 9f);
        demo.Loading.Fill = FillMethod.Horizontal;
        demo.Loading.FillAmount = 0f;

        var dialBack = UiBuild.Image(panel, "DialBack", UiAnchor.Top, new Vector2(-105f, -190f), new Vector2(110f, 110f), UiTheme.Abyss, 55f);
        dialBack.OutlineColor = UiTheme.Gold;
        dialBack.OutlineWidth = 2f;
        demo.Dial = UiBuild.Image(dialBack.Owner, "Dial", UiAnchor.Center, Vector2.Zero, new Vector2(92f, 92f), UiTheme.Teal, 46f);
        demo.Dial.Fill = FillMethod.Radial;
        demo.Dial.FillAmount = 0.25f;

        var gauge = UiBuild.Image(panel, "Gauge", UiAnchor.Top, new Vector2(0f, -190f), new Vector2(36f, 110f), UiTheme.Coral, 6f);
        gauge.Fill = FillMethod.Vertical;
        gauge.FillAmount = 0.6f;
        demo.Gauge = gauge;

        UiBuild.Image(panel, "Picture", UiAnchor.Top, new Vector2(105f, -190f), new Vector2(110f, 110f), ColorF.White).Picture = s_compass.Value;

        UiBuild.Text(panel, "PictureNote", "radial   vertical   picture", 16f, UiTheme.Text, UiAnchor.Top, new Vector2(0f, -262f), new Vector2(330f, 22f));
        var swatchY = -314f;
        var colors = new[] { UiTheme.Navy, UiTheme.DeepTeal, UiTheme.Teal, UiTheme.Gold, UiTheme.Green, UiTheme.Coral };
        for (var i = 0; i < colors.Length; i++)
        {
            var swatch = UiBuild.Image(panel, "Swatch" + i.ToString(CultureInfo.InvariantCulture), UiAnchor.Top, new Vector2(-135f + (i * 54f), swatchY), new Vector2(44f, 44f), colors[i], 8f);
            swatch.OutlineColor = UiTheme.PaleGold.WithAlpha(0.6f);
            swatch.OutlineWidth = 1f;
        }

        demo.Swatch = panel.Require<UiImage>("Swatch3");
    }

    private static void BuildStrip(SceneObject canvas, GalleryWidgetsDemo demo)
    {
        const int items = 10;
        const float itemW = 150f;
        const float gap = 14f;
        var view = UiBuild.ScrollView(canvas, "Strip", UiAnchor.Bottom, new Vector2(0f, 78f), new Vector2(1000f, 104f), new Vector2((items * (itemW + gap)) + gap, 104f));
        view.Vertical = false;
        var content = view.Owner.Require(view.Content, "scroll content").Owner;
        for (var i = 0; i < items; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var item = UiBuild.Button(content, "Item" + n, "Game " + n, UiAnchor.Left, new Vector2(gap + (i * (itemW + gap)) + (itemW * 0.5f), 0f), new Vector2(itemW, 80f), i % 2 == 0 ? UiTheme.Teal : UiTheme.DeepTeal, 22f);
            item.Bind(demo.OnStripItem, i);
        }

        demo.Strip = view;
        UiBuild.Text(canvas, "StripLabel", "Scroll view (drag it)", 16f, UiTheme.PaleGold, UiAnchor.Bottom, new Vector2(-400f, 144f), new Vector2(200f, 22f), TextAlign.Left);
    }

    private static void BuildCorners(SceneObject canvas, GalleryWidgetsDemo demo)
    {
        var coins = UiBuild.Image(canvas, "Coins", UiAnchor.TopRight, new Vector2(-100f, -40f), new Vector2(170f, 46f), UiTheme.Navy, 23f);
        coins.OutlineColor = UiTheme.Gold;
        coins.OutlineWidth = 2f;
        UiBuild.Image(coins.Owner, "Coin", UiAnchor.Left, new Vector2(24f, 0f), new Vector2(30f, 30f), UiTheme.Gold, 15f).RaycastTarget = false;
        UiBuild.Text(coins.Owner, "Amount", "1,250", 24f, UiTheme.PaleGold, UiAnchor.Center, new Vector2(16f, 0f), new Vector2(110f, 40f), bold: true);
        demo.Coins = coins.Owner.Get<UiElement>();

        var popup = UiBuild.Panel(canvas, "Popup", UiAnchor.TopLeft, new Vector2(150f, -44f), new Vector2(250f, 60f));
        popup.Color = UiTheme.DeepTeal;
        UiBuild.Label(popup.Owner, "Panel scales in", 20f, UiTheme.PaleGold);
        popup.Owner.LocalScale = Vector3.Zero;
        demo.Popup = popup.Owner;
    }

    private static void Heading(SceneObject panel, string text) =>
        UiBuild.Text(panel, "Heading", text, 28f, UiTheme.Gold, UiAnchor.Top, new Vector2(0f, -40f), new Vector2(330f, 40f), bold: true);

    /// <summary>A small compass rose: rings and points in teal and gold on a clear ground.</summary>
    private static byte[] CompassPixels(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - c;
                var dy = y - c;
                var r = float.Sqrt((dx * dx) + (dy * dy)) / c;
                var angle = float.Atan2(dy, dx);
                var star = 0.25f + (0.75f * float.Pow(float.Abs(float.Cos(angle * 2f)), 12f));
                // Coverage over about one pixel keeps every edge smooth.
                var inStar = Math.Clamp(((star * 0.85f) - r) * c, 0f, 1f);
                var inRing = Math.Clamp((r - 0.88f) * c, 0f, 1f);
                var inside = Math.Clamp((1f - r) * c, 0f, 1f);
                var point = float.Sin(angle * 4f) > 0f ? UiTheme.PaleGold : UiTheme.Gold;
                var col = ColorF.Lerp(UiTheme.Teal, UiTheme.DeepTeal, r);
                col = ColorF.Lerp(col, point, inStar);
                col = ColorF.Lerp(col, UiTheme.Gold, inRing);
                col = col.WithAlpha(inside);
                var i = ((y * size) + x) * 4;
                px[i] = col.R8;
                px[i + 1] = col.G8;
                px[i + 2] = col.B8;
                px[i + 3] = col.A8;
            }
        }

        return px;
    }

    /// <summary>Flat stand-in camera for the stand-alone scene: world X and Y map onto the canvas around its lower middle.</summary>
    private sealed class FlatProjector : ICameraProjector
    {
        private readonly GameRuntime _runtime;

        public FlatProjector(GameRuntime runtime) => _runtime = runtime;

        public bool TryProject(Vector3 world, out Vector2 windowPosition)
        {
            var ui = _runtime.GetService<UiSystem>();
            var canvas = ui?.CanvasSize ?? UiSystem.ReferenceSize;
            // Just above the strip, which is anchored to the bottom edge.
            var reference = new Vector2((canvas.X * 0.5f) + (world.X * 45f), canvas.Y - 172f - (world.Y * 45f));
            windowPosition = ui?.ReferenceToWindow(reference) ?? reference;
            return true;
        }
    }
}
