using System.Diagnostics.Tracing;

namespace Broadside.Bench;

/// <summary>
/// Marks where a suite's measured frames start and stop, for a trace of the bench: with
/// `dotnet-trace collect --profile gc-verbose --providers Broadside-Bench -- dotnet Broadside.Bench.dll ...` the
/// allocations between a "Measuring" and its "Measured" are those the suite counts as the frames' bytes.
/// Costs nothing while no trace listens.
/// </summary>
[EventSource(Name = "Broadside-Bench")]
public sealed class BenchMarks : EventSource
{
    /// <summary>The one source of the process.</summary>
    public static readonly BenchMarks Log = new();

    /// <summary>The measured frames of the named case start.</summary>
    [Event(1)]
    public void Measuring(string what)
    {
        if (IsEnabled())
        {
            WriteEvent(1, what);
        }
    }

    /// <summary>The measured frames of the named case are over.</summary>
    [Event(2)]
    public void Measured(string what)
    {
        if (IsEnabled())
        {
            WriteEvent(2, what);
        }
    }
}
