using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Broadside.Platform.Backend;

/// <summary>
/// Hears every mouse button press and release of the window as it happens. The window library samples its mouse
/// buttons once a frame (a press and release between two frames leave no trace), but the window layer inside it
/// calls a button callback for each one. Our callback is set in its place and passes every call on to the one it
/// replaced first, so the library's own state and gestures still work; then it records the button, whether it
/// went down, the pointer position the library holds at that moment and the time. The callback runs on the main
/// thread inside the library's event poll at the end of each frame; the records are taken at the next frame's
/// input poll. The window layer is process-wide, so the hook is too: one at a time.
/// </summary>
internal sealed unsafe class WindowButtonHook : IDisposable
{
    /// <summary>Records kept between two polls; more in one frame are dropped (and counted).</summary>
    public const int Capacity = 256;

    private static readonly string[] Names = { "glfwSetMouseButtonCallback" };
    private static WindowButtonHook? s_active;

    private readonly Record[] _records = new Record[Capacity];
    private readonly nint _window;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setCallback;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private int _count;
    private bool _disposed;

    private WindowButtonHook(nint window, delegate* unmanaged[Cdecl]<nint, nint, nint> set)
    {
        _window = window;
        _setCallback = set;
        s_active = this;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)ours);
    }

    /// <summary>Button events dropped because more than <see cref="Capacity"/> came in one frame.</summary>
    public int Dropped { get; private set; }

    /// <summary>One button change: button (0 left, 1 right, ...), down or up, where and when (stopwatch ticks).</summary>
    internal readonly record struct Record(int Button, bool Down, Vector2 Position, long Ticks);

    /// <summary>Sets the hook on the open window; null, with the reason, when the window library does not allow it.</summary>
    public static WindowButtonHook? TryInstall(out string why)
    {
        if (s_active is not null)
        {
            why = "another hook is set";
            return null;
        }

        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            why = "no window";
            return null;
        }

        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow)
            || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var getHandle))
        {
            why = "the window library's exports cannot be found";
            return null;
        }

        var addresses = new nint[Names.Length];
        if (!NativeSymbols.TryResolve(initWindow, "InitWindow", getHandle, "GetWindowHandle", Names, addresses, out why))
        {
            return null;
        }

        return new WindowButtonHook(window, (delegate* unmanaged[Cdecl]<nint, nint, nint>)addresses[0]);
    }

    /// <summary>Copies the records since the last call, oldest first, and forgets them.</summary>
    public int Take(Span<Record> into)
    {
        var n = Math.Min(_count, into.Length);
        _records.AsSpan(0, n).CopyTo(into);
        _count = 0;
        return n;
    }

    /// <summary>Puts the replaced callback back.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (Raylib.IsWindowReady())
        {
            _setCallback(_window, (nint)_previous);
        }

        if (ReferenceEquals(s_active, this))
        {
            s_active = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var hook = s_active;
        if (hook is null)
        {
            return;
        }

        if (hook._previous != null)
        {
            hook._previous(window, button, action, mods);
        }

        // Nothing may escape into native code.
        try
        {
            hook.Add(button, action != 0);
        }
        catch (Exception)
        {
            hook.Dropped++;
        }
    }

    private void Add(int button, bool down)
    {
        if (_count >= _records.Length)
        {
            Dropped++;
            return;
        }

        _records[_count++] = new Record(button, down, Raylib.GetMousePosition(), Stopwatch.GetTimestamp());
    }
}
