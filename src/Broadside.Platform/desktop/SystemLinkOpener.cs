using System.Diagnostics;
using Broadside.Platform.Log;

namespace Broadside.Platform.Desktop;

/// <summary>
/// Opens links with the system's opener (xdg-open on Linux and the BSDs, open on macOS, the shell's start
/// verb on Windows). The address is passed as one argument with no shell in between, so its characters can
/// never become a command. An address that cannot be opened (no opener installed, or the opener giving up,
/// as xdg-open does with no browser) is logged and reported through <see cref="Failed"/>, so the game can say
/// so on screen; a failure the opener reports later, from its exit code, arrives on another thread.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly EngineLog _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    private readonly bool _headless;

    /// <summary>Creates an opener; <paramref name="start"/> replaces the process launch in tests.</summary>
    public SystemLinkOpener(EngineLog log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? Launch;
    }

    /// <summary>Raised with the address when a web address could not be opened (possibly on another thread).</summary>
    public event Action<string>? Failed;

    private SystemLinkOpener(EngineLog log, bool headless)
        : this(log)
    {
        _headless = headless;
    }

    /// <summary>An opener for a run without a window: it checks addresses as ever but starts no process, logging one line instead.</summary>
    public static SystemLinkOpener Headless(EngineLog log) => new(log, headless: true);

    /// <summary>Opens the address with the desktop's opener; false when it is not a web address or cannot be opened.</summary>
    public bool Open(string? link)
    {
        if (!IsWebAddress(link, out var uri))
        {
            _log.Info(string.IsNullOrWhiteSpace(link) ? "link: empty, nothing to open" : $"link: not an http or https address, not opened: {link}");
            return false;
        }

        if (_headless)
        {
            _log.Info($"link: headless run, not opened: {uri!.AbsoluteUri}");
            return false;
        }

        var info = Describe(uri!.AbsoluteUri);
        try
        {
            if (_start(info))
            {
                _log.Info($"link: opened {uri.AbsoluteUri}");
                return true;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Warn($"link: cannot start {info.FileName} for {uri.AbsoluteUri}: {e.Message}");
            Failed?.Invoke(uri.AbsoluteUri);
            return false;
        }

        _log.Warn($"link: {info.FileName} did not start for {uri.AbsoluteUri}");
        Failed?.Invoke(uri.AbsoluteUri);
        return false;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? link, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(link) || !Uri.TryCreate(link.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>How the address is launched on this system: the opener and the address as its only argument.</summary>
    public static ProcessStartInfo Describe(string address)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            // The shell's open verb on the address itself: no command interpreter parses it.
            info = new ProcessStartInfo(address) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(address);
            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
        }

        return info;
    }

    private bool Launch(ProcessStartInfo info)
    {
        var process = Process.Start(info);
        if (process is null)
        {
            return false;
        }

        // The opener hands the address on and exits; a non-zero exit says it found nothing to open it with.
        var address = info.ArgumentList.Count > 0 ? info.ArgumentList[0] : info.FileName;
        _ = process.WaitForExitAsync().ContinueWith(
            _ =>
            {
                bool failed;
                try
                {
                    failed = process.ExitCode != 0;
                }
                catch (InvalidOperationException)
                {
                    failed = false; // a shell launch with no process of its own to ask
                }

                process.Dispose();
                if (failed)
                {
                    Failed?.Invoke(address);
                }
            },
            TaskScheduler.Default);

        if (info.RedirectStandardOutput)
        {
            // Drain and forget the opener's chatter so it neither blocks nor lands in the game's console.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        return true;
    }
}
