/*
 * Paints the ads that the ad service reports as visible, once per frame. Step resolves the
 * painter, gives the service the current window size, then draws the banners and medium rectangles
 * and last the full-window ad, so that one covers the rest. Ad state is only read from the
 * service; the drawing decides neither what shows nor when an ad may close. Positions come from
 * AdLayout or from reference units multiplied by its scale, and the small helpers at the end turn
 * these into painter calls. The drawing methods rely on the painter field that Step sets, so they
 * must run only from there.
 */
using System.Globalization;
using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ads;

/// <summary>
/// Draws the local ad service's ads over the game (render order 200): banners and medium rectangles at their
/// anchors, and the full-window interstitial or rewarded video with its countdown and close button. The words
/// and ship silhouettes are the <see cref="AdCreatives"/> the game hands it; the overlay lays them out over a
/// sea backdrop drawn from primitives. Draws into the frame the window host has begun, with the
/// <see cref="IScreenPainter"/> the host registers; made with <c>windowed: false</c> it never draws at all.
/// </summary>
public sealed class AdOverlayRenderer : IFrameSystem
{
    /// <summary>
    /// Countdown labels "0" to "99", built once so that drawing the timer creates no new string
    /// each frame.
    /// </summary>
    private static readonly string[] s_numbers = BuildNumbers();

    private static readonly ColorF Gold = ColorF.FromBytes(244, 194, 66);
    private static readonly ColorF Navy = ColorF.FromBytes(9, 22, 52);
    private static readonly ColorF Sea = ColorF.FromBytes(18, 84, 128);
    private static readonly ColorF DeepSea = ColorF.FromBytes(10, 48, 86);
    private static readonly ColorF Foam = ColorF.FromBytes(120, 190, 220);
    private static readonly ColorF Action = ColorF.FromBytes(236, 112, 36);
    private static readonly ColorF Badge = ColorF.FromBytes(250, 214, 60);
    private static readonly ColorF Paper = ColorF.FromBytes(245, 245, 245);
    private static readonly ColorF White = ColorF.White;

    private readonly LocalAdService _service;
    private readonly bool _windowed;
    /// <summary>
    /// Reused every frame to avoid a new list. Nothing here clears it, so Step relies on
    /// VisibleViews leaving only the current views in it.
    /// </summary>
    private readonly List<AdViewState> _views = new();
    /// <summary>
    /// Null until a painter is passed in or found by Step; once set it is kept.
    /// </summary>
    private IScreenPainter? _painter;
    /// <summary>
    /// Non-null alias of the painter, assigned in Step before any drawing. The helpers use it
    /// without a check.
    /// </summary>
    private IScreenPainter _p = null!;

    /// <summary>Creates the overlay for <paramref name="service"/>; <paramref name="windowed"/> false makes it draw nothing, ever.</summary>
    public AdOverlayRenderer(LocalAdService service, bool windowed)
        : this(service, windowed, AdCreatives.Blank)
    {
    }

    /// <summary>Creates the overlay for <paramref name="service"/>, showing <paramref name="creatives"/>.</summary>
    public AdOverlayRenderer(LocalAdService service, bool windowed, AdCreatives creatives)
    {
        _service = service;
        _windowed = windowed;
        Creatives = creatives;
    }

    /// <summary>Draws with <paramref name="painter"/> instead of the window's own.</summary>
    internal AdOverlayRenderer(LocalAdService service, IScreenPainter painter, AdCreatives creatives)
        : this(service, windowed: true, creatives)
    {
        // With the field already set, the lookup in Step is skipped and the runtime is never asked
        // for a painter.
        _painter = painter;
    }

    /// <summary>What the ads show; may be replaced while running.</summary>
    public AdCreatives Creatives { get; set; }

    /// <summary>Draws this frame's ads when a window is open.</summary>
    public void Step(GameRuntime runtime)
    {
        if (!_windowed)
        {
            return;
        }

        // While no painter is found the lookup repeats each frame, so the host may register one
        // after this system has started.
        _painter ??= runtime.GetService<IScreenPainter>();
        if (_painter is null || !_painter.IsOpen)
        {
            return;
        }

        _p = _painter;
        var viewport = _p.Size;
        // Set before drawing, so the service's hit-tests and this frame's layout work from the
        // same window size. It keeps its last value on frames that return early above.
        _service.Viewport = viewport;
        // Drives decoration only: bobbing, waves, pulsing and gun flashes. Countdown and video
        // progress use the ad's own Elapsed.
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
                // Any view that is not a banner is drawn as a medium rectangle, so a new view
                // format needs its own branch here.
                DrawMRec(viewport, v, time);
            }
        }

        var full = _service.FullScreen;
        if (full.Active)
        {
            DrawFullScreen(viewport, full, time);
        }
    }

    // ---- banner and medium rectangle ----------------------------------------------------------------

    private void DrawBanner(Vector2 viewport, in AdViewState v, float time)
    {
        var s = AdLayout.Scale(viewport);
        var strip = AdLayout.BannerStrip(viewport, v.Position);
        // The strip spans the whole window width behind the narrower banner; a fully transparent
        // background skips it and leaves the game visible on both sides.
        if (v.Background.A > 0f)
        {
            _p.FillRect(strip.X, strip.Y, strip.Width, strip.Height, v.Background);
        }

        var c = Creatives;
        var r = AdLayout.View(viewport, AdFormat.Banner, v.Position);
        _p.FillGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Navy, Sea);
        var waterY = r.Y + (r.Height * 0.78f);
        FillPixels(r.X, waterY, r.Width, r.Y + r.Height - waterY, DeepSea);
        DrawShip(new Vector2(r.X + (70f * s), waterY + (2f * s) + (float.Sin(time * 2f) * 1.5f * s)), 110f * s, true, c.HeroColour);

        DrawText(c.Title, r.X + (140f * s), r.Y + (10f * s), Px(30f, s), Gold, shadow: true);
        // Text is neither wrapped nor clipped. From 141 to the button's left edge at 640 - 124 =
        // 516, a tagline has 375 reference units before the button covers it.
        DrawText(c.Tagline(v.Creative.Creative), r.X + (141f * s), r.Y + (46f * s), Px(16f, s), Paper, shadow: false);

        // In the 640x80 reference banner the button spans x 516 to 624 and y 18 to 62, which
        // centres it vertically with 18 units above and below.
        var cta = new AdRect(r.X + r.Width - (124f * s), r.Y + (18f * s), 108f * s, 44f * s);
        _p.FillRounded(cta.X, cta.Y, cta.Width, cta.Height, 0.5f, 8, Pulse(Action, time));
        DrawTextCentred(c.BannerAction, cta.X + (cta.Width * 0.5f), cta.Y + (cta.Height * 0.5f), Px(20f, s), White);
        DrawAdBadge(new Vector2(r.X + (4f * s), r.Y + (4f * s)), s * 0.7f);
        _p.OutlineRect(r.X, r.Y, r.Width, r.Height, float.Max(1f, s), ColorF.FromBytes(255, 255, 255, 60));
    }

    private void DrawMRec(Vector2 viewport, in AdViewState v, float time)
    {
        var s = AdLayout.Scale(viewport);
        var c = Creatives;
        var r = AdLayout.View(viewport, AdFormat.MediumRectangle, v.Position);
        _p.FillGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Navy, Sea);
        _p.FillCircle(new Vector2(r.X + r.Width - (70f * s), r.Y + (120f * s)), 34f * s, ColorF.FromBytes(250, 210, 140));
        var waterY = r.Y + (r.Height * 0.62f);
        DrawSea(r.X, waterY, r.Width, r.Y + r.Height - waterY, s, time);
        DrawShip(new Vector2(r.X + (r.Width * 0.5f), waterY + (4f * s) + (float.Sin(time * 1.6f) * 2f * s)), 240f * s, true, c.HeroColour);

        DrawTextCentred(c.Title, r.X + (r.Width * 0.5f), r.Y + (40f * s), Px(44f, s), Gold, shadow: true);
        DrawTextCentred(c.Tagline(v.Creative.Creative), r.X + (r.Width * 0.5f), r.Y + (78f * s), Px(16f, s), Paper);

        // In the 360x300 reference panel this spans x 70 to 290 and y 238 to 284, centred and 16
        // units above the bottom edge.
        var cta = new AdRect(r.X + (r.Width * 0.5f) - (110f * s), r.Y + r.Height - (62f * s), 220f * s, 46f * s);
        _p.FillRounded(cta.X, cta.Y, cta.Width, cta.Height, 0.5f, 8, Pulse(Action, time));
        DrawTextCentred(c.Action(v.Creative.Creative), cta.X + (cta.Width * 0.5f), cta.Y + (cta.Height * 0.5f), Px(22f, s), White);
        DrawAdBadge(new Vector2(r.X + (6f * s), r.Y + (6f * s)), s * 0.8f);
        _p.OutlineRect(r.X, r.Y, r.Width, r.Height, float.Max(1f, 2f * s), ColorF.FromBytes(255, 255, 255, 80));
    }

    // ---- full-window ads ----------------------------------------------------------------------------

    private void DrawFullScreen(Vector2 viewport, in FullScreenAdState ad, float time)
    {
        var s = AdLayout.Scale(viewport);
        var w = viewport.X;
        var h = viewport.Y;
        var c = Creatives;
        var video = ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        // An ad without info falls back to creative 0, which AdCreatives resolves to the first
        // entry, or to empty text when its list is empty.
        var creative = ad.Info?.Creative ?? 0;

        _p.FillGradientV(0, 0, (int)w, (int)(h * 0.62f), Navy, ColorF.FromBytes(34, 92, 140));
        _p.FillCircle(new Vector2(w * 0.78f, h * 0.36f), 60f * s, ColorF.FromBytes(250, 206, 130));
        var waterY = h * 0.62f;
        DrawSea(0f, waterY, w, h - waterY, s, time);

        if (video)
        {
            // The "video": the player's ship sails in and trades shots with an enemy until the reward.
            var progress = ad.CountdownSeconds > 0 ? (float)Math.Clamp(ad.Elapsed / ad.CountdownSeconds, 0.0, 1.0) : 1f;
            // Progress runs from 0 to 1, and a countdown of zero counts as finished, which avoids
            // dividing by it. The ship moves from 12% to 50% of the width: 15 s into a 30 s
            // countdown it is at 0.12 + 0.38 * 0.5 = 31%.
            var shipX = (w * 0.12f) + (w * 0.38f * progress);
            var bob = float.Sin(time * 1.8f) * 3f * s;
            DrawShip(new Vector2(shipX, waterY + (6f * s) + bob), 360f * s, true, c.HeroColour);
            // The rival takes the bob with the opposite sign, so one ship rises as the other
            // sinks.
            DrawShip(new Vector2(w * 0.82f, waterY + (4f * s) - bob), 260f * s, false, c.RivalColour);
            // A sawtooth from 0 to 1 about every 0.77 s. Only its first 18%, about 0.14 s, shows
            // the blasts: the hero's grows from radius 10 to almost 21 while the rival's shrinks
            // from 30 to almost 16.
            var flash = (time * 1.3f) % 1f;
            if (flash < 0.18f && !ad.RewardSent)
            {
                _p.FillCircle(new Vector2(shipX + (160f * s), waterY - (40f * s)), (10f + (flash * 60f)) * s, ColorF.FromBytes(255, 220, 120, 220));
                _p.FillCircle(new Vector2((w * 0.82f) + (20f * s), waterY - (60f * s)), (30f - (flash * 80f)) * s, ColorF.FromBytes(255, 140, 60, 200));
            }

            // The heading follows RewardSent rather than progress, so it changes only when the
            // service has marked the reward as sent.
            DrawTextCentred(ad.RewardSent ? c.VideoDone : c.VideoPrompt, w * 0.5f, 52f * s, Px(30f, s), ad.RewardSent ? Gold : Paper, shadow: true);
            FillPixels(0f, h - (8f * s), w, 8f * s, ColorF.FromBytes(0, 0, 0, 160));
            FillPixels(0f, h - (8f * s), w * progress, 8f * s, Gold);
        }
        else
        {
            DrawShip(new Vector2(w * 0.5f, waterY + (8f * s) + (float.Sin(time * 1.5f) * 3f * s)), 520f * s, true, c.HeroColour);
        }

        // Videos place the title and tagline slightly lower, leaving room for the heading at the
        // top.
        DrawTextCentred(c.Title, w * 0.5f, h * (video ? 0.2f : 0.17f), Px(96f, s), Gold, shadow: true);
        DrawTextCentred(c.Tagline(creative), w * 0.5f, h * (video ? 0.3f : 0.28f), Px(30f, s), Paper, shadow: true);

        var cta = AdLayout.CallToAction(viewport);
        _p.FillRounded(cta.X, cta.Y, cta.Width, cta.Height, 0.5f, 12, Pulse(Action, time));
        _p.OutlineRounded(cta.X, cta.Y, cta.Width, cta.Height, 0.5f, 12, 3f * s, ColorF.FromBytes(255, 255, 255, 150));
        DrawTextCentred(c.Action(creative), cta.X + (cta.Width * 0.5f), cta.Y + (cta.Height * 0.5f), Px(34f, s), White);
        DrawTextCentred(c.Footer, w * 0.5f, cta.Y + cta.Height + (22f * s), Px(18f, s), ColorF.FromBytes(220, 230, 240, 220));

        DrawAdBadge(new Vector2(18f * s, 18f * s), s * 1.2f);
        // Drawn last so that no text or ship can cover the close control.
        DrawCloseOrCountdown(viewport, ad, s);
    }

    private void DrawCloseOrCountdown(Vector2 viewport, in FullScreenAdState ad, float s)
    {
        var (c, r) = AdLayout.CloseButton(viewport);
        _p.FillCircle(c, r, ColorF.FromBytes(0, 0, 0, 170));
        // The service alone decides when the cross appears; a countdown at zero does not switch it
        // on here.
        if (ad.CloseAvailable)
        {
            _p.OutlineCircle(c, r, White);
            var d = r * 0.42f;
            _p.Line(c + new Vector2(-d, -d), c + new Vector2(d, d), 4f * s, White);
            _p.Line(c + new Vector2(-d, d), c + new Vector2(d, -d), 4f * s, White);
            return;
        }

        var remaining = Math.Max(0.0, ad.CountdownSeconds - ad.Elapsed);
        var fraction = ad.CountdownSeconds > 0 ? (float)(remaining / ad.CountdownSeconds) : 0f;
        // The ring shrinks with the time left. After 10 s of a 30 s countdown the fraction is 2/3,
        // so the arc runs from -90 to 150 degrees.
        _p.FillRing(c, r - (4f * s), r, -90f, -90f + (360f * fraction), 36, Gold);
        // Rounded up, so 4.2 s left reads "5" and "0" appears only when nothing remains. The clamp
        // below shows "99" for anything longer.
        var seconds = (int)Math.Ceiling(remaining);
        DrawTextCentred(s_numbers[Math.Clamp(seconds, 0, s_numbers.Length - 1)], c.X, c.Y, Px(24f, s), White);
    }

    // ---- pieces -------------------------------------------------------------------------------------

    private void DrawAdBadge(Vector2 at, float s)
    {
        var r = new AdRect(at.X, at.Y, 40f * s, 24f * s);
        _p.FillRounded(r.X, r.Y, r.Width, r.Height, 0.3f, 6, Badge);
        // This label is fixed and does not come from the creatives, so even blank ads carry it.
        DrawTextCentred("Ad", r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f), Px(16f, s), Navy);
    }

    private void DrawSea(float x, float y, float width, float height, float s, float time)
    {
        // The top is truncated and the height rounded up so the sea meets the sky without a gap:
        // in a 720-pixel window the sky fills 446 rows, and the sea starts at 446 with 274 rows,
        // ending at 720.
        _p.FillGradientV((int)x, (int)y, (int)width, (int)float.Ceiling(height), Sea, DeepSea);
        var rows = 4;
        for (var row = 0; row < rows; row++)
        {
            // Rows sit at 12%, 34%, 56% and 78% of the height. Lower rows get taller, longer,
            // faster and fainter waves, which suggests depth.
            var ry = y + (height * (0.12f + (row * 0.22f)));
            var amp = (2f + row) * s;
            var step = (28f + (row * 10f)) * s;
            var phase = (time * (0.8f + (row * 0.3f))) + row;
            var foam = Foam.WithAlpha((150 - (row * 25)) / 255f);
            // The step must stay positive or this loop would not end; AdLayout.Scale never goes
            // below 0.1, which keeps it at 2.8 pixels or more.
            for (var px = x; px < x + width; px += step)
            {
                var a = new Vector2(px, ry + (float.Sin((px * 0.03f / s) + phase) * amp));
                // Each dash covers 60% of its step, leaving a gap, and is cut at the right edge so
                // foam stays inside the panel. Dividing by the scale in the sine keeps the wave
                // pattern the same at every window size.
                var bx = float.Min(px + (step * 0.6f), x + width);
                var b = new Vector2(bx, ry + (float.Sin((bx * 0.03f / s) + phase) * amp));
                _p.Line(a, b, float.Max(1f, 2f * s), foam);
            }
        }
    }

    /// <summary>The creatives' silhouette standing on <paramref name="waterline"/>, mirrored when facing left.</summary>
    private void DrawShip(Vector2 waterline, float length, bool facingRight, ColorF colour)
    {
        var silhouette = Creatives.Silhouette;
        // Silhouette points are fractions of the ship's length, measured from the waterline point.
        // A negative x scale mirrors them, which also reverses the winding of the triangles passed
        // to the painter.
        var scale = new Vector2(facingRight ? length : -length, length);
        var shapes = silhouette.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            // Splits the outline into a fan around its first point, so five points give three
            // triangles and fewer than three draw nothing. The fan fills correctly only if the
            // whole outline is visible from that first point, as in a convex shape.
            for (var k = 2; k < shape.Length; k++)
            {
                _p.FillTriangle(waterline + (shape[0] * scale), waterline + (shape[k - 1] * scale), waterline + (shape[k] * scale), colour);
            }
        }

        var strokes = silhouette.Strokes;
        for (var i = 0; i < strokes.Count; i++)
        {
            var stroke = strokes[i];
            _p.Line(waterline + (stroke.From * scale), waterline + (stroke.To * scale), float.Max(1f, length * stroke.Width), colour);
        }
    }

    /// <summary>Fills the whole pixels a rectangle starts in, as the window library's integer rectangles do.</summary>
    private void FillPixels(float x, float y, float width, float height, ColorF colour) =>
        _p.FillRect((int)x, (int)y, (int)width, (int)height, colour);

    private void DrawText(string text, float x, float y, int px, ColorF colour, bool shadow)
    {
        if (text.Length == 0)
        {
            return;
        }

        if (shadow)
        {
            // The shadow goes first so the text lies over it; its 2-pixel offset does not scale
            // with the window.
            _p.Text(text, new Vector2(x + 2f, y + 2f), px, bold: true, ColorF.FromBytes(0, 0, 0, 150));
        }

        _p.Text(text, new Vector2(x, y), px, bold: true, colour);
    }

    private void DrawTextCentred(string text, float cx, float cy, int px, ColorF colour, bool shadow = false)
    {
        if (text.Length == 0)
        {
            return;
        }

        var size = _p.MeasureText(text, px, bold: true);
        DrawText(text, cx - (size.X * 0.5f), cy - (size.Y * 0.5f), px, colour, shadow);
    }

    /// <summary>
    /// Text never goes below 8 pixels: 16 units at scale 0.4 round to 6 and become 8. In very small
    /// windows text therefore stops shrinking while its surroundings do not.
    /// </summary>
    private static int Px(float reference, float scale) => Math.Max(8, (int)float.Round(reference * scale));

    private static ColorF Pulse(ColorF c, float time)
    {
        // Swings between 0.76 and 1 about every 1.6 s, so the colour only darkens and returns: a
        // red of 236 moves between 179 and 236. Alpha is left unchanged.
        var k = 0.88f + (0.12f * float.Sin(time * 4f));
        return ColorF.FromBytes((byte)Math.Min(255, c.R8 * k), (byte)Math.Min(255, c.G8 * k), (byte)Math.Min(255, c.B8 * k), c.A8);
    }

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
