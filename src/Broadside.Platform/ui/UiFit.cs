using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>
/// Keeps an element (a panel, a card, a column) inside the room its parent gives it: the parent's rectangle less
/// <see cref="Left"/>, <see cref="Right"/>, <see cref="Top"/> and <see cref="Bottom"/>. Where the room is smaller
/// than the element, the element first lays itself out smaller, down to <see cref="MinSize"/> (its children
/// anchored inside it move with its edges), and below that scales down whole about its pivot; then it moves the
/// least it must to lie inside the room. A stretched side takes the room as it comes, never less than the
/// minimum. Directly under a canvas, an element with this rule is placed in the whole canvas rather than in the
/// canvas's own least size (see <see cref="UiCanvas.MinSize"/>), so a panel over a screen can take the room the
/// screen's own layout cannot.
/// </summary>
public sealed class UiFit : Behaviour
{
    /// <summary>The least size, in reference units, the element lays itself out at before it scales down (zero on a side: its own size).</summary>
    public Vector2 MinSize { get; set; }

    /// <summary>Room kept free at the parent's left edge, in canvas units.</summary>
    public float Left { get; set; }

    /// <summary>Room kept free at the parent's right edge, in canvas units.</summary>
    public float Right { get; set; }

    /// <summary>Room kept free at the parent's top edge, in canvas units.</summary>
    public float Top { get; set; }

    /// <summary>Room kept free at the parent's bottom edge, in canvas units.</summary>
    public float Bottom { get; set; }

    /// <summary>Sets the same room on every side.</summary>
    public UiFit Margin(float all)
    {
        Left = all;
        Right = all;
        Top = all;
        Bottom = all;
        return this;
    }

    /// <summary>The scale the last layout pass gave the element to fit (1 where it fitted as it is).</summary>
    public float FitScale { get; internal set; } = 1f;

    /// <summary>The size, in reference units, the last layout pass laid the element out at (before <see cref="FitScale"/>).</summary>
    public Vector2 LaidOutSize { get; internal set; }

    /// <summary>
    /// Fits <paramref name="local"/> (the element's rectangle in its parent's y-up frame, pivot at
    /// <paramref name="pivot"/>, stretched on an axis where <paramref name="stretchedX"/> or <paramref name="stretchedY"/> says so) into
    /// <paramref name="room"/>; returns the rectangle it lays out at and the scale it takes about its pivot.
    /// </summary>
    internal (UiRect Local, float Scale) Apply(UiRect local, Vector2 pivot, bool stretchedX, bool stretchedY, UiRect room)
    {
        var roomW = float.Max(1f, room.Width);
        var roomH = float.Max(1f, room.Height);
        var minW = MinSize.X > 0f ? float.Min(MinSize.X, stretchedX ? MinSize.X : local.Width) : local.Width;
        var minH = MinSize.Y > 0f ? float.Min(MinSize.Y, stretchedY ? MinSize.Y : local.Height) : local.Height;
        var k = float.Min(1f, float.Min(minW > 0f ? roomW / minW : 1f, minH > 0f ? roomH / minH : 1f));
        var maxW = stretchedX ? float.PositiveInfinity : float.Max(local.Width, minW);
        var maxH = stretchedY ? float.PositiveInfinity : float.Max(local.Height, minH);
        var w = float.Clamp(roomW / k, minW, maxW);
        var h = float.Clamp(roomH / k, minH, maxH);
        if (stretchedX && local.Width >= minW)
        {
            w = float.Min(w, local.Width);
        }

        if (stretchedY && local.Height >= minH)
        {
            h = float.Min(h, local.Height);
        }

        // The pivot stays where the anchors put it; the rectangle grows or shrinks around it.
        var px = local.X + (local.Width * pivot.X);
        var py = local.Y + (local.Height * pivot.Y);
        var x = px - (w * pivot.X);
        var y = py - (h * pivot.Y);

        // Then the least move that brings the scaled rectangle inside the room.
        var sx = px + ((x - px) * k);
        var sy = py + ((y - py) * k);
        var dx = Shift(sx, w * k, room.X, room.Width);
        var dy = Shift(sy, h * k, room.Y, room.Height);
        FitScale = k;
        LaidOutSize = new Vector2(w, h);
        return (new UiRect(x + dx, y + dy, w, h), k);
    }

    private static float Shift(float at, float size, float roomAt, float roomSize)
    {
        if (size >= roomSize)
        {
            return roomAt + ((roomSize - size) * 0.5f) - at;
        }

        return at < roomAt ? roomAt - at : at + size > roomAt + roomSize ? roomAt + roomSize - (at + size) : 0f;
    }
}
