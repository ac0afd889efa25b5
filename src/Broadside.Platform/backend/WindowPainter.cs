/*
 * Passes each drawing call straight to the window library, converting the colour on the way, so
 * shapes appear in the order they are called. Text drawing and measuring take their font from the
 * same font store, which the painter owns until it is released. Drawing needs an open window and
 * belongs inside the library's drawing phase.
 */
using System.Numerics;
using Broadside.Platform.Ads;
using Broadside.Platform.Log;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>Flat drawing with the window library, text in the UI's fonts (one atlas per pixel size).</summary>
internal sealed class WindowPainter : IScreenPainter
{
    /// <summary>
    /// Extra pixels between characters, shared by drawing and measuring so that a measured width
    /// matches the drawn text.
    /// </summary>
    private const float Spacing = 1f;

    private readonly UiFonts _fonts;

    public WindowPainter(EngineLog log) => _fonts = new UiFonts(log);

    public bool IsOpen => Raylib.IsWindowReady();

    /// <summary>
    /// Asked of the library on each read, so it follows a resized window.
    /// </summary>
    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void FillRect(float x, float y, float width, float height, ColorF colour) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), ToColor(colour));

    public void FillGradientV(int x, int y, int width, int height, ColorF top, ColorF bottom) =>
        Raylib.DrawRectangleGradientV(x, y, width, height, ToColor(top), ToColor(bottom));

    public void FillRounded(float x, float y, float width, float height, float roundness, int segments, ColorF colour) =>
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), roundness, segments, ToColor(colour));

    public void OutlineRounded(float x, float y, float width, float height, float roundness, int segments, float thickness, ColorF colour) =>
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x, y, width, height), roundness, segments, thickness, ToColor(colour));

    public void OutlineRect(float x, float y, float width, float height, float thickness, ColorF colour) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, width, height), thickness, ToColor(colour));

    public void FillCircle(Vector2 centre, float radius, ColorF colour) => Raylib.DrawCircleV(centre, radius, ToColor(colour));

    public void OutlineCircle(Vector2 centre, float radius, ColorF colour) => Raylib.DrawCircleLinesV(centre, radius, ToColor(colour));

    public void FillRing(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, int segments, ColorF colour) =>
        Raylib.DrawRing(centre, inner, outer, startDegrees, endDegrees, segments, ToColor(colour));

    public void Line(Vector2 from, Vector2 to, float thickness, ColorF colour) => Raylib.DrawLineEx(from, to, thickness, ToColor(colour));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF colour)
    {
        // The 2D batch culls one winding: order the corners counter-clockwise on screen.
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        // Screen y grows downward, so a positive cross product means clockwise. For a (0,0), b
        // (10,0), c (0,10) it is 10 * 10 - 0 * 0 = 100, and swapping b and c reverses the winding
        // while covering the same area. A zero result means the corners lie on one line, where
        // order does not matter.
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, ToColor(colour));
    }

    public void Text(string text, Vector2 at, int pixels, bool bold, ColorF colour) =>
        Raylib.DrawTextEx(_fonts.Get(bold, pixels, out _), text, at, pixels, Spacing, ToColor(colour));

    /// <summary>
    /// Font, size and spacing must stay the same as in the text drawing call, or centred and
    /// right-aligned text would shift.
    /// </summary>
    public Vector2 MeasureText(string text, int pixels, bool bold) =>
        Raylib.MeasureTextEx(_fonts.Get(bold, pixels, out _), text, pixels, Spacing);

    public void Release()
    {
        // Font atlases are textures in the window's graphics context, so they can only be unloaded
        // while it exists; after the window has closed this does nothing.
        if (Raylib.IsWindowReady())
        {
            _fonts.Unload();
        }
    }

    private static Color ToColor(ColorF c) => new(c.R8, c.G8, c.B8, c.A8);
}
