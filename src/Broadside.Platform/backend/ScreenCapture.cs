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

    public void TakePending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // Batched 2D drawing is only on screen after a flush; the buffer is read before it is swapped.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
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
