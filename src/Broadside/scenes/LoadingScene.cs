using System.Numerics;
using Broadside.Content.Art;
using Broadside.Content.Audio;
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Platform;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Scenes.Shared;
using Broadside.Services;

namespace Broadside.Scenes;

/// <summary>
/// "Loading": the scene the game starts in. It holds the long-lived objects (controller, progress store),
/// which keep the first instance and remove later duplicates on every later visit, and the loading screen:
/// the sea backdrop, the emblem (<c>LoadingScreen/Logo</c>) and the progress bar whose fill image is
/// <c>LoadingScreen/LoadingBar/Fill</c>.
/// </summary>
public static class LoadingScene
{
    /// <summary>The bar's fill amount when the screen appears.</summary>
    public const float StartingFill = 0.05f;

    private static readonly Lazy<UiPicture> s_emblem = new(() =>
    {
        var art = LogoArt.Generate(256);
        return UiPicture.FromRgba("Emblem", art.Width, art.Height, art.Rgba);
    });

    public static void Build(GameRuntime runtime, GameContext game)
    {
        SeaBackdrop.Build(runtime, game);
        var screen = BuildScreen(runtime);

        CoreObjects.Add(runtime, game);

        // Analytics start-up runs on every visit.
        CoreObjects.AddAnalytics(runtime);

        // Last, so the long-lived objects it reaches exist when its creation-time routine runs.
        var handler = new SceneObject("LoadingHandler");
        handler.Add(new LoadingHandler
        {
            Gdata = game.Record,
            logo = screen.Require("Logo"),
            loading = screen.Require("LoadingBar/Fill"),
        });
        runtime.Add(handler);
    }

    /// <summary>The least size the loading screen lays out at; its bottom block moves and shrinks to the room beside the medium rectangle.</summary>
    public static readonly Vector2 MinSize = new(840f, 580f);

    private static SceneObject BuildScreen(GameRuntime runtime)
    {
        var canvas = UiBuild.Canvas("LoadingScreen");
        canvas.Require<UiCanvas>().MinSize = MinSize;
        canvas.Add(new BannerClearance());
        var block = canvas.Add(new LoadingLayout { BlockSize = new Vector2(540f, 190f) });

        // A dark band behind the bar keeps the text readable over bright water. The bar stays clear of the
        // medium rectangle in the bottom-left corner.
        var shade = UiBuild.Element(canvas, "Shade", UiAnchor.Bottom, Vector2.Zero, new Vector2(0f, 190f), new Vector2(0.5f, 0f));
        shade.AnchorMin = Vector2.Zero;
        shade.AnchorMax = new Vector2(1f, 0f);
        shade.Owner.Add(new UiImage { Color = UiTheme.Abyss.WithAlpha(0.55f), RaycastTarget = false });
        block.Shade = shade;

        // Sized and placed so the pulse (up to 1.7 times) stays on screen.
        var logo = UiBuild.Image(canvas, "Logo", UiAnchor.Top, new Vector2(0f, -205f), new Vector2(190f, 190f), ColorF.White);
        logo.Picture = s_emblem.Value;
        logo.RaycastTarget = false;
        MenuKit.ClearOfBanner(logo);

        var title = UiBuild.Text(canvas, "Title", "BROADSIDE", 64f, UiTheme.PaleGold, UiAnchor.Bottom, new Vector2(0f, 150f), new Vector2(540f, 80f), bold: true);
        title.ShadowColor = UiTheme.Shadow;
        var subtitle = UiBuild.Text(canvas, "Subtitle", "Command the fleet. Rule the waves.", 24f, UiTheme.Text, UiAnchor.Bottom, new Vector2(0f, 108f), new Vector2(540f, 34f));
        subtitle.ShadowColor = UiTheme.Shadow;

        var frame = UiBuild.Image(canvas, "LoadingBar", UiAnchor.Bottom, new Vector2(0f, 60f), new Vector2(540f, 26f), UiTheme.Navy, cornerRadius: 13f);
        frame.OutlineColor = UiTheme.Gold;
        frame.OutlineWidth = 2f;
        frame.RaycastTarget = false;
        var fill = UiBuild.Image(frame.Owner, "Fill", UiAnchor.Center, Vector2.Zero, new Vector2(532f, 18f), UiTheme.Gold, cornerRadius: 9f);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = StartingFill;
        fill.RaycastTarget = false;

        var hint = UiBuild.Text(canvas, "Hint", "Loading...", 20f, UiTheme.PaleGold, UiAnchor.Bottom, new Vector2(0f, 24f), new Vector2(400f, 28f));
        hint.ShadowColor = UiTheme.Shadow;
        block.Add(title);
        block.Add(subtitle);
        block.Add(frame);
        block.Add(hint);
        runtime.Add(canvas);
        return canvas;
    }
}
