using System.Runtime.InteropServices;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Hosting;

/// <summary>
/// While alive, turns SIGINT (Ctrl+C), SIGTERM and SIGHUP (the terminal closing, a logout) into the quit the
/// player makes by closing the window: the runtime is asked to quit, the host ends its frame and shuts the
/// runtime down (quit callbacks save, the preference store is written) and the process exits with its usual
/// code. A further signal while that quit is under way ends the process the default way.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP };

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly GameRuntime _runtime;
    private int _received;

    /// <summary>Starts listening for the quit signals on behalf of <paramref name="runtime"/>.</summary>
    public QuitSignals(GameRuntime runtime)
    {
        _runtime = runtime;
        foreach (var signal in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without this signal simply never sends it.
            }
        }
    }

    /// <summary>Stops listening; signals get their default handling again.</summary>
    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    // Runs on a thread of its own: only the thread-safe quit request and log are touched.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }

        context.Cancel = true;
        _runtime.Log.Info($"quit signal {context.Signal}: quitting as the player would");
        _runtime.RequestQuit();
    }
}
