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

    // Moves a freshly loaded font into the shared texture: its pixels are read back once and kept, so a later
    // size can be packed beside them; every font's glyph rectangles then point into the new texture.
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
        var pixels = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        var recs = new Rectangle[font.GlyphCount];
        new ReadOnlySpan<Rectangle>(font.Recs, recs.Length).CopyTo(recs);
        _blocks.Add(new Block(key, image.Width, image.Height, pixels, recs));
        Raylib.UnloadImage(image);
        Raylib.UnloadTexture(font.Texture);
        Repack();
    }

    // Shelves, tallest first: the white block, then every font's pixels; the glyph rectangles move with their block.
    private unsafe void Repack()
    {
        _blocks.Sort(static (a, b) => b.Height.CompareTo(a.Height));
        var width = WhiteSide;
        foreach (var b in _blocks)
        {
            width = Math.Max(width, b.Width);
        }

        width = Math.Max(width, Math.Min(MaxAtlasWidth, 1024));
        int x = WhiteSide + BlockGap, y = 0, shelf = WhiteSide;
        foreach (var b in _blocks)
        {
            if (x + b.Width > width)
            {
                x = 0;
                y += shelf + BlockGap;
                shelf = 0;
            }

            b.X = x;
            b.Y = y;
            x += b.Width + BlockGap;
            shelf = Math.Max(shelf, b.Height);
        }

        var height = y + shelf;
        var atlas = new byte[width * height * 4];
        for (var row = 0; row < WhiteSide; row++)
        {
            atlas.AsSpan(row * width * 4, WhiteSide * 4).Fill(255);
        }

        foreach (var b in _blocks)
        {
            for (var row = 0; row < b.Height; row++)
            {
                b.Pixels.AsSpan(row * b.Width * 4, b.Width * 4).CopyTo(atlas.AsSpan((((b.Y + row) * width) + b.X) * 4));
            }
        }

        // Text queued with the old texture must be drawn before that texture goes.
        Rlgl.DrawRenderBatchActive();
        if (_atlas.Id != 0)
        {
            Raylib.UnloadTexture(_atlas);
        }

        fixed (byte* p = atlas)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _atlas = Raylib.LoadTextureFromImage(img);
        }

        // Bilinear keeps edges smooth when a scaling panel draws text off its loaded size; the white block's
        // middle is sampled only, so its edges never blend with what lies beside it.
        Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        _white = new Rectangle(WhiteSide / 4f, WhiteSide / 4f, WhiteSide / 2f, WhiteSide / 2f);
        foreach (var b in _blocks)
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
    }

    /// <summary>One font's pixels and glyph rectangles as loaded, and where they sit in the shared texture.</summary>
    private sealed class Block(int key, int width, int height, byte[] pixels, Rectangle[] recs)
    {
        public int Key { get; } = key;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public byte[] Pixels { get; } = pixels;

        public Rectangle[] Recs { get; } = recs;

        public int X { get; set; }

        public int Y { get; set; }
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
