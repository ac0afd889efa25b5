using System.Diagnostics;
using Broadside.Platform.Log;

namespace Broadside.Platform.Hosting;

/// <summary>Measures start-up: how long after the process started a host finished its first frame.</summary>
internal static class StartupClock
{
    /// <summary>Logs once per host, at INFO, the milliseconds from the process start to now.</summary>
    public static void LogFirstFrame(EngineLog log, string host)
    {
        double ms;
        try
        {
            using var self = Process.GetCurrentProcess();
            ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            log.Info($"start-up: {host} finished its first frame (the process start time is unknown)");
            return;
        }

        log.Info($"start-up: {host} finished its first frame {ms:F0} ms after the process started");
    }
}
