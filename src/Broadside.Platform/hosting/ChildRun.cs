namespace Broadside.Platform.Hosting;

/// <summary>What one child process of <see cref="ChildProcesses"/> gave back: its exit code and the output lines asked for.</summary>
public sealed record ChildRun(int ExitCode, bool TimedOut, IReadOnlyList<string> Lines);
