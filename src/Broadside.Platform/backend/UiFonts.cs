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
    private const int MaxAtlasWidth = 4096;

    private readonly EngineLog _log;
    private readonly Dictionary<int, Font> _loaded = new();
    private readonly List<Block> _blocks = new();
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
        foreach (var b in _blocks)
        {
            Raylib.UnloadImage(b.Image);
        }

        _blocks.Clear();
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

    // Moves a freshly loaded font into the shared texture: its pixels are read back once and kept (in native
    // memory, outside the collector's heap), then written into the next free place of the shared texture; a
    // texture too small for a new size is replaced by a larger one holding every font again. The glyph
    // rectangles of every font point into the shared texture.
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

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var recs = new Rectangle[font.GlyphCount];
        new ReadOnlySpan<Rectangle>(font.Recs, recs.Length).CopyTo(recs);
        var block = new Block(key, image, recs);
        _blocks.Add(block);
        Raylib.UnloadTexture(font.Texture);
        if (_atlas.Id == 0 || !Place(block))
        {
            Rebuild();
        }
        else
        {
            Upload(block);
        }

        foreach (var b in _blocks)
        {
            Point(b);
        }
    }

    // The next free place on the current shelf, or on a new shelf below; false when the texture is full.
    private bool Place(Block b)
    {
        if (_shelfX + b.Image.Width > _atlas.Width)
        {
            _shelfY += _shelfHeight + BlockGap;
            _shelfX = 0;
            _shelfHeight = 0;
        }

        if (b.Image.Width > _atlas.Width || _shelfY + b.Image.Height > _atlas.Height)
        {
            return false;
        }

        b.X = _shelfX;
        b.Y = _shelfY;
        _shelfX += b.Image.Width + BlockGap;
        _shelfHeight = Math.Max(_shelfHeight, b.Image.Height);
        return true;
    }

    // A new texture, twice as tall as needed so later sizes usually fit: the white block, then every font.
    private unsafe void Rebuild()
    {
        var width = 1024;
        var area = WhiteSide * WhiteSide;
        foreach (var b in _blocks)
        {
            width = Math.Max(width, b.Image.Width);
            area += (b.Image.Width + BlockGap) * (b.Image.Height + BlockGap);
        }

        width = Math.Min(Math.Max(width, 1024), Math.Max(MaxAtlasWidth, width));
        var height = 512;
        while (height * width < area * 2 && height < MaxAtlasWidth)
        {
            height *= 2;
        }

        var white = stackalloc byte[WhiteSide * WhiteSide * 4];
        new Span<byte>(white, WhiteSide * WhiteSide * 4).Fill(255);
        while (true)
        {
            if (_atlas.Id != 0)
            {
                // Text queued with the old texture must be drawn before that texture goes.
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadTexture(_atlas);
            }

            var blank = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
            _atlas = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);

            // Bilinear keeps edges smooth when a scaling panel draws text off its loaded size; only the white
            // block's middle is sampled, so its edges never blend with what lies beside it.
            Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
            Raylib.UpdateTextureRec(_atlas, new Rectangle(0, 0, WhiteSide, WhiteSide), white);
            _white = new Rectangle(WhiteSide / 4f, WhiteSide / 4f, WhiteSide / 2f, WhiteSide / 2f);
            _shelfX = WhiteSide + BlockGap;
            _shelfY = 0;
            _shelfHeight = WhiteSide;
            var fits = true;
            foreach (var b in _blocks)
            {
                fits &= Place(b);
            }

            if (fits || height >= 4 * MaxAtlasWidth)
            {
                break;
            }

            height *= 2;
        }

        foreach (var b in _blocks)
        {
            Upload(b);
        }
    }

    private unsafe void Upload(Block b) =>
        Raylib.UpdateTextureRec(_atlas, new Rectangle(b.X, b.Y, b.Image.Width, b.Image.Height), b.Image.Data);

    // The font's glyph rectangles moved to its block, and the shared texture as its own.
    private unsafe void Point(Block b)
    {
        var font = _loaded[b.Key];
        font.Texture = _atlas;
        for (var i = 0; i < b.Recs.Length; i++)
        {
            var r = b.Recs[i];
            font.Recs[i] = r with { X = r.X + b.X, Y = r.Y + b.Y };
        }

        _loaded[b.Key] = font;
    }

    /// <summary>One font's pixels and glyph rectangles as loaded, and where they sit in the shared texture.</summary>
    private sealed class Block(int key, Image image, Rectangle[] recs)
    {
        public int Key { get; } = key;

        public Image Image { get; } = image;

        public Rectangle[] Recs { get; } = recs;

        public int X { get; set; }

        public int Y { get; set; }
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
