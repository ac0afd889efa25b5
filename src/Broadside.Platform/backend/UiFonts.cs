using System.Diagnostics;
using Broadside.Platform.Log;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>
/// The fonts text is drawn with: a scalable system font found through fontconfig (regular and bold), loaded
/// once per pixel size actually drawn, so glyphs are rasterised at exactly the size shown. When no font file is
/// found, or one fails to load, the built-in font is used, with one log line. Window runs only.
/// </summary>
internal sealed class UiFonts
{
    // ASCII plus Latin-1 letters and signs, so names and prices with accents draw.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly EngineLog _log;
    private readonly Dictionary<int, Font> _loaded = new();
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
            else
            {
                // Bilinear keeps edges smooth when a scaling panel draws text off its loaded size.
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }
        }

        if (font.Texture.Id == 0)
        {
            font = Raylib.GetFontDefault();
        }

        _loaded[key] = font;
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
                Raylib.UnloadFont(f);
                n++;
            }
        }

        _loaded.Clear();
        return n;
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
