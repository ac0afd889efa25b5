using Broadside.Platform.Automation;
using Broadside.Platform.Runtime;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>Screenshots asked for during a frame are taken once that frame is fully drawn.</summary>
internal sealed class ScreenCapture : IScreenCapture
{
    private readonly GameRuntime _runtime;
    private readonly List<string> _pending = new();

    public ScreenCapture(GameRuntime runtime) => _runtime = runtime;

    public bool TryCapture(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _runtime.Log.Error($"screenshot {path}: {e.Message}");
            return false;
        }

        _pending.Add(full);
        return true;
    }

    public unsafe void TakePending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // Batched 2D drawing is only on screen after a flush; the buffer is read before it is swapped.
        Rlgl.DrawRenderBatchActive();
        // The drawn pixels as they are: the library's own screen image multiplies the window's size by the display's
        // content scale, which on a high-density display reads a region twice the size of the frame.
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        try
        {
            foreach (var path in _pending)
            {
                if (Raylib.ExportImage(image, path))
                {
                    _runtime.Log.Info($"screenshot written: {path}");
                }
                else
                {
                    _runtime.Log.Error($"screenshot {path} could not be written");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _pending.Clear();
        }
    }
}
