using System.Text.Json;
using Broadside.Platform.Log;
using Broadside.Platform.Storage;

namespace Broadside.Platform.Hosting;

/// <summary>
/// Where the window was when the game last closed: its windowed size, its top-left corner on the desktop, full
/// screen on or off and the monitor it was on. Kept as a small JSON file (<see cref="FileName"/>); a file that
/// cannot be read gives one WARN and the window opens as it would the first time.
/// </summary>
/// <param name="Width">Windowed width in pixels.</param>
/// <param name="Height">Windowed height in pixels.</param>
/// <param name="X">Left edge on the desktop, in pixels.</param>
/// <param name="Y">Top edge on the desktop, in pixels.</param>
/// <param name="FullScreen">Full screen was on.</param>
/// <param name="Monitor">The monitor's index.</param>
public sealed record WindowPlacement(int Width, int Height, int X, int Y, bool FullScreen, int Monitor)
{
    /// <summary>The file's name.</summary>
    public const string FileName = "window.json";

    /// <summary>The smallest window the layout is made for.</summary>
    public const int MinWidth = 800;

    /// <summary>The smallest window height the layout is made for.</summary>
    public const int MinHeight = 600;

    /// <summary>
    /// The least window in pixels on a display of content scale <paramref name="scale"/>: 800x600 to the eye (twice
    /// that on a doubled display), never more than the monitor's <paramref name="monitorWidth"/> x
    /// <paramref name="monitorHeight"/> (0: not known) and never less than 800x600.
    /// </summary>
    public static (int Width, int Height) MinimumFor(float scale, int monitorWidth, int monitorHeight)
    {
        var s = float.IsFinite(scale) ? float.Clamp(scale, 1f, 8f) : 1f;
        var w = (int)float.Round(MinWidth * s);
        var h = (int)float.Round(MinHeight * s);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            w = Math.Min(w, monitorWidth);
            h = Math.Min(h, monitorHeight);
        }

        return (Math.Max(w, MinWidth), Math.Max(h, MinHeight));
    }

    private static readonly JsonSerializerOptions s_json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The placement kept in <paramref name="path"/>; null when there is none or it cannot be read (one WARN).</summary>
    public static WindowPlacement? Load(string path, EngineLog log)
    {
        if (!TextFiles.Exists(path))
        {
            return null;
        }

        if (!TextFiles.TryRead(path, out var text, out var error))
        {
            log.Warn($"window: {path} cannot be read ({error}); the window opens at its default place");
            return null;
        }

        try
        {
            var p = JsonSerializer.Deserialize<WindowPlacement>(text, s_json);
            if (p is null || p.Width <= 0 || p.Height <= 0 || p.Monitor < 0)
            {
                log.Warn($"window: {path} holds no usable placement; the window opens at its default place");
                return null;
            }

            return p with { Width = Math.Clamp(p.Width, MinWidth, 16384), Height = Math.Clamp(p.Height, MinHeight, 16384) };
        }
        catch (JsonException e)
        {
            log.Warn($"window: {path} is not a placement ({e.Message}); the window opens at its default place");
            return null;
        }
    }

    /// <summary>Writes the placement to <paramref name="path"/> atomically; a failure is one WARN.</summary>
    public void Save(string path, EngineLog log)
    {
        var folder = Path.GetDirectoryName(path);
        if ((!string.IsNullOrEmpty(folder) && !TextFiles.TryEnsureFolder(folder, out var error))
            || !TextFiles.TryWriteAtomically(path, JsonSerializer.Serialize(this, s_json), out error))
        {
            log.Warn($"window: the placement cannot be kept in {path} ({error})");
        }
    }
}
