using System.Numerics;
using Broadside.Platform.Render;

namespace Broadside.Platform.Ui;

/// <summary>
/// Where a <see cref="WorldHealthBar"/>'s element falls on the canvas with the camera as it stands now, worked out
/// as the layout pass places it (y downward, its own scale applied), without laying anything out or drawing: for
/// late-frame code that places other pieces clear of the bars before this frame's pass.
/// </summary>
public static class WorldBarRect
{
    /// <summary>The bar's canvas rectangle now; false when it is hidden, removed, behind the camera or has no projector.</summary>
    public static bool TryNow(UiSystem ui, WorldHealthBar bar, out UiRect rect) => TryNow(ui, bar, bar.Owner.Runtime?.GetService<ICameraProjector>(), out rect);

    /// <summary>
    /// The bar's canvas rectangle now, projected through <paramref name="projector"/> (the runtime's, looked up once
    /// for many bars) unless the bar has its own; false when it is hidden, removed, behind the camera or has no projector.
    /// </summary>
    public static bool TryNow(UiSystem ui, WorldHealthBar bar, ICameraProjector? projector, out UiRect rect)
    {
        rect = default;
        var obj = bar.Owner;
        var target = bar.Target ?? obj.Parent;
        var through = bar.Projector ?? projector;
        if (bar.IsRemoved || !bar.Enabled || !obj.ShownInHierarchy || obj.Get<UiElement>() is not { } el || target is null
            || through is null || !through.TryProject(target.Position + bar.WorldOffset, out var window))
        {
            return false;
        }

        // The layout pass hangs the element from a zero-sized rectangle at the projected point, in a y-up frame.
        var canvas = ui.CanvasSize;
        var down = ui.WindowToCanvas(window);
        var local = el.ComputeLocal(new UiRect(down.X + bar.ScreenOffset.X, canvas.Y - down.Y + bar.ScreenOffset.Y, 0f, 0f));
        var size = new Vector2(float.Max(0f, local.Width), float.Max(0f, local.Height));
        var s = new Vector2(obj.LocalScale.X, obj.LocalScale.Y);
        var pivot = new Vector2(local.X, local.Y) + (size * el.Pivot);
        var min = (new Vector2(local.X, local.Y) * s) + (pivot * (Vector2.One - s));
        var span = size * s;
        rect = new UiRect(
            float.Min(min.X, min.X + span.X),
            canvas.Y - float.Max(min.Y, min.Y + span.Y),
            float.Abs(span.X),
            float.Abs(span.Y));
        return true;
    }
}
