using System.Diagnostics;

namespace Broadside.Platform.Hosting;

/// <summary>
/// Runs the program again as child processes, several at once, each with a data folder of its own that is made
/// fresh for it and removed after: the way a long job (the balance report) spreads over the host's cores while
/// every run shares nothing with another.
/// </summary>
public static class ChildProcesses
{
    /// <summary>The placeholder in a child's arguments that stands for its own fresh data folder.</summary>
    public const string DataFolder = "{data}";

    /// <summary>
    /// Runs every argument list as a child of this program, at most <paramref name="parallel"/> at a time; keeps
    /// the standard-output lines that contain <paramref name="marker"/>. A child still running after
    /// <paramref name="timeout"/> is killed. <paramref name="done"/> hears each finished run's index.
    /// Returns the runs in order and the wall time they took.
    /// </summary>
    public static (ChildRun[] Runs, TimeSpan Elapsed) RunAll(IReadOnlyList<IReadOnlyList<string>> runs, int parallel, string marker, TimeSpan timeout, Action<int>? done = null)
    {
        var (exe, prefix) = Self();
        var results = new ChildRun[runs.Count];
        var watch = Stopwatch.StartNew();
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel) }, i =>
        {
            results[i] = RunOne(exe, prefix, runs[i], marker, timeout);
            done?.Invoke(i);
        });
        return (results, watch.Elapsed);
    }

    /// <summary>This program as a command: the app host, or the .NET host with the main assembly.</summary>
    private static (string Exe, string[] Prefix) Self()
    {
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location ?? string.Empty;
        var process = Environment.ProcessPath ?? "dotnet";
        var name = Path.GetFileNameWithoutExtension(process);
        if (name is "dotnet" or "testhost" || string.IsNullOrEmpty(process))
        {
            return (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", new[] { entry });
        }

        return (process, Array.Empty<string>());
    }

    private static ChildRun RunOne(string exe, string[] prefix, IReadOnlyList<string> args, string marker, TimeSpan timeout)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"broadside-run-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            var start = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in prefix)
            {
                start.ArgumentList.Add(a);
            }

            foreach (var a in args)
            {
                start.ArgumentList.Add(a == DataFolder ? folder : a);
            }

            var lines = new List<string>();
            using var child = new Process { StartInfo = start };
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.Contains(marker, StringComparison.Ordinal))
                {
                    lock (lines)
                    {
                        lines.Add(line);
                    }
                }
            };
            child.ErrorDataReceived += static (_, _) => { };
            child.Start();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            var timedOut = !child.WaitForExit(timeout);
            if (timedOut)
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            else
            {
                child.WaitForExit(); // drains the output
            }

            return new ChildRun(timedOut ? -1 : child.ExitCode, timedOut, lines);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
