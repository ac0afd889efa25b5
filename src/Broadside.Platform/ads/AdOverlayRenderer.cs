using System.Globalization;
using System.Numerics;
using Broadside.Platform.Backend;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Raylib_cs;

namespace Broadside.Platform.Ads;

/// <summary>
/// Draws the local ad service's ads over the game (render order 200): banners and medium rectangles at their
/// anchors, and the full-window interstitial or rewarded video with its countdown and close button. The
/// creatives are house ads for Broadside itself, drawn from primitives. Draws into the frame the window host
/// has begun; made with <c>windowed: false</c> it never calls the window library at all.
/// </summary>
public sealed class AdOverlayRenderer : IFrameSystem, IDisposable
{
    private static readonly string[] s_numbers = BuildNumbers();
    private static readonly string[] s_taglines =
    {
        "Command the fleet. Rule the waves.",
        "New warships are waiting in the garage!",
        "Free mode: endless naval battles",
    };

    private static readonly string[] s_actions = { "PLAY NOW", "UPGRADE", "SET SAIL" };


    private static readonly Color Gold = new(244, 194, 66, 255);
    private static readonly Color Navy = new(9, 22, 52, 255);
    private static readonly Color Sea = new(18, 84, 128, 255);
    private static readonly Color DeepSea = new(10, 48, 86, 255);
    private static readonly Color Foam = new(120, 190, 220, 255);
    private static readonly Color Silhouette = new(12, 16, 26, 255);
    private static readonly Color Action = new(236, 112, 36, 255);
    private static readonly Color Badge = new(250, 214, 60, 255);

    private readonly LocalAdService _service;
    private readonly bool _windowed;
    private readonly List<AdViewState> _views = new();
    private UiFonts? _fonts;

    /// <summary>Creates the overlay for <paramref name="service"/>; <paramref name="windowed"/> false makes it draw nothing, ever.</summary>
    public AdOverlayRenderer(LocalAdService service, bool windowed)
    {
        _service = service;
        _windowed = windowed;
    }

    /// <summary>Draws this frame's ads when a window is open.</summary>
    public void Step(GameRuntime runtime)
    {
        if (!_windowed || !Raylib.IsWindowReady())
        {
            return;
        }

        _fonts ??= new UiFonts(runtime.Log);
        var viewport = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _service.Viewport = viewport;
        var time = (float)runtime.Clock.UnscaledTime;

        _service.VisibleViews(_views);
        for (var i = 0; i < _views.Count; i++)
        {
            var v = _views[i];
            if (v.Format == AdFormat.Banner)
            {
                DrawBanner(viewport, v, time);
            }
            else
            {
                DrawMRec(viewport, v, time);
            }
        }

        var full = _service.FullScreen;
        if (full.Active)
        {
            DrawFullScreen(viewport, full, time);
        }
    }

    /// <summary>Unloads the fonts; call while the window is still open.</summary>
    public void Dispose()
    {
        if (_windowed && Raylib.IsWindowReady())
        {
            _fonts?.Unload();
        }

        _fonts = null;
    }

    // ---- banner and medium rectangle ----------------------------------------------------------------

    private void DrawBanner(Vector2 viewport, in AdViewState v, float time)
    {
        var s = AdLayout.Scale(viewport);
        var strip = AdLayout.BannerStrip(viewport, v.Position);
        if (v.Background.A > 0f)
        {
            Raylib.DrawRectangleRec(Rect(strip), ToColor(v.Background));
        }

        var r = AdLayout.View(viewport, AdFormat.Banner, v.Position);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Navy, Sea);
        var waterY = r.Y + (r.Height * 0.78f);
        Raylib.DrawRectangle((int)r.X, (int)waterY, (int)r.Width, (int)(r.Y + r.Height - waterY), DeepSea);
        DrawShip(new Vector2(r.X + (70f * s), waterY + (2f * s) + (float.Sin(time * 2f) * 1.5f * s)), 110f * s, true, Silhouette);

        DrawText("BROADSIDE", r.X + (140f * s), r.Y + (10f * s), Px(30f, s), Gold, shadow: true);
        DrawText(s_taglines[v.Creative.Creative % s_taglines.Length], r.X + (141f * s), r.Y + (46f * s), Px(16f, s), Color.RayWhite, shadow: false);

        var cta = new Rectangle(r.X + r.Width - (124f * s), r.Y + (18f * s), 108f * s, 44f * s);
        Raylib.DrawRectangleRounded(cta, 0.5f, 8, Pulse(Action, time));
        DrawTextCentred("PLAY", cta.X + (cta.Width * 0.5f), cta.Y + (cta.Height * 0.5f), Px(20f, s), Color.White);
        DrawAdBadge(new Vector2(r.X + (4f * s), r.Y + (4f * s)), s * 0.7f);
        Raylib.DrawRectangleLinesEx(Rect(r), float.Max(1f, s), new Color(255, 255, 255, 60));
    }

    private void DrawMRec(Vector2 viewport, in AdViewState v, float time)
    {
        var s = AdLayout.Scale(viewport);
        var r = AdLayout.View(viewport, AdFormat.MediumRectangle, v.Position);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Navy, Sea);
        Raylib.DrawCircleV(new Vector2(r.X + r.Width - (70f * s), r.Y + (120f * s)), 34f * s, new Color(250, 210, 140, 255));
        var waterY = r.Y + (r.Height * 0.62f);
        DrawSea(r.X, waterY, r.Width, r.Y + r.Height - waterY, s, time);
        DrawShip(new Vector2(r.X + (r.Width * 0.5f), waterY + (4f * s) + (float.Sin(time * 1.6f) * 2f * s)), 240f * s, true, Silhouette);

        DrawTextCentred("BROADSIDE", r.X + (r.Width * 0.5f), r.Y + (40f * s), Px(44f, s), Gold, shadow: true);
        DrawTextCentred(s_taglines[v.Creative.Creative % s_taglines.Length], r.X + (r.Width * 0.5f), r.Y + (78f * s), Px(16f, s), Color.RayWhite);

        var cta = new Rectangle(r.X + (r.Width * 0.5f) - (110f * s), r.Y + r.Height - (62f * s), 220f * s, 46f * s);
        Raylib.DrawRectangleRounded(cta, 0.5f, 8, Pulse(Action, time));
        DrawTextCentred(s_actions[v.Creative.Creative % s_actions.Length], cta.X + (cta.Width * 0.5f), cta.Y + (cta.Height * 0.5f), Px(22f, s), Color.White);
        DrawAdBadge(new Vector2(r.X + (6f * s), r.Y + (6f * s)), s * 0.8f);
        Raylib.DrawRectangleLinesEx(Rect(r), float.Max(1f, 2f * s), new Color(255, 255, 255, 80));
    }

    // ---- full-window ads ----------------------------------------------------------------------------

    private void DrawFullScreen(Vector2 viewport, in FullScreenAdState ad, float time)
    {
        var s = AdLayout.Scale(viewport);
        var w = viewport.X;
        var h = viewport.Y;
        var video = ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        var creative = ad.Info?.Creative ?? 0;

        Raylib.DrawRectangleGradientV(0, 0, (int)w, (int)(h * 0.62f), Navy, new Color(34, 92, 140, 255));
        Raylib.DrawCircleV(new Vector2(w * 0.78f, h * 0.36f), 60f * s, new Color(250, 206, 130, 255));
        var waterY = h * 0.62f;
        DrawSea(0f, waterY, w, h - waterY, s, time);

        if (video)
        {
            // The "video": the player's ship sails in and trades shots with an enemy until the reward.
            var progress = ad.CountdownSeconds > 0 ? (float)Math.Clamp(ad.Elapsed / ad.CountdownSeconds, 0.0, 1.0) : 1f;
            var shipX = (w * 0.12f) + (w * 0.38f * progress);
            var bob = float.Sin(time * 1.8f) * 3f * s;
            DrawShip(new Vector2(shipX, waterY + (6f * s) + bob), 360f * s, true, Silhouette);
            DrawShip(new Vector2(w * 0.82f, waterY + (4f * s) - bob), 260f * s, false, new Color(40, 30, 34, 255));
            var flash = (time * 1.3f) % 1f;
            if (flash < 0.18f && !ad.RewardSent)
            {
                Raylib.DrawCircleV(new Vector2(shipX + (160f * s), waterY - (40f * s)), (10f + (flash * 60f)) * s, new Color(255, 220, 120, 220));
                Raylib.DrawCircleV(new Vector2((w * 0.82f) + (20f * s), waterY - (60f * s)), (30f - (flash * 80f)) * s, new Color(255, 140, 60, 200));
            }

            DrawTextCentred(ad.RewardSent ? "Reward earned!" : "Watch to earn your reward", w * 0.5f, 52f * s, Px(30f, s), ad.RewardSent ? Gold : Color.RayWhite, shadow: true);
            Raylib.DrawRectangle(0, (int)(h - (8f * s)), (int)w, (int)(8f * s), new Color(0, 0, 0, 160));
            Raylib.DrawRectangle(0, (int)(h - (8f * s)), (int)(w * progress), (int)(8f * s), Gold);
        }
        else
        {
            DrawShip(new Vector2(w * 0.5f, waterY + (8f * s) + (float.Sin(time * 1.5f) * 3f * s)), 520f * s, true, Silhouette);
        }

        DrawTextCentred("BROADSIDE", w * 0.5f, h * (video ? 0.2f : 0.17f), Px(96f, s), Gold, shadow: true);
        DrawTextCentred(s_taglines[creative % s_taglines.Length], w * 0.5f, h * (video ? 0.3f : 0.28f), Px(30f, s), Color.RayWhite, shadow: true);

        var cta = AdLayout.CallToAction(viewport);
        var ctaRect = Rect(cta);
        Raylib.DrawRectangleRounded(ctaRect, 0.5f, 12, Pulse(Action, time));
        Raylib.DrawRectangleRoundedLinesEx(ctaRect, 0.5f, 12, 3f * s, new Color(255, 255, 255, 150));
        DrawTextCentred(s_actions[creative % s_actions.Length], cta.X + (cta.Width * 0.5f), cta.Y + (cta.Height * 0.5f), Px(34f, s), Color.White);
        DrawTextCentred("Free to play on desktop", w * 0.5f, cta.Y + cta.Height + (22f * s), Px(18f, s), new Color(220, 230, 240, 220));

        DrawAdBadge(new Vector2(18f * s, 18f * s), s * 1.2f);
        DrawCloseOrCountdown(viewport, ad, s);
    }

    private void DrawCloseOrCountdown(Vector2 viewport, in FullScreenAdState ad, float s)
    {
        var (c, r) = AdLayout.CloseButton(viewport);
        Raylib.DrawCircleV(c, r, new Color(0, 0, 0, 170));
        if (ad.CloseAvailable)
        {
            Raylib.DrawCircleLinesV(c, r, Color.White);
            var d = r * 0.42f;
            Raylib.DrawLineEx(c + new Vector2(-d, -d), c + new Vector2(d, d), 4f * s, Color.White);
            Raylib.DrawLineEx(c + new Vector2(-d, d), c + new Vector2(d, -d), 4f * s, Color.White);
            return;
        }

        var remaining = Math.Max(0.0, ad.CountdownSeconds - ad.Elapsed);
        var fraction = ad.CountdownSeconds > 0 ? (float)(remaining / ad.CountdownSeconds) : 0f;
        Raylib.DrawRing(c, r - (4f * s), r, -90f, -90f + (360f * fraction), 36, Gold);
        var seconds = (int)Math.Ceiling(remaining);
        DrawTextCentred(s_numbers[Math.Clamp(seconds, 0, s_numbers.Length - 1)], c.X, c.Y, Px(24f, s), Color.White);
    }

    // ---- pieces -------------------------------------------------------------------------------------

    private void DrawAdBadge(Vector2 at, float s)
    {
        var r = new Rectangle(at.X, at.Y, 40f * s, 24f * s);
        Raylib.DrawRectangleRounded(r, 0.3f, 6, Badge);
        DrawTextCentred("Ad", r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f), Px(16f, s), Navy);
    }

    private static void DrawSea(float x, float y, float width, float height, float s, float time)
    {
        Raylib.DrawRectangleGradientV((int)x, (int)y, (int)width, (int)float.Ceiling(height), Sea, DeepSea);
        var rows = 4;
        for (var row = 0; row < rows; row++)
        {
            var ry = y + (height * (0.12f + (row * 0.22f)));
            var amp = (2f + row) * s;
            var step = (28f + (row * 10f)) * s;
            var phase = (time * (0.8f + (row * 0.3f))) + row;
            for (var px = x; px < x + width; px += step)
            {
                var a = new Vector2(px, ry + (float.Sin((px * 0.03f / s) + phase) * amp));
                var bx = float.Min(px + (step * 0.6f), x + width);
                var b = new Vector2(bx, ry + (float.Sin((bx * 0.03f / s) + phase) * amp));
                Raylib.DrawLineEx(a, b, float.Max(1f, 2f * s), new Color(Foam.R, Foam.G, Foam.B, (byte)(150 - (row * 25))));
            }
        }
    }

    /// <summary>A warship side view: hull, superstructure, funnel, mast and two gun turrets.</summary>
    private static void DrawShip(Vector2 waterline, float length, bool facingRight, Color colour)
    {
        var dir = facingRight ? 1f : -1f;
        Vector2 P(float x, float y) => waterline + new Vector2(x * length * dir, y * length);

        Triangle(P(-0.5f, -0.06f), P(0.5f, -0.09f), P(0.42f, 0.05f), colour);
        Triangle(P(-0.5f, -0.06f), P(0.42f, 0.05f), P(-0.46f, 0.05f), colour);
        Quad(P(-0.2f, -0.15f), P(0.14f, -0.15f), P(0.16f, -0.06f), P(-0.22f, -0.06f), colour);
        Quad(P(-0.04f, -0.24f), P(0.08f, -0.24f), P(0.1f, -0.15f), P(-0.06f, -0.15f), colour);
        Quad(P(-0.15f, -0.3f), P(-0.09f, -0.3f), P(-0.08f, -0.15f), P(-0.14f, -0.15f), colour);
        Raylib.DrawLineEx(P(0.02f, -0.24f), P(0.02f, -0.42f), float.Max(1f, length * 0.008f), colour);
        Raylib.DrawLineEx(P(-0.04f, -0.36f), P(0.08f, -0.36f), float.Max(1f, length * 0.006f), colour);
        Quad(P(0.22f, -0.14f), P(0.32f, -0.14f), P(0.33f, -0.085f), P(0.21f, -0.085f), colour);
        Raylib.DrawLineEx(P(0.3f, -0.12f), P(0.45f, -0.13f), float.Max(1f, length * 0.012f), colour);
        Quad(P(-0.34f, -0.13f), P(-0.24f, -0.13f), P(-0.23f, -0.07f), P(-0.35f, -0.07f), colour);
        Raylib.DrawLineEx(P(-0.32f, -0.11f), P(-0.46f, -0.115f), float.Max(1f, length * 0.012f), colour);
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        Triangle(a, b, c, colour);
        Triangle(a, c, d, colour);
    }

    /// <summary>Fills a triangle whatever its winding (the 2D batch culls one of them).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, colour);
    }

    private void DrawText(string text, float x, float y, int px, Color colour, bool shadow)
    {
        var font = FontFor(px);
        if (shadow)
        {
            Raylib.DrawTextEx(font, text, new Vector2(x + 2f, y + 2f), px, 1f, new Color(0, 0, 0, 150));
        }

        Raylib.DrawTextEx(font, text, new Vector2(x, y), px, 1f, colour);
    }

    private void DrawTextCentred(string text, float cx, float cy, int px, Color colour, bool shadow = false)
    {
        var font = FontFor(px);
        var size = Raylib.MeasureTextEx(font, text, px, 1f);
        DrawText(text, cx - (size.X * 0.5f), cy - (size.Y * 0.5f), px, colour, shadow);
    }

    // The UI's fonts: the system's bold face found through fontconfig, one atlas per pixel size, the built-in
    // font (with one log line) when there is none.
    private Font FontFor(int px) => _fonts!.Get(bold: true, px, out _);

    private static int Px(float reference, float scale) => Math.Max(8, (int)float.Round(reference * scale));

    private static Color Pulse(Color c, float time)
    {
        var k = 0.88f + (0.12f * float.Sin(time * 4f));
        return new Color((byte)Math.Min(255, c.R * k), (byte)Math.Min(255, c.G * k), (byte)Math.Min(255, c.B * k), c.A);
    }

    private static Rectangle Rect(AdRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToColor(ColorF c) => new(c.R8, c.G8, c.B8, c.A8);

    private static string[] BuildNumbers()
    {
        var numbers = new string[100];
        for (var i = 0; i < numbers.Length; i++)
        {
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return numbers;
    }
}
