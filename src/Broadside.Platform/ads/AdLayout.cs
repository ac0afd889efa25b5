using System.Numerics;

namespace Broadside.Platform.Ads;

/// <summary>
/// Where each ad piece sits in a window of a given size. Sizes are in 1280x720 reference units scaled by the
/// smaller of the two window ratios, the way the UI canvas scales; the service hit-tests with the same numbers
/// the overlay draws with.
/// </summary>
public static class AdLayout
{
    /// <summary>Reference size of a banner creative.</summary>
    public static readonly Vector2 BannerSize = new(640f, 80f);

    /// <summary>Reference size of a medium-rectangle creative (300x250 at 1.2).</summary>
    public static readonly Vector2 MRecSize = new(360f, 300f);

    /// <summary>The reference-to-window scale.</summary>
    public static float Scale(Vector2 viewport) => float.Max(0.1f, float.Min(viewport.X / 1280f, viewport.Y / 720f));

    /// <summary>The rectangle of a banner or medium rectangle anchored at <paramref name="position"/>.</summary>
    public static AdRect View(Vector2 viewport, AdFormat format, AdPosition position)
    {
        var s = Scale(viewport);
        var size = (format == AdFormat.Banner ? BannerSize : MRecSize) * s;
        var x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            AdPosition.TopRight or AdPosition.BottomRight => viewport.X - size.X,
            _ => (viewport.X - size.X) * 0.5f,
        };
        var y = position switch
        {
            AdPosition.TopCenter or AdPosition.TopLeft or AdPosition.TopRight => 0f,
            AdPosition.Centered => (viewport.Y - size.Y) * 0.5f,
            _ => viewport.Y - size.Y,
        };
        return new AdRect(x, y, size.X, size.Y);
    }

    /// <summary>The full-width strip behind a banner, painted in its background colour.</summary>
    public static AdRect BannerStrip(Vector2 viewport, AdPosition position)
    {
        var r = View(viewport, AdFormat.Banner, position);
        return new AdRect(0f, r.Y, viewport.X, r.Height);
    }

    /// <summary>The close button of a full-window ad: centre and radius.</summary>
    public static (Vector2 Centre, float Radius) CloseButton(Vector2 viewport)
    {
        var s = Scale(viewport);
        return (new Vector2(viewport.X - (52f * s), 52f * s), 26f * s);
    }

    /// <summary>The call-to-action button of a full-window ad.</summary>
    public static AdRect CallToAction(Vector2 viewport)
    {
        var s = Scale(viewport);
        var w = 320f * s;
        var h = 72f * s;
        return new AdRect((viewport.X - w) * 0.5f, viewport.Y - (150f * s), w, h);
    }

    /// <summary>True when <paramref name="p"/> is on the close button (a little slack around the circle for fingers).</summary>
    public static bool HitsClose(Vector2 viewport, Vector2 p)
    {
        var (c, r) = CloseButton(viewport);
        return Vector2.DistanceSquared(c, p) <= (r * 1.3f) * (r * 1.3f);
    }
}
