using System.Runtime.InteropServices;

namespace Broadside.Platform.Backend;

/// <summary>
/// Hands the commands recorded so far to the graphics driver without waiting for them (the library's own
/// flush). On the software rasteriser that starts rasterising the 3D scene on its threads while this thread goes
/// on to draw the UI, instead of doing all of a frame's rasterising in the swap; on a hardware driver it is a
/// cheap submit. Where the graphics library cannot be found it does nothing.
/// </summary>
internal static unsafe class GpuSubmit
{
    private static readonly delegate* unmanaged<void> s_flush = Find();

    /// <summary>Whether a flush was found.</summary>
    public static bool Available => s_flush != null;

    /// <summary>Submits the recorded commands; returns at once.</summary>
    public static void Flush()
    {
        if (s_flush != null)
        {
            s_flush();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        var names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
            {
                return (delegate* unmanaged<void>)flush;
            }
        }

        return null;
    }
}
