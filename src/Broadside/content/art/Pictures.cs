/*
 * Turns a picture name into a UI picture by looking it up in a table of painter functions, running
 * the painter and caching the result. A request enters at Get, which rejects unknown names, then
 * finds or creates a lazy entry in Made; reading its value runs the painter and wraps the pixels
 * as a UiPicture. The painters chain IconPainter calls in fractions of the canvas, with y growing
 * downwards, and later shapes cover earlier ones, so call order is layer order. Paint goes
 * straight to the table and leaves the cache alone, so it repaints on each call.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Broadside.Platform.Ui;

namespace Broadside.Content.Art;

/// <summary>
/// The front end's pictures by name: the emblem, the coin, the lock, the music and effects switch faces and the
/// tiles of the more-games strip. Each is painted once per process on first use; data files name them.
/// </summary>
public static class Pictures
{
    public const string Emblem = "emblem";
    public const string Coin = "coin";
    public const string Lock = "lock";
    public const string MusicOn = "music-on";
    public const string MusicOff = "music-off";
    public const string SoundOn = "sound-on";
    public const string SoundOff = "sound-off";

    /// <summary>
    /// Components are red, green, blue and alpha from 0 to 1. Vector4 is a struct, so "White with {
    /// W = 0.6f }" yields a translucent copy and leaves the shared colour as it was.
    /// </summary>
    private static readonly Vector4 Gold = new(0.95f, 0.76f, 0.3f, 1f);
    private static readonly Vector4 PaleGold = new(0.99f, 0.9f, 0.6f, 1f);
    private static readonly Vector4 DarkGold = new(0.62f, 0.43f, 0.12f, 1f);
    private static readonly Vector4 Ink = new(0.05f, 0.12f, 0.22f, 1f);
    private static readonly Vector4 White = new(0.97f, 0.98f, 1f, 1f);
    private static readonly Vector4 Coral = new(0.89f, 0.33f, 0.27f, 1f);

    /// <summary>
    /// Adding an entry here is enough for Names, Exists and Get to know a picture. Keys match by
    /// exact case, so "Coin" does not find "coin". The game tiles have no constant and are reached
    /// by their literal text.
    /// </summary>
    private static readonly Dictionary<string, Func<ArtImage>> Painters = new(StringComparer.Ordinal)
    {
        [Emblem] = () => LogoArt.Generate(256),
        [Coin] = PaintCoin,
        [Lock] = PaintLock,
        [MusicOn] = () => PaintNote(on: true),
        [MusicOff] = () => PaintNote(on: false),
        [SoundOn] = () => PaintSpeaker(on: true),
        [SoundOff] = () => PaintSpeaker(on: false),
        ["game-harbour"] = () => PaintTile(new(0.98f, 0.72f, 0.42f, 1f), new(0.2f, 0.42f, 0.62f, 1f), new(0.13f, 0.3f, 0.5f, 1f), 0.35f),
        ["game-storm"] = () => PaintTile(new(0.28f, 0.32f, 0.4f, 1f), new(0.5f, 0.56f, 0.64f, 1f), new(0.12f, 0.2f, 0.28f, 1f), 0.7f),
        ["game-convoy"] = () => PaintTile(new(0.45f, 0.7f, 0.95f, 1f), new(0.85f, 0.92f, 1f, 1f), new(0.1f, 0.35f, 0.6f, 1f), 0.55f),
        ["game-reef"] = () => PaintTile(new(0.3f, 0.8f, 0.85f, 1f), new(0.75f, 0.95f, 0.9f, 1f), new(0.05f, 0.55f, 0.6f, 1f), 0.25f),
        ["game-iron"] = () => PaintTile(new(0.16f, 0.12f, 0.2f, 1f), new(0.55f, 0.3f, 0.3f, 1f), new(0.1f, 0.12f, 0.18f, 1f), 0.6f),
    };

    /// <summary>
    /// Holds Lazy wrappers because GetOrAdd may run its factory more than once when threads race.
    /// Just one wrapper is stored and its value is computed once, so racing callers share one
    /// picture. A painter that throws has its exception kept too, and later calls for that name
    /// throw it again.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<UiPicture>> Made = new(StringComparer.Ordinal);

    /// <summary>Every picture name.</summary>
    public static IReadOnlyCollection<string> Names => Painters.Keys;

    public static bool Exists(string? name) => name is not null && Painters.ContainsKey(name);

    /// <summary>The picture of that name, or null for an unknown name.</summary>
    public static UiPicture? Get(string? name)
    {
        // Checked before the cache is touched, so an unknown name adds no entry and the table
        // lookup inside the lazy body cannot miss.
        if (!Exists(name))
        {
            return null;
        }

        return Made.GetOrAdd(name!, n => new Lazy<UiPicture>(() =>
        {
            var art = Painters[n]();
            return UiPicture.FromRgba(n, art.Width, art.Height, art.Rgba);
        })).Value;
    }

    /// <summary>The painted pixels of a picture (for checks and tests).</summary>
    internal static ArtImage Paint(string name) => Painters[name]();

    /// <summary>
    /// The dark disc has the same radius as the gold one but sits 0.05 lower, so it shows only as a
    /// crescent under the coin, like a thick edge. The ten polygon points alternate between outer
    /// and inner corners to form a five-pointed star.
    /// </summary>
    private static ArtImage PaintCoin() => new IconPainter(96, 96)
        .Disc(0.5f, 0.53f, 0.44f, DarkGold)
        .Disc(0.5f, 0.48f, 0.44f, Gold)
        .Ring(0.5f, 0.48f, 0.33f, 0.05f, DarkGold)
        .Polygon(PaleGold, new(0.5f, 0.26f), new(0.56f, 0.42f), new(0.72f, 0.44f), new(0.6f, 0.55f), new(0.64f, 0.72f), new(0.5f, 0.62f), new(0.36f, 0.72f), new(0.4f, 0.55f), new(0.28f, 0.44f), new(0.44f, 0.42f))
        .Disc(0.34f, 0.3f, 0.06f, White with { W = 0.6f })
        .ToImage();

    /// <summary>
    /// The ring is drawn first so that the body, starting at y 0.42, hides its lower half and
    /// leaves an arch as the shackle.
    /// </summary>
    private static ArtImage PaintLock() => new IconPainter(96, 96)
        .Ring(0.5f, 0.4f, 0.18f, 0.09f, PaleGold)
        .Box(0.24f, 0.42f, 0.76f, 0.88f, 0.08f, Gold)
        .Box(0.28f, 0.46f, 0.72f, 0.84f, 0.06f, DarkGold with { W = 0.35f })
        .Disc(0.5f, 0.6f, 0.065f, Ink)
        .Line(new(0.5f, 0.62f), new(0.5f, 0.74f), 0.06f, Ink)
        .ToImage();

    private static ArtImage PaintNote(bool on)
    {
        var ink = on ? PaleGold : new Vector4(0.6f, 0.64f, 0.7f, 1f);
        var p = new IconPainter(96, 96)
            .Disc(0.5f, 0.5f, 0.46f, on ? new Vector4(0.08f, 0.5f, 0.55f, 1f) : new Vector4(0.2f, 0.24f, 0.3f, 1f))
            .Ring(0.5f, 0.5f, 0.44f, 0.04f, Gold)
            .Disc(0.36f, 0.68f, 0.09f, ink)
            .Disc(0.64f, 0.62f, 0.09f, ink)
            .Line(new(0.44f, 0.68f), new(0.44f, 0.3f), 0.05f, ink)
            .Line(new(0.72f, 0.62f), new(0.72f, 0.24f), 0.05f, ink)
            .Polygon(ink, new(0.42f, 0.28f), new(0.74f, 0.2f), new(0.74f, 0.3f), new(0.42f, 0.38f));
        // The strike-through goes on last so that it crosses the finished note.
        return (on ? p : p.Line(new(0.22f, 0.22f), new(0.78f, 0.78f), 0.08f, Coral)).ToImage();
    }

    private static ArtImage PaintSpeaker(bool on)
    {
        var ink = on ? PaleGold : new Vector4(0.6f, 0.64f, 0.7f, 1f);
        var p = new IconPainter(96, 96)
            .Disc(0.5f, 0.5f, 0.46f, on ? new Vector4(0.08f, 0.5f, 0.55f, 1f) : new Vector4(0.2f, 0.24f, 0.3f, 1f))
            .Ring(0.5f, 0.5f, 0.44f, 0.04f, Gold)
            .Polygon(ink, new(0.24f, 0.42f), new(0.36f, 0.42f), new(0.52f, 0.28f), new(0.52f, 0.72f), new(0.36f, 0.58f), new(0.24f, 0.58f));
        if (on)
        {
            // Each sound wave is two strokes meeting at a point, at x 0.66 and 0.77. The results
            // of Line are dropped here, so this relies on the painter drawing into itself.
            p.Line(new(0.62f, 0.4f), new(0.66f, 0.5f), 0.045f, ink).Line(new(0.66f, 0.5f), new(0.62f, 0.6f), 0.045f, ink)
             .Line(new(0.7f, 0.32f), new(0.77f, 0.5f), 0.045f, ink).Line(new(0.77f, 0.5f), new(0.7f, 0.68f), 0.045f, ink);
        }
        else
        {
            p.Line(new(0.6f, 0.4f), new(0.76f, 0.6f), 0.06f, Coral).Line(new(0.76f, 0.4f), new(0.6f, 0.6f), 0.06f, Coral);
        }

        return p.ToImage();
    }

    // A little sea view: sky, sun, a ship's silhouette on the water. Palettes tell the games apart.
    private static ArtImage PaintTile(Vector4 skyTop, Vector4 skyLow, Vector4 sea, float sunX)
    {
        var hull = new Vector4(0.08f, 0.09f, 0.12f, 1f);
        // The sea box runs from -0.1 to 1.1, past the canvas, so its sides and bottom edge stay
        // out of view. The hull spans y 0.6 to 0.7 across the waterline at 0.62 and must follow
        // the sea to stay visible. The blocks above overlap by 0.01 to 0.02, which leaves no gap
        // in the silhouette.
        return new IconPainter(160, 120)
            .Gradient(skyTop, skyLow)
            .Disc(sunX, 0.34f, 0.12f, new Vector4(1f, 0.92f, 0.7f, 0.9f))
            .Box(-0.1f, 0.62f, 1.1f, 1.1f, 0f, sea)
            .Polygon(hull, new(0.22f, 0.6f), new(0.8f, 0.6f), new(0.74f, 0.7f), new(0.28f, 0.7f))
            .Box(0.38f, 0.48f, 0.6f, 0.61f, 0.01f, hull)
            .Box(0.44f, 0.38f, 0.5f, 0.5f, 0.005f, hull)
            .Line(new(0.62f, 0.56f), new(0.74f, 0.52f), 0.018f, hull)
            .Line(new(0.1f, 0.78f), new(0.35f, 0.78f), 0.012f, White with { W = 0.5f })
            .Line(new(0.55f, 0.86f), new(0.9f, 0.86f), 0.012f, White with { W = 0.5f })
            .ToImage();
    }
}
