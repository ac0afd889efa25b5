using System.Diagnostics;
using Broadside.Platform.Log;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>
/// The fonts text is drawn with: a scalable system font found through fontconfig (regular and bold), loaded
/// once per pixel size actually drawn, so glyphs are rasterised at exactly the size shown. When no font file is
/// found, or one fails to load, the built-in font is used, with one log line. Window runs only.
/// Every loaded size shares one texture, which also holds a white block the flat shapes can draw with
/// (<see cref="TryShapes"/>): text of any size and the rectangles between it then stay in one draw of the 2D
/// batch instead of one draw per change of texture.
/// </summary>
internal sealed class UiFonts
{
    // ASCII plus Latin-1 letters and signs, so names and prices with accents draw.
    private static readonly int[] Codepoints = BuildCodepoints();

    // Room between two fonts' blocks in the shared texture, and the side of the white block.
    private const int BlockGap = 2;
    private const int WhiteSide = 8;

    // The radii round pieces are baked at, in texels: a shape takes the smallest one at least its own radius and
    // draws it shrunk, so its soft edge stays within a pixel; beyond the last the caller draws geometry.
    private static readonly float[] RoundSizes = [1f, 1.5f, 2f, 3f, 4f, 6f, 8f, 12f, 16f, 24f, 32f, 48f, 64f, 96f, 128f, 192f, 256f];
    private const int MaxRounds = 256;

    // A piece is baked once a shape has asked for it in this many frames: a panel scaling in asks for a new size
    // every frame and would fill the texture with sizes never seen again; those draw as geometry meanwhile.
    private const int SteadyFrames = 3;
    private const int MaxPending = 512;

    private readonly EngineLog _log;
    private readonly Dictionary<int, Font> _loaded = new();
    private readonly List<int> _shared = new();
    private readonly Dictionary<int, Rectangle> _rounds = new();
    private readonly Dictionary<int, (int Frames, long Last)> _pending = new();
    private long _frame;
    private bool _roundsFull;
    private Texture2D _atlas;
    private Rectangle _white;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private string? _regularPath;
    private string? _boldPath;
    private bool _resolved;
    private bool _warned;

    public UiFonts(EngineLog log) => _log = log;

    /// <summary>The font for a face at a pixel size, loading it on first use.</summary>
    public Font Get(bool bold, int pixels, out bool builtIn)
    {
        pixels = Math.Clamp(pixels, 4, 400);
        var key = (pixels << 1) | (bold ? 1 : 0);
        if (_loaded.TryGetValue(key, out var font))
        {
            builtIn = font.Texture.Id == Raylib.GetFontDefault().Texture.Id;
            return font;
        }

        Resolve();
        var path = bold ? _boldPath ?? _regularPath : _regularPath ?? _boldPath;
        font = default;
        if (path is not null)
        {
            font = Raylib.LoadFontEx(path, pixels, Codepoints, Codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
            {
                WarnOnce($"ui: font {path} did not load at {pixels} px; using the built-in font");
                font = default;
            }
        }

        if (font.Texture.Id == 0)
        {
            font = Raylib.GetFontDefault();
            _loaded[key] = font;
        }
        else
        {
            _loaded[key] = font;
            Share(key, font);
            font = _loaded[key];
        }

        builtIn = font.Texture.Id == Raylib.GetFontDefault().Texture.Id;
        return font;
    }

    /// <summary>Frees every loaded font (while the window is still open); returns how many were freed.</summary>
    public int Unload()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        var n = 0;
        foreach (var f in _loaded.Values)
        {
            if (f.Texture.Id != builtIn)
            {
                // The glyphs and rectangles are the font's own; the texture is shared and freed once below.
                unsafe
                {
                    Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
                    Raylib.MemFree(f.Recs);
                }

                if (f.Texture.Id != _atlas.Id)
                {
                    Raylib.UnloadTexture(f.Texture);
                }

                n++;
            }
        }

        _loaded.Clear();
        _shared.Clear();
        _rounds.Clear();
        _pending.Clear();
        _roundsFull = false;
        if (_atlas.Id != 0)
        {
            Raylib.UnloadTexture(_atlas);
            _atlas = default;
        }

        return n;
    }

    /// <summary>The shared texture's id (0 before any font loaded); it changes when a new size is packed in.</summary>
    public uint AtlasId => _atlas.Id;

    /// <summary>The shared texture and its white block, for flat shapes drawn between the texts; false before any font loaded.</summary>
    public bool TryShapes(out Texture2D texture, out Rectangle white)
    {
        texture = _atlas;
        white = _white;
        return _atlas.Id != 0;
    }

    /// <summary>Starts a frame of drawing (pieces asked for in a few frames are baked).</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// The square of the shared texture that holds a soft-edged white disc of <paramref name="outerPx"/> (a ring
    /// when <paramref name="innerPx"/> is above 0) at one of a few baked sizes, baking it once it has been asked
    /// for in a few frames; false until then, before any font loaded, for a radius beyond the largest size, or
    /// once the pieces fill their budget. A new piece may move everything to a larger texture
    /// (<see cref="AtlasId"/> changes).
    /// </summary>
    public bool TryRound(float outerPx, float innerPx, out Rectangle square)
    {
        square = default;
        var size = 0;
        while (size < RoundSizes.Length && RoundSizes[size] < outerPx)
        {
            size++;
        }

        if (_atlas.Id == 0 || size == RoundSizes.Length || !(outerPx > 0f))
        {
            return false;
        }

        var radius = RoundSizes[size];
        // The hole in texels, in quarter steps: within a fifth of a pixel of the thickness asked for.
        var quarters = (int)float.Round(float.Clamp(innerPx / outerPx, 0f, 1f) * radius * 4f);
        var key = (size << 16) | quarters;
        if (_rounds.TryGetValue(key, out square))
        {
            return true;
        }

        if (_rounds.Count >= MaxRounds)
        {
            if (!_roundsFull)
            {
                _roundsFull = true;
                _log.Info($"ui: {MaxRounds} round pieces baked; other rounded shapes draw as geometry");
            }

            return false;
        }

        if (!Steady(key))
        {
            return false;
        }

        square = BakeRound(radius, quarters / 4f);
        _rounds[key] = square;
        return true;
    }

    // Counts the frames a piece not yet baked is asked for in; true once there are enough.
    private bool Steady(int key)
    {
        if (_pending.Count >= MaxPending)
        {
            _pending.Clear();
        }

        var seen = _pending.GetValueOrDefault(key);
        if (seen.Last != _frame)
        {
            seen = (seen.Frames + 1, _frame);
            _pending[key] = seen;
        }

        if (seen.Frames < SteadyFrames)
        {
            return false;
        }

        _pending.Remove(key);
        return true;
    }

    // A white disc (or ring) with one clear texel round it, its coverage per texel from the distance of the texel's
    // middle to the edge, placed in the shared texture like a font's block.
    private unsafe Rectangle BakeRound(float radius, float hole)
    {
        var side = (int)float.Ceiling(2f * radius) + 2;
        var pixels = new byte[side * side * 2];
        var c = 1f + radius;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var d = float.Hypot(x + 0.5f - c, y + 0.5f - c);
                var a = float.Clamp(radius - d + 0.5f, 0f, 1f);
                if (hole > 0f)
                {
                    a -= float.Clamp(hole - d + 0.5f, 0f, 1f);
                }

                var i = ((y * side) + x) * 2;
                pixels[i] = 255;
                pixels[i + 1] = (byte)float.Round(float.Clamp(a, 0f, 1f) * 255f);
            }
        }

        if (!Place(side, side, out var px, out var py))
        {
            Grow(side, side);
            Place(side, side, out px, out py);
        }

        fixed (byte* p = pixels)
        {
            Raylib.UpdateTextureRec(_atlas, new Rectangle(px, py, side, side), p);
        }

        return new Rectangle(px + 1, py + 1, 2f * radius, 2f * radius);
    }

    private void Resolve()
    {
        if (_resolved)
        {
            return;
        }

        _resolved = true;
        _regularPath = Match("sans-serif");
        _boldPath = Match("sans-serif:bold");
        if (_regularPath is null && _boldPath is null)
        {
            WarnOnce("ui: no scalable system font found through fontconfig (fc-match); using the built-in font");
        }
        else
        {
            _log.Info($"ui: fonts {_regularPath ?? "-"} and {_boldPath ?? "-"}");
        }
    }

    /// <summary>Asks fontconfig for the file of a pattern; run directly, never through a shell.</summary>
    internal static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }

            var output = p.StandardOutput.ReadToEnd().Trim();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }

            if (p.ExitCode != 0 || output.Length == 0 || !File.Exists(output))
            {
                return null;
            }

            // Only outline fonts scale crisply; bitmap faces fall back to the built-in font.
            var ext = Path.GetExtension(output).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private void WarnOnce(string message)
    {
        if (!_warned)
        {
            _warned = true;
            _log.Warn(message);
        }
    }

    // Moves a freshly loaded font into the shared texture: the part of its own texture its glyphs use is read
    // back and written into the next free place on the shared texture's shelves, and its glyph rectangles move
    // with it. A shared texture without room is replaced by a larger one that starts with the old one's pixels,
    // so the fonts already in it keep their places. No pixels are kept outside the textures.
    private unsafe void Share(int key, Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        if (image.Width <= 0 || image.Data is null)
        {
            // Unreadable: the font keeps its own texture and simply draws apart from the rest.
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return;
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        var used = Used(font, image);
        Raylib.ImageCrop(ref image, new Rectangle(0, 0, used.X, used.Y));
        if (!Place(image.Width, image.Height, out var x, out var y))
        {
            Grow(image.Width, image.Height);
            Place(image.Width, image.Height, out x, out y);
        }

        Raylib.UpdateTextureRec(_atlas, new Rectangle(x, y, image.Width, image.Height), image.Data);
        Raylib.UnloadImage(image);
        Raylib.UnloadTexture(font.Texture);
        _shared.Add(key);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            font.Recs[i].X += x;
            font.Recs[i].Y += y;
        }

        _loaded[key] = font;
        Retexture();
    }

    // The corner of the font's own texture its glyphs (with their padding) lie in; the rest of it is empty.
    private static unsafe (int X, int Y) Used(Font font, Image image)
    {
        float right = 0f, bottom = 0f;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            right = float.Max(right, font.Recs[i].X + font.Recs[i].Width);
            bottom = float.Max(bottom, font.Recs[i].Y + font.Recs[i].Height);
        }

        var pad = font.GlyphPadding + 1;
        return (Math.Clamp((int)float.Ceiling(right) + pad, 1, image.Width), Math.Clamp((int)float.Ceiling(bottom) + pad, 1, image.Height));
    }

    // The next free place on the current shelf, or on a new shelf below; false when the texture has no room.
    private bool Place(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (_atlas.Id == 0 || width > _atlas.Width)
        {
            return false;
        }

        if (_shelfX + width > _atlas.Width)
        {
            _shelfY += _shelfHeight + BlockGap;
            _shelfX = 0;
            _shelfHeight = 0;
        }

        if (_shelfY + height > _atlas.Height)
        {
            return false;
        }

        x = _shelfX;
        y = _shelfY;
        _shelfX += width + BlockGap;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    // A larger shared texture holding the old one's pixels in their places (and the white block in the corner),
    // with room below them for a block of the given size.
    private unsafe void Grow(int width, int height)
    {
        var old = _atlas;
        var newWidth = Math.Max(old.Id != 0 ? old.Width : 1024, width);
        var top = old.Id != 0 ? _shelfY + _shelfHeight + BlockGap : 0;
        // Grown by whole steps of 256 rows, just enough: sizes are loaded a few times a run, and every spare
        // row is memory held twice (here and in the window library's copy) for the rest of it.
        var newHeight = Math.Max(old.Id != 0 ? old.Height : 0, ((top + height + WhiteSide + BlockGap + 255) / 256) * 256);
        var blank = new Image
        {
            Data = Raylib.MemAlloc((uint)(newWidth * newHeight * 2)),
            Width = newWidth,
            Height = newHeight,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        new Span<byte>(blank.Data, newWidth * newHeight * 2).Clear();
        if (old.Id != 0)
        {
            var pixels = Raylib.LoadImageFromTexture(old);
            Raylib.ImageFormat(ref pixels, PixelFormat.UncompressedGrayAlpha);
            var rowBytes = pixels.Width * 2;
            for (var row = 0; row < pixels.Height; row++)
            {
                new ReadOnlySpan<byte>((byte*)pixels.Data + (row * rowBytes), rowBytes).CopyTo(new Span<byte>((byte*)blank.Data + (row * newWidth * 2), rowBytes));
            }

            Raylib.UnloadImage(pixels);

            // Text queued with the old texture must be drawn before that texture goes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(old);
        }
        else
        {
            // The white block the flat shapes draw with; only its middle is sampled, so bilinear filtering never
            // blends it with what lies beside it.
            for (var row = 0; row < WhiteSide; row++)
            {
                new Span<byte>((byte*)blank.Data + (row * newWidth * 2), WhiteSide * 2).Fill(255);
            }

            _white = new Rectangle(WhiteSide / 4f, WhiteSide / 4f, WhiteSide / 2f, WhiteSide / 2f);
            _shelfX = WhiteSide + BlockGap;
            _shelfY = 0;
            _shelfHeight = WhiteSide;
        }

        _atlas = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);

        // Bilinear keeps edges smooth when a scaling panel draws text off its loaded size.
        Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        if (old.Id != 0)
        {
            // A new shelf under everything placed so far (the texture may also have grown wider).
            _shelfY = top;
            _shelfX = 0;
            _shelfHeight = 0;
        }
    }

    // Every shared font draws from the current shared texture.
    private void Retexture()
    {
        foreach (var key in _shared)
        {
            var f = _loaded[key];
            f.Texture = _atlas;
            _loaded[key] = f;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.Add(0x2022); // bullet
        list.Add(0x2026); // ellipsis
        list.Add(0x2013); // en dash
        list.Add(0x2014); // em dash
        list.AddRange([0x25B2, 0x25B6, 0x25BC, 0x25C0]); // arrows of the drive buttons
        return list.ToArray();
    }
}
