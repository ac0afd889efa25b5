using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Broadside;

namespace Broadside.Tests.Support;

/// <summary>Runs the built game as a child process (one window per process) and collects its output.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Time past the asked-for quit that start-up and shut-down may take before the run counts as hung.</summary>
    private const double GraceSeconds = 45;

    /// <summary>
    /// Runs the game with <paramref name="args"/> and <c>--quit-after</c> <paramref name="quitAfterSeconds"/>, so that a
    /// run whose script stalls still ends soon; <paramref name="environment"/> entries set to null are removed.
    /// </summary>
    public static Result Run(IEnumerable<string> args, double quitAfterSeconds, IDictionary<string, string?>? environment = null)
    {
        var quitAfter = quitAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var process = Process.Start(StartInfo(args.Concat(new[] { "--quit-after", quitAfter }), environment))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var timeout = TimeSpan.FromSeconds(quitAfterSeconds + GraceSeconds);
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds} s");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Starts the game and hands it back running, to read its output as it comes and signal it.
    /// The game starts with every signal at its default handling: a test run from a background job inherits
    /// SIGINT ignored, and a game that starts with it ignored rightly keeps ignoring it.
    /// </summary>
    public static Running Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var start = StartInfo(args, environment);
        start.ArgumentList.Insert(0, start.FileName);
        start.ArgumentList.Insert(0, "--default-signal");
        start.FileName = "env"; // env execs the game: the process id stays the game's
        return new(Process.Start(start)!);
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(GameApp).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null)
                {
                    start.Environment.Remove(key);
                }
                else
                {
                    start.Environment[key] = value;
                }
            }
        }

        return start;
    }

    /// <summary>A game process under way; killed on dispose if it is still running.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _stdout = new();
        private readonly Task<string> _stderr;

        internal Running(Process process)
        {
            _process = process;
            _stderr = process.StandardError.ReadToEndAsync();
        }

        /// <summary>The game's process id.</summary>
        public int Id => _process.Id;

        /// <summary>Reads standard output until a line matches; throws when the game ends or falls silent first.</summary>
        public void WaitForLine(Func<string, bool> match, int timeoutSeconds = 60)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
            while (true)
            {
                var line = _process.StandardOutput.ReadLineAsync(timeout.Token).AsTask().GetAwaiter().GetResult()
                    ?? throw new InvalidOperationException($"the game ended before the line came: {_stdout}");
                _stdout.AppendLine(line);
                if (match(line))
                {
                    return;
                }
            }
        }

        /// <summary>Sends a POSIX signal to the game.</summary>
        public void Signal(int signal)
        {
            if (kill(_process.Id, signal) != 0)
            {
                throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
            }
        }

        /// <summary>Waits for the game to end and returns all it wrote.</summary>
        public Result WaitForExit(int timeoutSeconds = 60)
        {
            var rest = _process.StandardOutput.ReadToEndAsync();
            if (!_process.WaitForExit(timeoutSeconds * 1000))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
            }

            return new Result(_process.ExitCode, _stdout + rest.Result, _stderr.Result);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }

            _process.Dispose();
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int sig);
    }
}
