/*
 * Paints the UI's elements through the window library, on the thread of control that starts in
 * DrawAll. For each drawable it sets the scissor rectangle, scales the canvas rectangle to pixels,
 * skips what cannot be seen, then draws the image or text and lays a shine on top. Two pieces of
 * static state carry over between calls: the table of uploaded pictures, which Texture fills on
 * first draw and Unload empties, and the id of the fonts' texture that flat shapes sample. That
 * texture can be replaced while a text or round piece is being prepared, so the id is checked
 * again after each such step. Colours, gradients and sweeps are worked out here, while glyphs and
 * round pieces come from UiFonts.
 */
using System.Numerics;
using Broadside.Platform.Ui;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>The window-library calls of the UI, kept in one place.</summary>
internal static class UiDraw
{
    // Pictures with a GPU copy, so quitting frees each once.
    private static readonly Dictionary<UiPicture, Texture2D> Uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds a copy of the keys while UnloadPictures runs, because Unload removes entries from
    /// Uploaded as the loop goes. It is empty between calls and keeps its capacity.
    /// </summary>
    private static readonly List<UiPicture> Releasing = new();

    // The shared texture the flat shapes draw from right now (its id).
    private static uint _sharing;

    /// <summary>
    /// Drawables are painted in list order, so a later element covers an earlier one. The caller's
    /// shapes texture is saved before the loop and put back after it.
    /// </summary>
    public static void DrawAll(UiSystem ui, UiFonts fonts, double seconds, Log.EngineLog log, IUiRenderer owner)
    {
        var scale = ui.Scale;
        var window = ui.WindowSize;
        var drawables = ui.Drawables;
        var clipping = false;
        var clip = default(UiRect);
        var shapes = Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        _sharing = ShareShapes(fonts);
        fonts.BeginFrame();
        for (var i = 0; i < drawables.Count; i++)
        {
            var el = drawables[i];
            // Skipped before the clip test, so an element with nothing to paint causes no scissor
            // change.
            if (el.Graphic is null && el.Shine is null)
            {
                continue;
            }

            // The scissor changes only when the clip really differs: neighbours sharing one clip
            // rectangle stay in the same run, since each scissor change makes the window library
            // flush its batch.
            if (el.Clipped != clipping || (el.Clipped && el.Clip != clip))
            {
                if (clipping)
                {
                    Raylib.EndScissorMode();
                }

                clipping = el.Clipped;
                clip = el.Clip;
                if (clipping)
                {
                    var c = clip.Scaled(scale);
                    Raylib.BeginScissorMode((int)float.Floor(c.X), (int)float.Floor(c.Y), (int)float.Ceiling(c.Width), (int)float.Ceiling(c.Height));
                }
            }

            var rect = el.CanvasRect.Scaled(scale);
            // Tested after the clip update, so skipping here leaves clipping and clip in step with
            // the scissor actually set. The half-pixel floor also means the drawing methods below
            // divide by a width and height that are not zero.
            if (rect.Width < 0.5f || rect.Height < 0.5f || OffWindow(el, rect, window))
            {
                continue;
            }

            switch (el.Graphic)
            {
                case UiImage image:
                    DrawImage(image, rect, el.CanvasScale * scale, Tint(image.Color, el.StateTint), el.StateTint, log, owner, fonts);
                    break;
                case UiText text:
                    // The two scales go in separately, unlike for images: the font is chosen by
                    // window scale alone, and the element's own scale only stretches it.
                    DrawText(text, rect, el.CanvasScale, scale, Tint(text.Color, el.StateTint), fonts);
                    // DrawText may load a new font size and so replace the shared texture; a flat
                    // shape drawn next would otherwise still point at the old one.
                    FollowAtlas(fonts);
                    break;
            }

            if (el.Shine is { } shine)
            {
                DrawShine(shine, rect, seconds);
            }
        }

        // A scissor opened for the last clipped element is still active when the loop ends.
        if (clipping)
        {
            Raylib.EndScissorMode();
        }

        Raylib.SetShapesTexture(shapes, shapesRect);
    }

    // Wholly outside the window, with what may stick out of the rectangle: an outline's width, a text wider or
    // taller than its box (known once measured; until then it is drawn). The bars and markers of ships out of
    // view cost the batch nothing.
    private static bool OffWindow(UiElement el, UiRect rect, Vector2 window)
    {
        var margin = 1f;
        switch (el.Graphic)
        {
            case UiImage image:
                // The width ratio recovers the window scale, which is not passed in. An outline of
                // 2 units at canvas scale 1.5, on an element 100 units wide and 200 pixels across,
                // gives 2 * 1.5 * 2 = 6, so the margin is 7. The floor of 1e-6 avoids dividing by
                // zero.
                margin += image.OutlineWidth * el.CanvasScale * (rect.Width / float.Max(el.CanvasRect.Width, 1e-6f));
                break;
            case UiText text when text.MeasuredVersion == text.Version:
                // The larger measured side is allowed for in every direction, whatever the
                // alignment; the last term is the shadow offset that DrawText uses.
                margin += float.Max(text.Measured.X, text.Measured.Y) + float.Round(text.MeasuredPixels / 16f);
                break;
            case UiText:
                return false;
        }

        return rect.Right < -margin || rect.Bottom < -margin || rect.X > window.X + margin || rect.Y > window.Y + margin;
    }

    // A new font size or round piece was packed in: the shapes follow into the new texture.
    private static void FollowAtlas(UiFonts fonts)
    {
        if (fonts.AtlasId != _sharing)
        {
            _sharing = ShareShapes(fonts);
        }
    }

    // Flat shapes draw from the white block of the fonts' texture, so they join the text's draw in the 2D batch.
    private static uint ShareShapes(UiFonts fonts)
    {
        // Before any font is loaded this is false: the current shapes texture stays in place and
        // the returned id is 0, so the first font loaded registers as a change in FollowAtlas.
        if (fonts.TryShapes(out var texture, out var white))
        {
            Raylib.SetShapesTexture(texture, white);
        }

        return fonts.AtlasId;
    }

    /// <summary>Frees a picture's GPU copy when one exists and the window is still open.</summary>
    public static void Unload(UiPicture picture)
    {
        // The entry leaves the table even when the window has closed; only the GPU call is skipped
        // then, as it needs a live window.
        if (Uploaded.Remove(picture, out var texture) && texture.Id != 0 && Raylib.IsWindowReady())
        {
            Raylib.UnloadTexture(texture);
        }

        // Clearing the flag lets the next draw try the upload again, also for a picture whose
        // earlier upload failed.
        picture.UploadTried = false;
        picture.Uploader = null;
    }

    /// <summary>Frees every picture's GPU copy; returns how many there were.</summary>
    public static int UnloadPictures()
    {
        // Counted first, because the loop empties the table.
        var n = Uploaded.Count;
        Releasing.AddRange(Uploaded.Keys);
        foreach (var picture in Releasing)
        {
            Unload(picture);
        }

        Releasing.Clear();
        return n;
    }

    /// <summary>
    /// Multiplies channel by channel. A tint above 1 brightens, and the colour channels stop at 1:
    /// 0.8 * 1.5 = 1.2 becomes 1. Alpha is the plain product.
    /// </summary>
    private static ColorF Tint(ColorF c, ColorF t) =>
        new(float.Min(1f, c.R * t.R), float.Min(1f, c.G * t.G), float.Min(1f, c.B * t.B), c.A * t.A);

    private static Color ToColor(ColorF c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Here tint already includes the image's colour, while state is the bare state tint, needed
    /// because the outline has a colour of its own. Each path ends by outlining the full rectangle,
    /// so a partly filled bar keeps its whole frame.
    /// </summary>
    private static void DrawImage(UiImage image, UiRect rect, float pxPerUnit, ColorF tint, ColorF state, Log.EngineLog log, IUiRenderer owner, UiFonts fonts)
    {
        var color = ToColor(tint);
        var texture = Texture(image.Picture, log, owner);
        var fill = image.Fill == FillMethod.None ? 1f : image.FillAmount;
        // An empty bar or dial still shows its outline.
        if (fill <= 0f)
        {
            DrawOutline(image, rect, pxPerUnit, state, fonts);
            return;
        }

        // A full radial fill goes on to the ordinary path below, which can draw the rounded
        // corners that the sweep cannot.
        if (image.Fill == FillMethod.Radial && fill < 1f)
        {
            // The sweep's edge is either an ellipse or a plain rectangle. It counts as round when
            // the radius reaches half the shorter side, less half a pixel: a 40 by 40 square needs
            // 19.5.
            var round = image.CornerRadius * pxPerUnit >= (float.Min(rect.Width, rect.Height) * 0.5f) - 0.5f;
            DrawRadial(rect, fill, texture, color, round);
            DrawOutline(image, rect, pxPerUnit, state, fonts);
            return;
        }

        var part = rect;
        var src = texture.Id != 0 ? new Rectangle(0, 0, texture.Width, texture.Height) : default;
        if (image.Fill == FillMethod.Horizontal)
        {
            // The left part stays. The source is cut by the same share, so the picture is
            // uncovered rather than squeezed: 200 pixels at 0.25 show the first 50.
            part = rect with { Width = rect.Width * fill };
            src.Width *= fill;
        }
        else if (image.Fill == FillMethod.Vertical)
        {
            // The bottom part stays, so the bar rises. With Y 100, height 80 and fill 0.25 the
            // part starts at 160 and is 20 high.
            part = rect with { Y = rect.Bottom - (rect.Height * fill), Height = rect.Height * fill };
            // Must come before the height is cut, as it needs the full height: a 64-pixel picture
            // at 0.25 is read from row 48, for 16 rows.
            src.Y += src.Height * (1f - fill);
            src.Height *= fill;
        }

        // A picture is drawn as a plain quad; the corner radius shapes only the flat-colour branch
        // and the outline.
        if (texture.Id != 0)
        {
            Raylib.DrawTexturePro(texture, src, ToRect(part), Vector2.Zero, 0f, color);
        }
        else
        {
            var radius = image.CornerRadius * pxPerUnit;
            if (radius >= 0.5f)
            {
                // Under an outline the fill's arcs reach beneath it, so the outline's soft inner edge lies on the
                // fill and no thread of what is behind shows between the two.
                var reach = part == rect && Outlined(image) ? float.Min(1f, RoundQuads.Band(Thickness(image, pxPerUnit)) * 0.5f) : 0f;
                Span<RoundQuad> quads = stackalloc RoundQuad[RoundQuads.Max];
                var n = RoundQuads.Fill(part, radius, reach, quads, out var disc);
                // While the round piece is not available, for example in the first frames a size
                // is asked for, the same shape is drawn as geometry.
                if (!DrawRound(fonts, quads[..n], disc, 0f, color))
                {
                    Raylib.DrawRectangleRounded(ToRect(part), Roundness(radius, part), Segments(radius), color);
                }
            }
            else
            {
                Raylib.DrawRectangleRec(ToRect(part), color);
            }
        }

        DrawOutline(image, rect, pxPerUnit, state, fonts);
    }

    private static bool Outlined(UiImage image) => image.OutlineWidth > 0f && image.OutlineColor.A > 0f;

    /// <summary>
    /// At least one pixel, so an outline does not fade out at small scales: 2 units at 0.3 would be
    /// 0.6 and becomes 1.
    /// </summary>
    private static float Thickness(UiImage image, float pxPerUnit) => float.Max(1f, image.OutlineWidth * pxPerUnit);

    private static void DrawOutline(UiImage image, UiRect rect, float pxPerUnit, ColorF state, UiFonts fonts)
    {
        if (!Outlined(image))
        {
            return;
        }

        var thick = Thickness(image, pxPerUnit);
        var radius = image.CornerRadius * pxPerUnit;
        var outline = Tint(image.OutlineColor, state);
        // The image's own alpha is multiplied in, so an image that fades takes its outline along:
        // 0.8 * 0.5 gives 0.4 under a neutral state tint.
        var color = ToColor(outline.WithAlpha(outline.A * image.Color.A));
        if (radius >= 0.5f)
        {
            Span<RoundQuad> quads = stackalloc RoundQuad[RoundQuads.Max];
            var n = RoundQuads.Outline(rect, radius, thick, quads, out var ring, out var hole);
            if (!DrawRound(fonts, quads[..n], ring, hole, color))
            {
                Raylib.DrawRectangleRoundedLinesEx(ToRect(rect), Roundness(radius, rect), Segments(radius), thick, color);
            }
        }
        else
        {
            Raylib.DrawRectangleLinesEx(ToRect(rect), thick, color);
        }
    }

    // Quads that each show part of a round piece of the shared texture, in one run of the text's batch; false
    // (nothing drawn) when no piece fits, and the caller draws the shape as geometry.
    private static bool DrawRound(UiFonts fonts, ReadOnlySpan<RoundQuad> quads, float outerPx, float innerPx, Color color)
    {
        if (quads.Length == 0)
        {
            // Narrower than half a pixel: a flat rectangle there would cover no pixel either.
            return true;
        }

        if (!fonts.TryRound(outerPx, innerPx, out var piece))
        {
            return false;
        }

        // TryRound may have just baked the piece into a larger texture, so the texture and its
        // size are read after that call. The texel positions would be divided by the wrong size
        // otherwise.
        FollowAtlas(fonts);
        fonts.TryShapes(out var atlas, out var white);
        var iw = 1f / atlas.Width;
        var ih = 1f / atlas.Height;
        var flatU = (white.X + (white.Width * 0.5f)) * iw;
        var flatV = (white.Y + (white.Height * 0.5f)) * ih;
        // Makes room for four vertices per quad before the run starts, so the batch need not be
        // flushed in the middle of it.
        Rlgl.CheckRenderBatchLimit(4 * quads.Length);
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var q in quads)
        {
            // U and V are shares of the piece's square. A piece at X 100, 16 wide, with U0 0.5
            // gives texel 108, then divided by the texture's width. A flat quad puts all its
            // corners on the white block's middle and so gets the plain colour.
            var u0 = q.Flat ? flatU : (piece.X + (q.U0 * piece.Width)) * iw;
            var u1 = q.Flat ? flatU : (piece.X + (q.U1 * piece.Width)) * iw;
            var v0 = q.Flat ? flatV : (piece.Y + (q.V0 * piece.Height)) * ih;
            var v1 = q.Flat ? flatV : (piece.Y + (q.V1 * piece.Height)) * ih;
            var d = q.Dest;
            // Counter-clockwise on screen, as the batch's own quads.
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(d.X, d.Y);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(d.X, d.Bottom);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(d.Right, d.Bottom);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(d.Right, d.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    /// <summary>
    /// The window library takes roundness as a share of half the shorter side, so a radius of 10 on
    /// 80 by 40 is 0.5. The clamp turns an oversized radius into a full pill end.
    /// </summary>
    private static float Roundness(float radius, UiRect r) => Math.Clamp(2f * radius / float.Max(1f, float.Min(r.Width, r.Height)), 0f, 1f);

    /// <summary>
    /// Arc steps grow with the radius within limits: radius 5 gives 4, radius 20 gives 10, and from
    /// 32 on it stays 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    /// <summary>A clockwise sweep from twelve o'clock, as a fan of triangles from the centre to the edge (an ellipse when fully rounded).</summary>
    private static void DrawRadial(UiRect r, float fill, Texture2D texture, Color color, bool round)
    {
        const int steps = 48;
        var c = r.Center;
        var end = fill * float.Tau;
        var shapes = Raylib.GetShapesTexture();
        var white = Raylib.GetShapesTextureRectangle();
        var texId = texture.Id != 0 ? texture.Id : shapes.Id;
        // A plain colour samples the middle of the shapes' white texels wherever the vertex lies.
        var plain = texture.Id == 0 ? new Vector2((white.X + (white.Width * 0.5f)) / shapes.Width, (white.Y + (white.Height * 0.5f)) / shapes.Height) : (Vector2?)null;
        // Reserves for a full turn, an upper limit here because DrawImage sends only fills between
        // 0 and 1.
        Rlgl.CheckRenderBatchLimit(steps * 3);
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = EdgePoint(r, 0f, round);
        // Steps are at most 7.5 degrees. A fill of 0.3 needs 14.4, so 15 steps of 7.2 degrees, and
        // the last one lands exactly on the end angle.
        var n = Math.Max(1, (int)float.Ceiling(steps * fill));
        for (var i = 1; i <= n; i++)
        {
            var next = EdgePoint(r, end * i / n, round);
            // Counter-clockwise on screen, the winding the 2D batch keeps when culling back faces.
            Vertex(r, c, plain);
            Vertex(r, next, plain);
            Vertex(r, prev, plain);
            prev = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(UiRect r, Vector2 p, Vector2? plain)
    {
        // Texture coordinates follow the point's place in the rectangle, so the sweep uncovers a
        // picture that stays still.
        var uv = plain ?? new Vector2((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (clockwise from up) leaves the rectangle.</summary>
    private static Vector2 EdgePoint(UiRect r, float angle, bool round)
    {
        // Screen Y runs downwards, hence the minus: angle 0 points up at (0, -1), and a quarter
        // turn points right at (1, 0).
        var dir = new Vector2(float.Sin(angle), -float.Cos(angle));
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        if (round)
        {
            return r.Center + (dir * half);
        }

        // Distances along the ray to the side edge and to the top or bottom edge; the nearer one
        // is where it leaves. At 45 degrees in 200 by 100 they are 141.4 and 70.7, so the point is
        // (50, -50) from the centre. A ray parallel to an edge gets the largest float, so the
        // other distance wins.
        var tx = float.Abs(dir.X) > 1e-6f ? half.X / float.Abs(dir.X) : float.MaxValue;
        var ty = float.Abs(dir.Y) > 1e-6f ? half.Y / float.Abs(dir.Y) : float.MaxValue;
        return r.Center + (dir * float.Min(tx, ty));
    }

    private static void DrawShine(UiShine shine, UiRect rect, double seconds)
    {
        var phase = shine.Phase(seconds);
        // This far to the left the whole band lies outside the element, so there is nothing to
        // draw. A band past the right edge is dropped by the cut in Half.
        if (phase < -shine.BandWidth)
        {
            return;
        }

        var bandW = rect.Width * shine.BandWidth;
        // Phase places the band's middle as a share of the width: at 200 pixels wide, phase 0.25
        // and band 0.2, the middle is at 50 and the gleam runs from 30 to 70.
        var mid = rect.X + (rect.Width * phase);
        var bright = ToColor(shine.Color);
        // Same colour with alpha 0, so the gradient changes only in opacity and does not darken
        // towards its ends.
        var clear = ToColor(shine.Color.WithAlpha(0f));
        // Two gradient halves, each cut to the element so the gleam never leaves it.
        Half(mid - (bandW * 0.5f), mid, clear, bright);
        Half(mid, mid + (bandW * 0.5f), bright, clear);

        void Half(float x0, float x1, Color left, Color right)
        {
            var a = float.Max(x0, rect.X);
            var b = float.Min(x1, rect.Right);
            // Also drops a half lying wholly outside, where b is below a, and ensures x1 - x0 is
            // above zero for the divisions below.
            if (b - a < 0.5f)
            {
                return;
            }

            // A cut end takes the colour the full gradient has there: a half from 90 to 110 cut at
            // 100 starts midway between its two colours.
            var l = Lerp(left, right, (a - x0) / (x1 - x0));
            var rr = Lerp(left, right, (b - x0) / (x1 - x0));
            // Keeps the gleam off the top and bottom edges by 12 percent of the height, at most 4
            // pixels: 2.4 at height 20, 4 at height 50.
            var inset = float.Min(rect.Height * 0.12f, 4f);
            Raylib.DrawRectangleGradientEx(new Rectangle(a, rect.Y + inset, b - a, rect.Height - (2f * inset)), l, l, rr, rr);
        }
    }

    /// <summary>
    /// Expects t from 0 to 1, which the cuts in Half ensure; fractions are dropped, so 255 to 0 at
    /// 0.5 gives 127.
    /// </summary>
    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), (byte)(a.A + ((b.A - a.A) * t)));

    private static unsafe void DrawText(UiText text, UiRect rect, float elementScale, float windowScale, ColorF tint, UiFonts fonts)
    {
        if (text.Text.Length == 0 || tint.A <= 0f)
        {
            return;
        }

        // Load at the unscaled size; a scaling panel draws that font at the in-between size.
        var basePx = Math.Max(4, (int)float.Round(text.FontSize * windowScale));
        // With font size 20, window scale 1.5 and element scale 0.8, the font is loaded at 30
        // pixels and drawn at 24.
        var drawPx = text.FontSize * windowScale * elementScale;
        var font = fonts.Get(text.Bold, basePx, out var builtIn);
        // Snaps to the loaded size when the difference is only rounding, so glyphs are not
        // resampled: 14.3 is drawn at 14.
        if (float.Abs(drawPx - basePx) < 0.5f)
        {
            drawPx = basePx;
        }

        // The built-in font needs explicit gaps between letters, a tenth of the drawn size; a
        // system font's own advances already contain them.
        var spacing = builtIn ? float.Max(1f, drawPx / 10f) : 0f;
        var utf8 = text.Utf8Z();
        var lineGap = (int)float.Round(drawPx * 0.2f);
        // This setting is global to the window library and affects measuring as well as drawing,
        // so it is set before both.
        Raylib.SetTextLineSpacing(lineGap);
        fixed (byte* p = utf8)
        {
            // The measurement is kept on the text and redone when the content, drawn size or
            // weight changes; OffWindow reads the same values to judge visibility.
            if (text.MeasuredVersion != text.Version || float.Abs(text.MeasuredPixels - drawPx) > 0.01f || text.MeasuredBold != text.Bold)
            {
                text.Measured = Raylib.MeasureTextEx(font, (sbyte*)p, drawPx, spacing);
                text.MeasuredVersion = text.Version;
                text.MeasuredPixels = drawPx;
                text.MeasuredBold = text.Bold;
            }

            var size = text.Measured;
            var x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - size.X,
                _ => rect.X + ((rect.Width - size.X) * 0.5f),
            };
            var y = text.VAlign switch
            {
                TextVAlign.Top => rect.Y,
                TextVAlign.Bottom => rect.Bottom - size.Y,
                _ => rect.Y + ((rect.Height - size.Y) * 0.5f),
            };

            // Whole pixels keep the glyphs exactly on the atlas grid.
            var pos = new Vector2(float.Round(x), float.Round(y));
            // Drawn first so the text covers it. It shifts by a sixteenth of the size, at least
            // one pixel (2 at 32 pixels), and fades with the text's alpha.
            if (text.ShadowColor.A > 0f)
            {
                var off = float.Max(1f, float.Round(drawPx / 16f));
                Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(off, off), drawPx, spacing, ToColor(text.ShadowColor.WithAlpha(text.ShadowColor.A * tint.A)));
            }

            Raylib.DrawTextEx(font, (sbyte*)p, pos, drawPx, spacing, ToColor(tint));
        }
    }

    /// <summary>
    /// Returns the picture's GPU texture, uploading it on first use. A result with id 0 means there
    /// is none, and the callers draw the plain colour.
    /// </summary>
    private static unsafe Texture2D Texture(UiPicture? picture, Log.EngineLog log, IUiRenderer owner)
    {
        if (picture is null)
        {
            return default;
        }

        if (Uploaded.TryGetValue(picture, out var uploaded))
        {
            return uploaded;
        }

        if (picture.UploadTried)
        {
            return default;
        }

        // Set before the attempt, so a failure is logged once instead of each frame; Unload clears
        // it.
        picture.UploadTried = true;
        var texture = default(Texture2D);
        if (picture.Rgba is { } rgba)
        {
            // The pixels belong to the picture, so they are pinned for the upload and not freed
            // here, unlike the image loaded from a file below.
            fixed (byte* p = rgba)
            {
                var img = new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(img);
            }
        }
        else if (picture.File is { } file)
        {
            if (!File.Exists(file))
            {
                log.Error($"ui: picture file {file} not found; drawing its colour only");
                return default;
            }

            var img = Raylib.LoadImage(file);
            if (img.Width > 0)
            {
                texture = Raylib.LoadTextureFromImage(img);
                picture.Width = img.Width;
                picture.Height = img.Height;
                Raylib.UnloadImage(img);
            }
        }

        // Also reached when the file could not be decoded, or when the picture has neither pixels
        // nor a file.
        if (texture.Id == 0)
        {
            log.Error($"ui: picture '{picture.Name}' could not be uploaded; drawing its colour only");
            return default;
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Stored only after a successful upload, so the table holds just the textures that have to
        // be freed.
        Uploaded[picture] = texture;
        picture.Uploader = owner;
        return texture;
    }
}
