using System.Runtime.InteropServices;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Hosting;

/// <summary>
/// While alive, turns SIGINT (Ctrl+C), SIGTERM and SIGHUP (the terminal closing, a logout) into the quit the
/// player makes by closing the window: the runtime is asked to quit, the host ends its frame and shuts the
/// runtime down (quit callbacks save, the preference store is written) and the process exits with its usual
/// code. Made as the process starts, before the runtime exists, so a signal while the game is still starting
/// is held and becomes a quit as soon as a runtime is attached; when the start-up does not get that far within
/// <see cref="StartupGraceSeconds"/> (stuck in a call that never returns), the process ends at once, with the
/// signal's usual exit code: nothing has been played yet, so nothing is lost. A further signal while that quit
/// is under way ends the process the default way.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP };

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private GameRuntime? _runtime;
    private PosixSignal? _pending;
    private int _received;
    private Timer? _grace;

    /// <summary>How long a signal that came before the runtime waits for it.</summary>
    public const double StartupGraceSeconds = 3;

    /// <summary>Starts listening for the quit signals; <see cref="Attach"/> names the runtime they stop.</summary>
    public QuitSignals()
    {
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

    /// <summary>The runtime a quit signal stops; one that came before it is passed on at once.</summary>
    public void Attach(GameRuntime runtime)
    {
        lock (_gate)
        {
            _runtime = runtime;
            _grace?.Dispose();
            _grace = null;
            if (_pending is { } signal)
            {
                Quit(signal);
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
        lock (_gate)
        {
            _grace?.Dispose();
            _grace = null;
        }
    }

    // Runs on a thread of its own: only the thread-safe quit request and log are touched.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }

        context.Cancel = true;
        lock (_gate)
        {
            if (_runtime is null)
            {
                _pending = context.Signal;
                _grace = new Timer(_ => EndUnstarted(), null, TimeSpan.FromSeconds(StartupGraceSeconds), Timeout.InfiniteTimeSpan);
                return;
            }

            Quit(context.Signal);
        }
    }

    /// <summary>The start-up never reached a runtime to quit: the process ends as the signal would have ended it.</summary>
    private void EndUnstarted()
    {
        PosixSignal signal;
        lock (_gate)
        {
            if (_runtime is not null || _pending is not { } pending || _grace is null)
            {
                return;
            }

            signal = pending;
        }

        Console.Error.WriteLine($"Broadside: quit signal {signal} while starting; the start-up did not finish within {StartupGraceSeconds} s, ending now");
        Environment.Exit(128 + Number(signal));
    }

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    private void Quit(PosixSignal signal)
    {
        _runtime!.Log.Info($"quit signal {signal}: quitting as the player would");
        _runtime.RequestQuit();
    }
}
