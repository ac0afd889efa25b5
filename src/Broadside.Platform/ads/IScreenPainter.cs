using System.Numerics;

namespace Broadside.Platform.Ads;

/// <summary>
/// Flat drawing in window pixels over the frame the window host has begun: the overlays' way to the window
/// library. The window host registers one with the runtime when it opens the window and frees its fonts when
/// it closes. Rectangles are x, y, width, height; angles in degrees; colours are straight alpha.
/// </summary>
internal interface IScreenPainter
{
    /// <summary>True while a window is open to draw in.</summary>
    bool IsOpen { get; }

    /// <summary>The window's size in pixels.</summary>
    Vector2 Size { get; }

    /// <summary>Fills a rectangle.</summary>
    void FillRect(float x, float y, float width, float height, ColorF colour);

    /// <summary>Fills a whole-pixel rectangle shading from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillGradientV(int x, int y, int width, int height, ColorF top, ColorF bottom);

    /// <summary>Fills a rectangle with rounded corners (<paramref name="roundness"/> 0..1 of the shorter side).</summary>
    void FillRounded(float x, float y, float width, float height, float roundness, int segments, ColorF colour);

    /// <summary>Outlines a rectangle with rounded corners.</summary>
    void OutlineRounded(float x, float y, float width, float height, float roundness, int segments, float thickness, ColorF colour);

    /// <summary>Outlines a rectangle.</summary>
    void OutlineRect(float x, float y, float width, float height, float thickness, ColorF colour);

    /// <summary>Fills a circle.</summary>
    void FillCircle(Vector2 centre, float radius, ColorF colour);

    /// <summary>Draws a one-pixel circle outline.</summary>
    void OutlineCircle(Vector2 centre, float radius, ColorF colour);

    /// <summary>Fills the part of a ring between two angles (0 along +x, clockwise on screen).</summary>
    void FillRing(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, int segments, ColorF colour);

    /// <summary>Draws a line of a thickness.</summary>
    void Line(Vector2 from, Vector2 to, float thickness, ColorF colour);

    /// <summary>Fills a triangle whatever its winding.</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF colour);

    /// <summary>Draws text with its top-left corner at <paramref name="at"/>, in the UI's bold or regular face.</summary>
    void Text(string text, Vector2 at, int pixels, bool bold, ColorF colour);

    /// <summary>The size text would take when drawn by <see cref="Text"/>.</summary>
    Vector2 MeasureText(string text, int pixels, bool bold);

    /// <summary>Frees the fonts loaded for drawing text; call while the window is still open.</summary>
    void Release();
}
