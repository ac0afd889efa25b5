using System.Runtime.InteropServices;

namespace Broadside.Platform.Hosting;

/// <summary>
/// Asks the X server whether a display can be opened. The window library crashes the process inside window
/// creation when there is none, so the host checks first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>True when an X display can be opened with the current environment.</summary>
    public static bool IsAvailable()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library at all: no display either.
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
