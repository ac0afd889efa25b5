namespace Broadside.Tests.Support;

/// <summary>
/// The check that steady frames allocate nothing on the test's thread. The frames are measured in several windows and
/// the check fails only when every window allocated: a frame that allocates does so in each window, while the
/// runtime's own count now and then grows by a few kilobytes in one window when a collection started by another
/// parallel test runs in the middle of it (seen even around pure arithmetic), which must not fail a sound frame.
/// </summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="frames"/> calls of <paramref name="frame"/>, measured as <paramref name="windows"/> windows
    /// of consecutive frames (the last takes any remainder), and fails, naming each window's bytes, the frame that
    /// allocated first in it and the collections that ran during it, when every window allocated.
    /// <paramref name="betweenWindows"/>, when given, runs unmeasured between two windows.
    /// </summary>
    public static void AssertSteadyFramesAllocateNothing(Action frame, int frames, int windows = 3, Action? betweenWindows = null)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windows);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, windows);
        var bytes = new long[windows];
        var first = new int[windows];
        var collections = new int[windows];
        var done = 0;
        for (var w = 0; w < windows; w++)
        {
            if (w > 0)
            {
                betweenWindows?.Invoke();
            }

            var count = w == windows - 1 ? frames - done : frames / windows;
            first[w] = -1;
            var gcs = GC.CollectionCount(0);
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < count; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                frame();
                if (first[w] < 0 && GC.GetAllocatedBytesForCurrentThread() != before)
                {
                    first[w] = done + f;
                }
            }

            bytes[w] = GC.GetAllocatedBytesForCurrentThread() - start;
            collections[w] = GC.CollectionCount(0) - gcs;
            done += count;
        }

        if (Array.TrueForAll(bytes, b => b != 0))
        {
            var each = Enumerable.Range(0, windows).Select(w => $"{bytes[w]} B from frame {first[w]} ({collections[w]} collections)");
            Assert.Fail($"{frames} steady frames allocated in every one of their {windows} windows: {string.Join(", ", each)}");
        }
    }
}
