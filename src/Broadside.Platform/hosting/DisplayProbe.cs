using System.Runtime.InteropServices;

namespace Broadside.Platform.Hosting;

/// <summary>
/// Asks the X server whether a display can be opened. The window library crashes the process inside window
/// creation when there is none, so the host checks first. A server busy with many clients starting at once now
/// and then refuses one connection, so a refusal is tried again a few times before it counts as no display.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>How many times the display is tried before it counts as missing.</summary>
    internal const int Attempts = 5;

    /// <summary>Milliseconds between two tries.</summary>
    internal const int RetryMilliseconds = 100;

    /// <summary>True when an X display can be opened with the current environment.</summary>
    public static bool IsAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Probe(TryOpen, Thread.Sleep);

    /// <summary>Tries <paramref name="tryOpen"/> up to <see cref="Attempts"/> times, waiting between tries.</summary>
    internal static bool Probe(Func<bool?> tryOpen, Action<int> wait)
    {
        for (var attempt = 1; ; attempt++)
        {
            // Null: no X client library at all, so no display either, and no point in trying again.
            var opened = tryOpen();
            if (opened != false || attempt == Attempts)
            {
                return opened == true;
            }

            wait(RetryMilliseconds);
        }
    }

    private static bool? TryOpen()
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
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
